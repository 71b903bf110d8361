/*
 * Measures frames in a real window, first with nothing but a clear and then with a built parking
 * lot under four shadow settings. The empty window's times are the base for the ratio printed with
 * each setting. All four settings share one engine, one renderer and one lot, so only the shadow
 * mode and map size are changed between them, and ten untimed frames follow each change. The
 * window has to be open before the renderer is used and is closed last, also when a measurement
 * throws.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Material = Velmora.Platform.Rendering.Material;
using Mesh = Velmora.Platform.Rendering.Mesh;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Color = Velmora.Platform.Core.Color;

namespace Velmora.Bench;

/// <summary>
/// Frame time of a busy parking lot (300 lit mesh renderers, fog, lamps, sun shadows, smoke) at 1280×720 against
/// an empty window, the floor that buffer swaps and the window system cost. Needs a display (Xvfb is fine).
/// </summary>
public sealed class RenderBench : IBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;

    public string Name => "render";
    public string Description => "frame time of a busy lit lot vs an empty window at 1280x720 (needs DISPLAY)";

    public void Run(bool quick, TextWriter output)
    {
        // Either variable is enough to go on; with both unset or empty the bench prints a line and
        // ends without failing.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            output.WriteLine("render: skipped, no DISPLAY (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        var frames = quick ? 60 : 300;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "render bench");
        try
        {
            var empty = Measure(frames, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib.EndDrawing();
            });
            Report(output, "empty window", empty);

            using var engine = new Engine();
            // Declared inside the try block so that it is disposed before the finally block closes
            // the window and takes the graphics context with it.
            using var renderer = new SceneRenderer();
            var count = BuildLot();
            var settings = RenderSettings.Of(engine);
            output.WriteLine($"render: lot has {count} mesh renderers, {RenderSystem.Of(engine).Lights.Count} lights");
            // One whole frame: the engine advances by a 60th of a second, the offscreen work is
            // done, and then the cameras are drawn between BeginDrawing and EndDrawing.
            void Frame()
            {
                engine.Frame(1 / 60f);
                renderer.RenderOffscreen(engine);
                Raylib.BeginDrawing();
                renderer.DrawCameras(engine, Width, Height);
                Raylib.EndDrawing();
            }

            // The size matters only for the map modes; the others carry 0, which is raised to 256
            // below.
            foreach (var (label, mode, mapSize) in new[]
            {
                ("busy lot, shadow map 2048", ShadowMode.Map, 2048),
                ("busy lot, shadow map 1024", ShadowMode.Map, 1024),
                ("busy lot, blob shadows", ShadowMode.Blob, 0),
                ("busy lot, no shadows", ShadowMode.None, 0),
            })
            {
                settings.Shadows = mode;
                settings.ShadowMapSize = Math.Max(mapSize, 256);
                for (var i = 0; i < 10; i++) Frame(); // uploads and shader warm-up stay out of the figures
                var busy = Measure(frames, Frame);
                Report(output, label, busy);
                // The counters are read after the last frame, so they are no average over the run.
                output.WriteLine($"render: {label}: {renderer.Stats.DrawCalls} draw calls, {renderer.Stats.Triangles} triangles, {renderer.Stats.Culled} culled, {renderer.Stats.ShadowCasters} shadow casters drawn ({renderer.Stats.KeptCasters} kept), {renderer.Stats.Particles} particles");
                // The lower bound avoids a division by zero. A busy median of 8 ms against an
                // empty one of 0.5 ms prints 16.0x.
                output.WriteLine($"render: {label} / empty p50 ratio {Stats.Median(busy) / Math.Max(1e-6, Stats.Median(empty)):F1}x");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Wall time of each call, with the buffer swap in EndDrawing included, for the empty window as
    /// for the lot.
    /// </summary>
    private static List<double> Measure(int frames, Action frame)
    {
        var times = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    private static void Report(TextWriter output, string label, List<double> ms) =>
        output.WriteLine($"render: {label}: p50 {Stats.Median(ms):F2} ms, p99 {Stats.Percentile(ms, 99):F2} ms");

    /// <summary>A 60 × 60 m lot: rows of parked cars, cones, crates, lamp posts with lights, a sun, fog and exhaust smoke.</summary>
    private static int BuildLot()
    {
        var s = RenderSettings.Current;
        s.FogEnabled = true;
        s.FogDensity = 0.01f;
        // Counts the objects made through Add: 1 ground, 120 cars, 100 cones, 60 crates and 19
        // lamp posts make 300. Lights, smoke and the camera are not counted.
        var count = 0;
        MeshRenderer Add(string name, Mesh mesh, Material mat, Vector3 pos, float yaw = 0)
        {
            var go = new GameObject(name);
            go.Transform.Position = pos;
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            count++;
            return go.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
        }

        var asphalt = new Picture("asphalt", 128, 128);
        // A fixed seed gives the same grey noise, from 0.25 up to 0.35, on every run.
        var rnd = new Random(3);
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 128; x++)
            {
                var v = 0.25f + 0.1f * (float)rnd.NextDouble();
                asphalt.SetPixel(x, y, new Color(v, v, v));
            }
        asphalt.MarkChanged();
        Add("ground", MeshBuilder.Plane(80, 80, 16, 16, 16), new Material("asphalt") { Texture = asphalt }, Vector3.Zero).CastShadows = false;

        // Body, cabin and four wheels are merged into one mesh, so a car is a single renderer. The
        // wheels are turned a quarter about Z to lie on their sides, and their centres sit one
        // radius, 0.34, above the ground so that they touch it.
        var car = MeshBuilder.Combine("car",
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(1.8f, 0.55f, 4.1f), 0.15f, 3), new Vector3(0, 0.62f, 0)),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(1.56f, 0.5f, 2.1f), 0.16f, 3), new Vector3(0, 1.1f, -0.3f), new Color(0.1f, 0.1f, 0.12f)),
            MeshPart.At(MeshBuilder.Cylinder(0.34f, 0.24f, 20), new Vector3(-0.82f, 0.34f, 1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), new Color(0.08f, 0.08f, 0.08f)),
            MeshPart.At(MeshBuilder.Cylinder(0.34f, 0.24f, 20), new Vector3(0.82f, 0.34f, 1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), new Color(0.08f, 0.08f, 0.08f)),
            MeshPart.At(MeshBuilder.Cylinder(0.34f, 0.24f, 20), new Vector3(-0.82f, 0.34f, -1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), new Color(0.08f, 0.08f, 0.08f)),
            MeshPart.At(MeshBuilder.Cylinder(0.34f, 0.24f, 20), new Vector3(0.82f, 0.34f, -1.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), new Color(0.08f, 0.08f, 0.08f)));
        Material[] paints =
        [
            new("red", new Color(0.75f, 0.08f, 0.06f)) { Specular = 0.6f, Shininess = 60 },
            new("blue", new Color(0.1f, 0.25f, 0.7f)) { Specular = 0.6f, Shininess = 60 },
            new("white", new Color(0.9f, 0.9f, 0.88f)) { Specular = 0.6f, Shininess = 60 },
            new("green", new Color(0.15f, 0.5f, 0.2f)) { Specular = 0.6f, Shininess = 60 },
        ];
        // Six rows of twenty, 10 m apart in z and 3 m in x, with every other row facing the
        // opposite way. The paint index shifts with the row: row 0 starts with red, row 1 with 7 %
        // 4 = 3, green.
        for (var row = 0; row < 6; row++)
            for (var i = 0; i < 20; i++)
                Add("car", car, paints[(row * 7 + i) % paints.Length], new Vector3(-28.5f + i * 3f, 0, -25 + row * 10), row % 2 == 0 ? 0 : MathF.PI);

        var cone = MeshBuilder.Lathe([new(0, 0), new(0.22f, 0), new(0.22f, 0.04f), new(0.16f, 0.04f), new(0.03f, 0.7f), new(0, 0.7f)], 16);
        var orange = new Material("cone", new Color(0.95f, 0.4f, 0.08f));
        // Two lines of 50, at z = -20 and z = 20; all cones share one mesh and one material.
        for (var i = 0; i < 100; i++) Add("cone", cone, orange, new Vector3(-29 + (i % 50) * 1.2f, 0, i < 50 ? -20 : 20));
        var crate = MeshBuilder.Box(new Vector3(1, 1, 1));
        var wood = new Material("crate", new Color(0.55f, 0.38f, 0.2f));
        // Two lines of 30. The box is centred on its position, so y = 0.5 puts its underside on
        // the ground.
        for (var i = 0; i < 60; i++) Add("crate", crate, wood, new Vector3(-29 + (i % 30) * 2f, 0.5f, i < 30 ? -30 : 30), i * 0.3f);

        var pole = MeshBuilder.Combine("lamp post",
            new MeshPart(MeshBuilder.Lathe([new(0, 0), new(0.18f, 0), new(0.06f, 0.4f), new(0.06f, 6f), new(0, 6f)], 12), Matrix4x4.Identity),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.5f, 0.16f, 0.7f), 0.05f, 2), new Vector3(0, 5.9f, 0.6f)));
        var metal = new Material("metal", new Color(0.35f, 0.37f, 0.4f));
        // Ten posts stand at z = -15 and nine at z = 15.
        for (var i = 0; i < 19; i++)
        {
            var post = Add("lamp post", pole, metal, new Vector3(-27 + (i % 10) * 6f, 0, i < 10 ? -15 : 15));
            // Made a child of the post, so its position is local: just below the lamp head, which
            // is centred at 5.9 m, and equally far forward.
            var light = new GameObject("lamp", post.Transform).AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 12;
            light.Intensity = 1.5f;
            light.Color = new Color(1f, 0.85f, 0.6f);
            light.Transform.LocalPosition = new Vector3(0, 5.5f, 0.6f);
        }

        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(45, -120, 0);
        s.Sun = sun;

        // Each emitter gets its own fixed seed, so the four differ from one another but not from
        // run to run.
        for (var i = 0; i < 4; i++)
        {
            var smoke = new GameObject("smoke").AddComponent<ParticleSystem>();
            smoke.Transform.Position = new Vector3(-10 + i * 6, 0.3f, -2);
            smoke.Seed = i;
            smoke.EmissionRate = 25;
            smoke.SizeOverLife = LifeCurve.Linear(1, 3);
            smoke.ColorOverLife = LifeGradient.FadeOut(0.3f);
            smoke.Gravity = new Vector3(0, 0.4f, 0);
        }

        // Stands 9 m up behind the first line of crates and looks down along the rows, so much of
        // the lot lies ahead of it.
        var cam = new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 9, -38);
        cam.Transform.LookAt(new Vector3(0, 0, -8));
        cam.FieldOfView = 60;
        return count;
    }
}
