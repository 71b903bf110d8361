/*
 * Renders the sample lots to PNG files for a person to look at; nothing about the pictures is
 * asserted. LevelDemoFactAttribute decides from environment variables whether the test runs at
 * all. The test opens one window for the whole run, then gives each lot its own engine and
 * renderer and takes its pictures through Shoot. The window must be open before the first renderer
 * is made and must outlive the last one.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmora.Game.Content.Levels;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Xunit.Abstractions;
using Color = Velmora.Platform.Core.Color;

namespace Velmora.Game.Tests.Content.Levels;

/// <summary>Runs only with VELMORA_LEVEL_DEMO=1 and a display: opening a window without one kills the process.</summary>
public sealed class LevelDemoFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip unset lets the test run. The switch must be exactly "1", and either an X11 or a
    /// Wayland display is enough; only the first unmet condition is reported.
    /// </summary>
    public LevelDemoFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("VELMORA_LEVEL_DEMO") != "1")
            Skip = "Set VELMORA_LEVEL_DEMO=1 (and VELMORA_LEVEL_DEMO_DIR) to render the sample lots in a window.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>Renders every sample lot from its overview camera, from behind the car at the start and towards the finish bay, as PNGs to look at.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class LevelDemoTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    [LevelDemoFact]
    public void Sample_lots_render_from_overview_chase_and_bay_views()
    {
        // An unset or empty variable falls back to a folder under the system's temporary path.
        var dir = Environment.GetEnvironmentVariable("VELMORA_LEVEL_DEMO_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "velmora-level-demo");
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when the window is created, so antialiasing has to be requested
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "level demo");
        try
        {
            foreach (var (mode, number) in SampleLevelTests.Shipped)
            {
                // Both are disposed at the end of each round, the renderer first, so graphics
                // resources go while the window still exists and no lot leaks into the next.
                using var engine = new Engine();
                using var renderer = new SceneRenderer();
                var lot = LevelBuilder.Build(LevelLibrary.Load(mode, number));
                // The number is padded to two digits so that files sort in order: mode 2, number 3
                // becomes m2l03.
                var name = string.Create(CultureInfo.InvariantCulture, $"m{mode}l{number:00}");

                // A car at the start so the chase view has something to chase.
                var car = new GameObject("player car");
                car.Transform.Position = lot.Start.Position;
                car.Transform.Rotation = lot.Start.Rotation;
                car.AddComponent(new MeshRenderer { Mesh = LotMeshes.ParkedCar(1, new Color(0.95f, 0.55f, 0.05f)), Material = lot.Materials.CarPaint });

                var viewGo = new GameObject("view") { Tag = "MainCamera" };
                var view = viewGo.AddComponent<Camera>();
                view.FieldOfView = 55;

                // Switched on for this one picture and off again straight after, so the later ones
                // come from the view camera.
                lot.OverviewCamera.GameObject.SetActive(true);
                Shoot(engine, renderer, Path.Combine(dir, $"{name}-overview.png"), name + " overview");
                lot.OverviewCamera.GameObject.SetActive(false);

                var s = lot.Start;
                // The camera stands 5.5 m behind and 3 m above the start and aims at a point 6 m
                // ahead and 0.8 m up. That is a drop of 2.2 over 11.5, about 11 degrees downwards.
                viewGo.Transform.Position = s.Position - s.Forward * 5.5f + Vector3.UnitY * 3f;
                viewGo.Transform.LookAt(s.Position + s.Forward * 6f + Vector3.UnitY * 0.8f);
                Shoot(engine, renderer, Path.Combine(dir, $"{name}-chase.png"), name + " chase");

                // Only the first finish is photographed, even in a lot that has more.
                var bay = lot.Finishes[0].Transform;
                viewGo.Transform.Position = bay.Position - bay.Forward * 11f + bay.Right * 3f + Vector3.UnitY * 4.5f;
                viewGo.Transform.LookAt(bay.Position + Vector3.UnitY * 0.3f);
                Shoot(engine, renderer, Path.Combine(dir, $"{name}-bay.png"), name + " bay");

                // Raised decks and platforms, seen from their side: does the ramp meet the ground, the lift the deck?
                foreach (var (thing, i) in lot.Decks.Concat(lot.Platforms).Select((t, i) => (t.Transform, i)))
                {
                    viewGo.Transform.Position = thing.Position - thing.Forward * 7f + thing.Right * 9f + Vector3.UnitY * 5f;
                    viewGo.Transform.LookAt(thing.Position + Vector3.UnitY * 0.8f);
                    // The index runs on from decks to platforms: with two decks and one platform,
                    // the platform is raised2.
                    Shoot(engine, renderer, Path.Combine(dir, $"{name}-raised{i}.png"), name + " raised " + i);
                }
            }
        }
        finally
        {
            // Closes the window even when building or rendering a lot throws.
            Raylib.CloseWindow();
        }
    }

    private void Shoot(Engine engine, SceneRenderer renderer, string path, string label)
    {
        DemoShots.Shoot(engine, renderer, path, Width, Height, frames: 20);
        // Read right after the shot, because the same renderer goes on to draw the lot's next
        // view.
        var st = renderer.Stats;
        output.WriteLine($"{label}: {st.DrawCalls} draws, {st.Culled} culled, {st.ShadowCasters} shadow casters, shadows {st.Shadows}");
    }
}
