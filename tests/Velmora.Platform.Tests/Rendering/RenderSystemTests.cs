/*
 * Checks what the render system keeps for each engine: its cameras, renderers, lights and
 * settings, and how it picks the draw order, main camera and sun from them. Tests create an
 * engine, add components to new objects and query RenderSystem.Of or RenderSettings.Of for that
 * engine. Switching things on or off is checked without a frame in between, while object
 * destruction and scene loads are followed by one before the result is read.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public sealed class RenderSystemTests
{
    /// <summary>
    /// A null target means the camera draws to the window. An engine must already exist, since the
    /// new object is not told which one it belongs to.
    /// </summary>
    private static Camera MakeCamera(string name, float priority, RenderTarget? target = null)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.Priority = priority;
        c.TargetTexture = target;
        return c;
    }

    [Fact]
    public void Cameras_draw_by_priority_then_by_creation_and_only_when_on()
    {
        using var engine = new Engine();
        var hud = MakeCamera("hud", 5);
        // main and map share priority 0, so creation order decides between them. mirror is created
        // after both but goes first because its priority is lowest.
        var main = MakeCamera("main", 0);
        var map = MakeCamera("map", 0);
        var mirror = MakeCamera("mirror", -2, new RenderTarget("mirror", 320, 120));
        var off = MakeCamera("off", 1);
        off.Enabled = false;
        var hidden = MakeCamera("hidden", 2);
        // Switching off the object hides a camera just as disabling the component does; either is
        // enough to leave it out of the order.
        hidden.GameObject.SetActive(false);

        var rs = RenderSystem.Of(engine);
        Assert.Equal(["mirror", "main", "map", "hud"], rs.CamerasInOrder().Select(c => c.Name));

        hidden.GameObject.SetActive(true);
        GameObject.Destroy(map.GameObject);
        engine.Frame(1 / 60f);
        Assert.Equal(["mirror", "main", "hidden", "hud"], rs.CamerasInOrder().Select(c => c.Name));
        // main is chosen although mirror draws earlier. Tagging hud then overrides that choice,
        // even though hud draws last.
        Assert.Same(main, rs.MainCamera);
        hud.GameObject.Tag = "MainCamera";
        Assert.Same(hud, rs.MainCamera);
    }

    [Fact]
    public void A_scene_load_drops_the_old_scene_views_and_keeps_kept_ones()
    {
        using var engine = new Engine();
        engine.Scenes.Register(0, new SceneBuilder("a", _ =>
        {
            MakeCamera("a cam", 0);
            new GameObject("a mesh").AddComponent<MeshRenderer>();
        }));
        engine.Scenes.Register(1, new SceneBuilder("b", _ => MakeCamera("b cam", 0)));
        engine.Scenes.Load(0);
        engine.Frame(1 / 60f);
        var kept = new GameObject("kept light").AddComponent<Light>();
        // The light must be marked before the next Load, or it would go away with scene "a" like
        // the camera and mesh.
        GameObject.DontDestroyOnLoad(kept.GameObject);
        engine.Scenes.Load(1);
        engine.Frame(1 / 60f);
        var rs = RenderSystem.Of(engine);
        Assert.Equal(["b cam"], rs.Cameras.Select(c => c.Name));
        Assert.Empty(rs.Renderers);
        Assert.Same(kept, rs.ActiveSun);
    }

    [Fact]
    public void The_sun_is_the_chosen_light_while_it_is_on_and_else_the_first_directional_light_on()
    {
        using var engine = new Engine();
        var lamp = new GameObject("lamp").AddComponent<Light>();
        // The point light is created first on purpose: the fallback has to skip it and take day,
        // the first directional light.
        lamp.Type = LightType.Point;
        var day = new GameObject("day").AddComponent<Light>();
        var night = new GameObject("night").AddComponent<Light>();
        var rs = RenderSystem.Of(engine);
        Assert.Same(day, rs.ActiveSun);
        // An explicit choice beats creation order. When night is switched off the setting still
        // names it, but day takes over; with day off too, only the point light is left on and
        // there is no sun.
        rs.Settings.Sun = night;
        Assert.Same(night, rs.ActiveSun);
        night.GameObject.SetActive(false);
        Assert.Same(day, rs.ActiveSun);
        day.Enabled = false;
        Assert.Null(rs.ActiveSun);
    }

    [Fact]
    public void Each_engine_has_its_own_look()
    {
        using var a = new Engine();
        using var b = new Engine();
        RenderSettings.Of(a).FogEnabled = true;
        RenderSettings.Of(a).AmbientLight = new Color(0.1f, 0.1f, 0.3f);
        Assert.False(RenderSettings.Of(b).FogEnabled);
        // Setting AmbientLight must also be seen through AmbientGroundColor.
        Assert.Equal(new Color(0.1f, 0.1f, 0.3f), RenderSettings.Of(a).AmbientGroundColor);
        Assert.Same(RenderSettings.Of(b), RenderSettings.Current); // b was made last, so it is current
    }

    [Fact]
    public void A_material_is_shared_by_every_renderer_that_holds_it_and_a_clone_is_not()
    {
        using var engine = new Engine();
        var paint = new Material("car paint", Color.Red);
        var showroom = new GameObject("showroom car").AddComponent<MeshRenderer>();
        var level = new GameObject("level car").AddComponent<MeshRenderer>();
        showroom.Material = paint;
        level.Material = paint;
        var ghost = paint.Clone("ghost");
        // The clone gets its own colour, so the later change to paint reaches both cars but not
        // the ghost. Its alpha of 0.4 is what makes it transparent, while paint stays opaque.
        ghost.Color = Color.White.WithAlpha(0.4f);

        paint.Color = Color.Green;
        Assert.Equal(Color.Green, level.Material!.Color);
        Assert.Equal(Color.White.WithAlpha(0.4f), ghost.Color);
        Assert.True(ghost.IsTransparent);
        Assert.False(paint.IsTransparent);
    }

    [Fact]
    public void Culling_masks_pick_layers()
    {
        using var engine = new Engine();
        var cam = MakeCamera("cam", 0);
        var go = new GameObject("ui thing") { Layer = 5 };
        Assert.True(cam.Draws(go));
        // The mask has one bit per layer. ~(1 << 5) sets every bit except bit 5, so only layer 5
        // disappears and the new object on its default layer is still drawn.
        cam.CullingMask = ~(1 << 5);
        Assert.False(cam.Draws(go));
        Assert.True(cam.Draws(new GameObject("ground")));
    }

    [Fact]
    public void Orthographic_cameras_see_a_fixed_size_area()
    {
        using var engine = new Engine();
        var cam = MakeCamera("map", 0);
        cam.Orthographic = true;
        // The size is half the visible height: 20 units over 500 pixels is 25 pixels per unit. The
        // 2:1 screen then shows 20 units to each side, so X = 20 lands at 500 + 20 · 25 = 1000 and
        // Z = 10 at the top edge. The camera's height of 50 does not affect this.
        cam.OrthographicSize = 10;
        cam.Transform.Position = new Vector3(0, 50, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0); // look straight down, +Z up the screen
        var top = cam.WorldToScreenPoint(new Vector3(0, 0, 10), 1000, 500);
        var right = cam.WorldToScreenPoint(new Vector3(20, 0, 0), 1000, 500);
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(1000f, right.X, 2);
    }
}
