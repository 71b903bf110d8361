using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public sealed class LocalLightsTests
{
    private static Light Lamp(Vector3 at, float range = 5f, LightType type = LightType.Point)
    {
        var l = new GameObject("lamp").AddComponent<Light>();
        l.Type = type;
        l.Range = range;
        l.Transform.Position = at;
        return l;
    }

    private static (LocalLights Picker, Light[] Order) Gather(Engine engine, Camera cam)
    {
        var picker = new LocalLights();
        var rs = RenderSystem.Of(engine);
        picker.Gather(rs.Lights, new Frustum(cam.ViewProjection(800, 600)), cam.Transform.Position);
        var order = Enumerable.Range(0, picker.Count)
            .Select(i => rs.Lights.First(l => new Vector4(l.Transform.Position, l.Range) == picker.Position[i]))
            .ToArray();
        return (picker, order);
    }

    [Fact]
    public void Only_lights_that_are_on_and_reach_into_the_view_are_candidates()
    {
        using var engine = new Engine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var ahead = Lamp(new Vector3(0, 0, 10));
        var behindButReaching = Lamp(new Vector3(0, 0, -2), range: 3);
        Lamp(new Vector3(0, 0, -20)); // behind, out of reach
        Lamp(new Vector3(0, 0, 12)).Enabled = false;
        Lamp(new Vector3(0, 0, 14)).Intensity = 0;
        Lamp(new Vector3(0, 5, 8), type: LightType.Directional);
        var (picker, order) = Gather(engine, cam);
        Assert.Equal(2, picker.Count);
        Assert.Equal([behindButReaching, ahead], order); // nearest reach first
    }

    [Fact]
    public void Each_object_gets_the_lamps_that_reach_it_and_at_most_eight_of_the_nearest()
    {
        using var engine = new Engine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // A row of twelve lamps 3 m apart down the view, each reaching 5 m.
        for (var i = 0; i < 12; i++) Lamp(new Vector3(0, 0, 5 + i * 3f));
        var (picker, order) = Gather(engine, cam);
        Assert.Equal(12, picker.Count);

        static int[] Picked(LocalLights p, Light[] order, BoundingSphere s)
        {
            var mask = p.Pick(s);
            return [.. Enumerable.Range(0, 64).Where(i => (mask & (1UL << i)) != 0).Select(i => (int)MathF.Round((order[i].Transform.Position.Z - 5) / 3))];
        }

        // A car beside lamp 4 is lit by lamps 3, 4 and 5 only.
        Assert.Equal([3, 4, 5], Picked(picker, order, new BoundingSphere(new Vector3(0, 0, 17), 1)).Order());
        // Far off to the side, nothing reaches.
        Assert.Empty(Picked(picker, order, new BoundingSphere(new Vector3(40, 0, 17), 1)));
        // A ground plane under all of them keeps the eight whose reach covers most of it: the ones nearest its centre.
        var ground = Picked(picker, order, new BoundingSphere(new Vector3(0, 0, 21.5f), 40));
        Assert.Equal(8, ground.Length);
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9], ground.Order());
    }
}
