using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public sealed class ShadowBoxTests
{
    private const float Texel = 70f / 2048;
    private const float DepthRange = 210f;
    private static readonly Matrix4x4 Sun = Matrix4x4.CreateLookAt(Vector3.Zero, Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.3f)), Vector3.UnitY);

    /// <summary>Texel column, row and depth (0..1) of a world point in a box's map.</summary>
    private static (int X, int Y, float Depth) Locate(in ShadowBox box, Vector3 world)
    {
        var vp = box.ViewProjection(Sun, out _, out _);
        var c = Vector4.Transform(new Vector4(world, 1), vp);
        var p = new Vector3(c.X, c.Y, c.Z) / c.W * 0.5f + new Vector3(0.5f);
        return ((int)MathF.Floor(p.X * box.Width), (int)MathF.Floor(p.Y * box.Height), p.Z);
    }

    [Fact]
    public void A_point_lands_on_the_same_texel_and_depth_in_a_kept_box_and_a_live_box_on_its_grid()
    {
        var lotMin = new Vector2(-20.3f, -14.1f);
        var kept = ShadowBox.Holding(lotMin, new Vector2(24.9f, 17.6f), Texel, 12.5f, DepthRange);
        var live = ShadowBox.Around(new Vector3(6.77f, -3.21f, 0), 2048, Texel, kept.EyeZ, DepthRange);
        var (sx, sy, _, _) = live.CopyFrom(kept, out var to);
        foreach (var world in (Vector3[])[new(1.3f, 0.4f, -2.2f), new(-7.9f, 3.1f, 5.5f), new(10.05f, 0.0f, 8.8f)])
        {
            var k = Locate(kept, world);
            var l = Locate(live, world);
            Assert.InRange(k.X, 0, kept.Width - 1);
            Assert.InRange(k.Y, 0, kept.Height - 1);
            // The copy puts kept texel (sx, sy) at live texel (to.X, to.Y): the point's depth must go where the live map looks.
            Assert.Equal((l.X, l.Y), (k.X - sx + to.X, k.Y - sy + to.Y));
            Assert.Equal(k.Depth, l.Depth, 4);
        }
    }

    public static TheoryData<float, float, (int, int, int, int), (int, int)> Overlaps => new()
    {
        // kept box 100 x 80 texels at the origin; a live box of 40 x 40 texels at (ox, oy) texels.
        { 10, 20, (10, 20, 40, 40), (0, 0) },     // inside
        { -15, 60, (0, 60, 25, 20), (15, 0) },    // over the left and top edges
        { 90, -30, (90, 0, 10, 10), (0, 30) },    // over the right and bottom edges
        { 100, 0, (0, 0, 0, 0), (100, 0) },       // touching, no overlap
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Copy_takes_the_overlap_texel_for_texel(float ox, float oy, (int, int, int, int) source, (int, int) destination)
    {
        var kept = new ShadowBox(Vector2.Zero, 100, 80, Texel, 0, DepthRange);
        var live = new ShadowBox(new Vector2(ox, oy) * Texel, 40, 40, Texel, 0, DepthRange);
        var rect = live.CopyFrom(kept, out var to);
        Assert.Equal(source, rect);
        if (rect.Item3 > 0) Assert.Equal(destination, to);
    }
}
