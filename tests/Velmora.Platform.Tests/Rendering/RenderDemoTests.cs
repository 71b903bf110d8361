/*
 * Renders a demo lot in a real window under several looks and saves one PNG for each, checking
 * draw counts and the shadow mode on the way. The attribute decides whether the test runs at all.
 * One lot, engine and renderer serve all the shots, so each shot sets its look and camera again
 * before its frames run, and the picture is saved from the last frame.
 */
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

/// <summary>Runs only with VELMORA_RENDER_DEMO=1 and a display: opening a window without one kills the process.</summary>
public sealed class RenderDemoFactAttribute : FactAttribute
{
    /// <summary>
    /// The test runs only if Skip stays null. The opt-in variable is checked first, and after that
    /// either an X11 or a Wayland display is enough.
    /// </summary>
    public RenderDemoFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("VELMORA_RENDER_DEMO") != "1")
            Skip = "Set VELMORA_RENDER_DEMO=1 (and VELMORA_RENDER_DEMO_DIR) to render the demo lot in a window.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>Renders the demo lot in day, night and snow looks and saves PNGs to look at.</summary>
public sealed class RenderDemoTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [RenderDemoFact]
    public void Demo_lot_renders_day_night_and_snow()
    {
        // An unset and an empty variable both fall back to a folder under the temp path.
        var dir = Environment.GetEnvironmentVariable("VELMORA_RENDER_DEMO_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "velmora-render-demo");
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The multisampling hint must be set before InitWindow, because it only affects a window
        // created afterwards.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "render demo");
        // The engine and renderer are scoped inside the try, so they are disposed while the
        // window's graphics context still exists, even when an assert throws.
        try
        {
            using var engine = new Engine();
            using var renderer = new SceneRenderer();
            var lot = DemoLot.Build();
            var shots = new List<(string Name, Action Look, bool CloseUp)>
            {
                ("day", lot.Day, false),
                ("day-car", lot.Day, true),
                ("night", lot.Night, false),
                ("night-car", lot.Night, true),
                ("snow", lot.SnowLook, false),
            };
            foreach (var (name, look, closeUp) in shots)
            {
                look();
                Place(lot, closeUp);
                var path = Path.Combine(dir, name + ".png");
                // 90 frames of 1/60 s let 1.5 s of simulated time pass before the picture is
                // taken.
                for (var frame = 0; frame < 90; frame++)
                {
                    engine.Frame(1 / 60f);
                    // Offscreen targets are rendered before BeginDrawing, so the mirror texture is
                    // ready when DrawTarget puts it on the window.
                    renderer.RenderOffscreen(engine);
                    Raylib.BeginDrawing();
                    renderer.DrawCameras(engine, Width, Height);
                    renderer.DrawTarget(lot.MirrorCamera.TargetTexture!, Width / 2f - 180, 12, 360, 110, mirror: true);
                    Raylib.DrawRectangleLines(Width / 2 - 181, 11, 362, 112, Raylib_cs.Color.Black);
                    // The save must come before EndDrawing, which swaps the buffers and ends the
                    // frame being read.
                    if (frame == 89) Save(path);
                    Raylib.EndDrawing();
                }
                Assert.True(renderer.Stats.DrawCalls > 20, $"{name}: {renderer.Stats.DrawCalls} draw calls");
                Assert.True(File.Exists(path));
                engine.Log.Info($"{name}: {renderer.Stats.DrawCalls} draws, {renderer.Stats.Culled} culled, shadows {renderer.Stats.Shadows}, {renderer.Stats.Particles} particles");
            }
            // The statistics are from the last frame drawn, so this checks the snow shot only.
            Assert.Equal(ShadowMode.Map, renderer.Stats.Shadows);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Both branches set position, aim and field of view because the camera is shared: without the
    /// 55 here, "night" would inherit the 45 left by "day-car". The close-up points are in the
    /// car's own space, so they follow wherever the car stands.
    /// </summary>
    private static void Place(DemoLot lot, bool closeUp)
    {
        var t = lot.MainCamera.Transform;
        if (closeUp)
        {
            t.Position = lot.Car.Transform.TransformPoint(new System.Numerics.Vector3(3.2f, 1.6f, 3.6f));
            t.LookAt(lot.Car.Transform.TransformPoint(new System.Numerics.Vector3(0, 0.7f, 0)));
            lot.MainCamera.FieldOfView = 45;
        }
        else
        {
            t.Position = new System.Numerics.Vector3(9, 5.5f, -15);
            t.LookAt(new System.Numerics.Vector3(-1, 0.5f, -0.5f));
            lot.MainCamera.FieldOfView = 55;
        }
    }

    private static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive(); // the 2D batch (mirror, frame) is still pending until EndDrawing
        // The image is a copy in main memory that raylib does not free by itself, hence the unload
        // after export.
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }
}
