/*
 * Photographs every car model in a real window and saves the pictures as PNG files, as an opt-in
 * test that checks nothing about the images themselves. The attribute decides whether the test
 * runs; the test then opens the window, builds a lot and all the cars, and goes through line-ups,
 * dusk shots, close-ups, an optional zoom and side views. The sections share the same cars, two
 * cameras and global render settings, so each one relies on the active flags, viewports, positions
 * and light left by those before it. Keep that in mind when reordering them.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmora.Game.Content.Cars;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Color = Velmora.Platform.Core.Color;
using Material = Velmora.Platform.Rendering.Material;
using Camera = Velmora.Platform.Rendering.Camera;

namespace Velmora.Game.Tests.Content.Cars;

/// <summary>Runs only with VELMORA_CAR_DEMO=1 and a display: opening a window without one kills the process.</summary>
public sealed class CarDemoFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with that text; leaving it null lets
    /// the test run. The opt-in variable is tested first, so the display message shows only to
    /// someone who asked for the photographs.
    /// </summary>
    public CarDemoFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("VELMORA_CAR_DEMO") != "1")
            Skip = "Set VELMORA_CAR_DEMO=1 (and VELMORA_CAR_DEMO_DIR) to photograph the cars in a window.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No DISPLAY: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>
/// Photographs the cars on a lit lot: a line-up of four per shot, and for each car a front and a rear three-quarter
/// view side by side. VELMORA_CAR_DEMO_CARS="0,3" limits the close-ups to those cars; VELMORA_CAR_DEMO_LOOK="paint,rim,sticker"
/// dresses every car before the shots.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class CarDemoTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [CarDemoFact]
    public void Cars_are_photographed_in_line_ups_and_close_ups()
    {
        // An empty variable counts as unset, here and for the other settings, because the pattern
        // asks for a length above zero.
        var dir = Environment.GetEnvironmentVariable("VELMORA_CAR_DEMO_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "velmora-car-demo");
        Directory.CreateDirectory(dir);
        // Car indices, parsed before the window opens, so a malformed number fails without one.
        // The list limits the close-up, zoom and side views; line-ups and dusk shots still go
        // through all cars.
        var only = Environment.GetEnvironmentVariable("VELMORA_CAR_DEMO_CARS") is { Length: > 0 } list
            ? list.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
            : Enumerable.Range(0, CarModels.Count).ToArray();
        // Three numbers in the order paint, rim, sticker. With fewer, the indexing below throws;
        // further ones are ignored.
        var look = Environment.GetEnvironmentVariable("VELMORA_CAR_DEMO_LOOK") is { Length: > 0 } l
            ? l.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
            : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the multisampling hint when it creates the window, so this has to come
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "car demo");
        try
        {
            // Both using declarations sit inside the try, so the renderer and then the engine are
            // disposed before the finally closes the window, while the graphics context still
            // exists.
            using var engine = new Engine();
            using var renderer = new SceneRenderer();
            Lot();
            var cars = new GameObject[CarModels.Count];
            for (var i = 0; i < CarModels.Count; i++)
            {
                // Every car is built once and stays in the scene; the shots choose among them by
                // switching objects on and off.
                cars[i] = CarModels.Build(i);
                if (look is not null)
                {
                    CarModels.SetPaint(cars[i], look[0]);
                    CarModels.SetRim(cars[i], look[1]);
                    CarModels.SetSticker(cars[i], look[2]);
                }
                else CarModels.ResetLook(i);
            }
            var a = Camera("camera a", ViewportRect.Full);
            var b = Camera("camera b", new ViewportRect(0.5f, 0, 0.5f, 1));
            // Camera b is off for the line-ups, where camera a fills the window; later sections
            // turn it on for the right half.
            b.GameObject.SetActive(false);

            // Line-ups: four cars side by side, seen from the front three-quarter.
            for (var shot = 0; shot < 3; shot++)
            {
                for (var i = 0; i < cars.Length; i++)
                {
                    // Each shot takes the next four indices, so three shots cover cars 0 to 11. In
                    // shot 1, car 5 gets slot 1 and shows at x = (1 - 1.5) * 2.6 = -1.3, while car
                    // 3 gets slot -1 and is hidden. The four slots lie at -3.9, -1.3, 1.3 and 3.9,
                    // centred on the origin.
                    var slot = i - shot * 4;
                    cars[i].SetActive(slot is >= 0 and < 4);
                    cars[i].Transform.Position = new Vector3((slot - 1.5f) * 2.6f, 0, 0);
                    cars[i].Transform.Rotation = Quaternion.Identity;
                }
                a.Viewport = ViewportRect.Full;
                a.FieldOfView = 42;
                a.Transform.Position = new Vector3(6.5f, 3.4f, 9.5f);
                a.Transform.LookAt(new Vector3(0.3f, 0.6f, 0));
                Shoot(engine, renderer, Path.Combine(dir, $"lineup-{shot}.png"));
            }

            // Dusk: headlights, brake and reversing lights on, seen from the front and from behind.
            var sun = RenderSettings.Current.Sun!;
            // Sun and ambient light are both lowered so that the lamps stand out. These settings
            // are global and stay in force until they are raised again after the dusk shots.
            sun.Intensity = 0.15f;
            RenderSettings.Current.AmbientIntensity = 0.35f;
            foreach (var car in cars)
            {
                var parts = car.GetComponent<CarParts>()!;
                foreach (var lamp in new[] { parts.HeadLights, parts.BrakeLights, parts.ReverseLights }) lamp.SetActive(true);
            }
            for (var shot = 0; shot < 3; shot++)
            {
                for (var i = 0; i < cars.Length; i++)
                {
                    var slot = i - shot * 4;
                    cars[i].SetActive(slot is >= 0 and < 4);
                    cars[i].Transform.Position = new Vector3((slot - 1.5f) * 2.6f, 0, 0);
                }
                // From here the window is split: a has the left half and looks from the front, b
                // has the right half and looks from behind.
                b.GameObject.SetActive(true);
                a.Viewport = new ViewportRect(0, 0, 0.5f, 1);
                a.FieldOfView = b.FieldOfView = 50;
                a.Transform.Position = new Vector3(0f, 2.2f, 9f);
                a.Transform.LookAt(new Vector3(0, 0.5f, 0));
                b.Transform.Position = new Vector3(0f, 2.2f, -9f);
                b.Transform.LookAt(new Vector3(0, 0.5f, 0));
                Shoot(engine, renderer, Path.Combine(dir, $"dusk-{shot}.png"));
            }
            // The same intensity Lot gives the sun, so the close-ups are in daylight again.
            sun.Intensity = 1.15f;
            RenderSettings.Current.AmbientIntensity = 1f;
            foreach (var car in cars)
            {
                var parts = car.GetComponent<CarParts>()!;
                foreach (var lamp in new[] { parts.HeadLights, parts.BrakeLights, parts.ReverseLights }) lamp.SetActive(false);
            }

            // Close-ups: front three-quarter on the left, rear three-quarter on the right.
            b.GameObject.SetActive(true);
            a.Viewport = new ViewportRect(0, 0, 0.5f, 1);
            foreach (var i in only)
            {
                for (var j = 0; j < cars.Length; j++) cars[j].SetActive(j == i);
                // The line-ups left the car in its slot, so it is moved to the origin, which the
                // cameras aim near. The zoom and side views rely on this position too.
                cars[i].Transform.Position = Vector3.Zero;
                a.FieldOfView = b.FieldOfView = 34;
                a.Transform.Position = new Vector3(5.2f, 2.2f, 6.6f);
                a.Transform.LookAt(new Vector3(0, 0.6f, 0.2f));
                b.Transform.Position = new Vector3(-5.4f, 2.6f, -6.4f);
                b.Transform.LookAt(new Vector3(0, 0.6f, -0.2f));
                Shoot(engine, renderer, Path.Combine(dir, $"car-{i:00}.png"));
            }

            // A close look from a chosen point: VELMORA_CAR_DEMO_ZOOM="eyeX,eyeY,eyeZ,targetX,targetY,targetZ".
            if (Environment.GetEnvironmentVariable("VELMORA_CAR_DEMO_ZOOM") is { Length: > 0 } zoom)
            {
                // Six numbers are needed, eye then target. A bad value throws here with the window
                // already open, and the finally still closes it.
                var v = zoom.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                b.GameObject.SetActive(false);
                a.Viewport = ViewportRect.Full;
                a.FieldOfView = 40;
                foreach (var i in only)
                {
                    for (var j = 0; j < cars.Length; j++) cars[j].SetActive(j == i);
                    a.Transform.Position = new Vector3(v[0], v[1], v[2]);
                    a.Transform.LookAt(new Vector3(v[3], v[4], v[5]));
                    Shoot(engine, renderer, Path.Combine(dir, $"car-{i:00}-zoom.png"));
                }
                // Puts the split screen back, because the side views set no viewports of their
                // own.
                b.GameObject.SetActive(true);
                a.Viewport = new ViewportRect(0, 0, 0.5f, 1);
            }

            // Side and top views of the same cars, for proportions.
            foreach (var i in only)
            {
                for (var j = 0; j < cars.Length; j++) cars[j].SetActive(j == i);
                a.FieldOfView = b.FieldOfView = 30;
                a.Transform.Position = new Vector3(12.5f, 0.9f, 0f);
                a.Transform.LookAt(new Vector3(0, 0.7f, 0));
                b.Transform.Position = new Vector3(0f, 6.5f, 9.5f);
                b.Transform.LookAt(new Vector3(0, 0.5f, 0));
                Shoot(engine, renderer, Path.Combine(dir, $"car-{i:00}-side.png"));
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Renders three frames for each picture, at the size the window was opened with.
    /// </summary>
    private static void Shoot(Engine engine, SceneRenderer renderer, string path) => DemoShots.Shoot(engine, renderer, path, Width, Height, frames: 3);

    private static Camera Camera(string name, ViewportRect viewport)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.Viewport = viewport;
        cam.Far = 200;
        return cam;
    }

    /// <summary>
    /// Builds the ground, the bay lines and the sun. It has to run before the dusk section, which
    /// reads the sun from the render settings without a null check.
    /// </summary>
    private static void Lot()
    {
        var ground = new GameObject("ground");
        ground.AddComponent(new MeshRenderer
        {
            Mesh = MeshBuilder.Plane(80, 80, 1, 1, 16),
            Material = new Material("asphalt", new Color(0.36f, 0.37f, 0.38f)) { Specular = 0.05f, Shininess = 8 },
            CastShadows = false,
        });
        var line = new Material("line", new Color(0.9f, 0.9f, 0.86f));
        for (var i = -3; i <= 3; i++)
        {
            var go = new GameObject("bay line");
            // Seven lines, 2.6 m apart, from x = -6.5 to 9.1. The 5 mm lift keeps them from lying
            // at the ground's own height, where the two surfaces would flicker.
            go.Transform.Position = new Vector3(i * 2.6f + 1.3f, 0.005f, 0);
            go.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.1f, 0.01f, 5.4f)), Material = line, CastShadows = false });
        }
        var sunGo = new GameObject("sun");
        sunGo.Transform.EulerAngles = new Vector3(48, -140, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.9f);
        sun.Intensity = 1.15f;
        var s = RenderSettings.Current;
        s.Sun = sun;
        s.AmbientSkyColor = new Color(0.5f, 0.56f, 0.66f);
        s.AmbientGroundColor = new Color(0.3f, 0.28f, 0.26f);
        s.ShadowStrength = 0.7f;
        s.FogEnabled = false;
    }
}
