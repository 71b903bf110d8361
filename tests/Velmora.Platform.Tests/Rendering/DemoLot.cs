/*
 * Builds a small parking lot in code and switches it between day, night and snow looks. Build
 * creates the objects and returns a DemoLot holding those that a caller may want to change. Day,
 * Night and SnowLook then write to RenderSettings.Current and to the lights, bulbs and snow; lamps
 * and headlights start at zero intensity, so a look has to be chosen before they mean anything.
 * CarMesh joins the car from simple parts, and Pictures paints the textures from seeded noise, so
 * the same arguments give the same pixels.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

/// <summary>A small parking lot built from procedural meshes and pictures, for looking at the renderer.</summary>
internal sealed class DemoLot
{
    /// <summary>
    /// These properties are required and init-only, so the initializer at the end of Build has to
    /// set each of them, and a new one must be added there too.
    /// </summary>
    public required Camera MainCamera { get; init; }
    public required Camera MirrorCamera { get; init; }
    public required Camera MapCamera { get; init; }
    public required Light Sun { get; init; }
    public required Light Moon { get; init; }
    public required List<Light> Lamps { get; init; }
    public required List<Light> Headlights { get; init; }
    public required Material Paint { get; init; }
    public required Material Bulb { get; init; }
    public required ParticleSystem Smoke { get; init; }
    public required ParticleSystem Confetti { get; init; }
    public required ParticleSystem Snow { get; init; }
    public required GameObject Car { get; init; }

    public static DemoLot Build()
    {
        var asphalt = new Material("asphalt") { Texture = Pictures.Asphalt(256, 1), Tiling = new Vector2(1, 1), Specular = 0.04f, Shininess = 8 };
        var ground = Renderer("ground", MeshBuilder.Plane(90, 90, 18, 18, divisions: 24), asphalt, Vector3.Zero);
        // Nothing in the lot lies under the ground, so a shadow cast by it would fall nowhere
        // useful.
        ground.CastShadows = false;

        var paintLine = new Material("line paint", new Color(0.92f, 0.92f, 0.88f)) { Specular = 0.1f };
        var yellow = new Material("yellow paint", new Color(0.95f, 0.75f, 0.1f));
        var lineMesh = MeshBuilder.Box(new Vector3(0.12f, 0.01f, 5f));
        for (var row = 0; row < 2; row++)
            for (var i = 0; i <= 10; i++)
            {
                // The line is 0.01 m thick and centred at 0.006, so its underside is 1 mm above
                // the ground. Surfaces in the same plane would flicker against each other.
                var r = Renderer("bay line", lineMesh, paintLine, new Vector3(-15 + i * 3f, 0.006f, row == 0 ? 6f : -6f));
                r.CastShadows = false;
            }
        var lane = Renderer("lane", MeshBuilder.Box(new Vector3(33f, 0.01f, 0.15f)), yellow, new Vector3(0, 0.006f, 0));
        lane.CastShadows = false;

        var concrete = new Material("concrete", new Color(0.62f, 0.6f, 0.57f)) { Texture = Pictures.Concrete(128, 2), Specular = 0.05f };
        // One mesh serves both kerbs. Here and below, a box stands on the ground when its centre
        // is at half its height, as 0.09 for 0.18.
        var curb = MeshBuilder.RoundedBox(new Vector3(33f, 0.18f, 0.35f), 0.05f, 2, tilesPerMetre: 0.5f);
        Renderer("curb", curb, concrete, new Vector3(0, 0.09f, 9f));
        Renderer("curb", curb, concrete, new Vector3(0, 0.09f, -9f));
        var wall = MeshBuilder.Box(new Vector3(60f, 3f, 0.5f), tilesPerMetre: 0.35f);
        var brick = new Material("brick") { Texture = Pictures.Brick(256), Specular = 0.02f };
        Renderer("wall", wall, brick, new Vector3(0, 1.5f, 22f));
        // The same 60 m mesh, turned a quarter about Y, runs along Z and closes the lot at x =
        // −30.
        Renderer("wall", wall, brick, new Vector3(-30f, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));

        var orange = new Material("barrier", new Color(0.95f, 0.4f, 0.08f)) { Specular = 0.3f, Shininess = 24 };
        var crate = new Material("crate", new Color(0.55f, 0.38f, 0.2f)) { Texture = Pictures.Planks(128), Specular = 0.05f };
        Renderer("crate", MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f)), crate, new Vector3(8, 0.6f, -12), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        Renderer("crate", MeshBuilder.Box(new Vector3(1, 1, 1)), crate, new Vector3(9.4f, 0.5f, -12.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.2f));
        // The profile is a list of radius and height pairs, going from the axis out, up and back
        // in. It makes a base 0.04 m thick and a taper from 0.16 to 0.03 m at a height of 0.7,
        // closed at both ends because the first and last radius are 0.
        var cone = MeshBuilder.Lathe([new(0, 0), new(0.22f, 0), new(0.22f, 0.04f), new(0.16f, 0.04f), new(0.03f, 0.7f), new(0, 0.7f)], 20);
        for (var i = 0; i < 5; i++) Renderer("cone", cone, orange, new Vector3(-4 + i * 2f, 0, -2.2f));
        Renderer("barrier", MeshBuilder.RoundedBox(new Vector3(2.5f, 0.9f, 0.4f), 0.12f, 3), orange, new Vector3(14, 0.45f, 3));

        // Shared by the main car and the mirrored parked car, and returned as Paint, so a colour
        // change shows on both.
        var paint = new Material("car paint", new Color(0.75f, 0.08f, 0.06f)) { Specular = 0.65f, Shininess = 60 };
        var blue = new Material("blue car", new Color(0.1f, 0.25f, 0.7f)) { Specular = 0.6f, Shininess = 60 };
        var white = new Material("white car", new Color(0.9f, 0.9f, 0.88f)) { Specular = 0.6f, Shininess = 60 };
        // One material lights the headlamp faces and the street lamp bulbs, so the looks change
        // them all by setting its Emission once.
        var bulb = new Material("bulb", new Color(1f, 0.95f, 0.8f)) { Emission = new Color(0.3f, 0.28f, 0.22f) };
        // All four cars draw this one mesh; only material and transform differ.
        var carMesh = CarMesh();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(-1.5f, 0, -1f);
        car.Transform.EulerAngles = new Vector3(0, 70, 0);
        car.AddComponent<MeshRenderer>(new MeshRenderer { Mesh = carMesh, Material = paint });
        var headlights = new List<Light>();
        foreach (var x in (ReadOnlySpan<float>)[-0.6f, 0.6f])
        {
            var lamp = new GameObject("head lamp", car.Transform);
            // The body's front face is at z = 2.05. The lamp is 0.06 m deep and centred at 2.12,
            // so it stands just clear of the face and is not buried in it.
            lamp.Transform.LocalPosition = new Vector3(x, 0.62f, 2.12f);
            lamp.AddComponent<MeshRenderer>(new MeshRenderer { Mesh = MeshBuilder.RoundedBox(new Vector3(0.36f, 0.14f, 0.06f), 0.03f, 2), Material = bulb, CastShadows = false });
            var spot = lamp.AddComponent<Light>();
            spot.Type = LightType.Spot;
            spot.Color = new Color(1f, 0.95f, 0.85f);
            spot.Range = 22;
            spot.SpotAngle = 55;
            // Dark until Night raises it through Lights.
            spot.Intensity = 0;
            // A positive X angle tips the beam down. From 0.62 m up, 8° brings its middle to the
            // ground about 0.62 / tan 8° = 4.4 m ahead.
            lamp.Transform.LocalEulerAngles = new Vector3(8, 0, 0);
            headlights.Add(spot);
        }
        Renderer("parked", carMesh, blue, new Vector3(-7.5f, 0, 6f));
        Renderer("parked", carMesh, white, new Vector3(4.5f, 0, 6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var mirroredCar = Renderer("parked mirrored", carMesh, paint, new Vector3(7.5f, 0, -6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        mirroredCar.Transform.LocalScale = new Vector3(-1, 1, 1); // a negative scale must still draw outside out
        // The alpha of 0.35 makes this the see-through surface of the scene, with the wall and
        // cars visible behind it.
        var glass = new Material("booth glass", new Color(0.6f, 0.8f, 0.9f, 0.35f)) { Specular = 0.8f, Shininess = 90 };
        Renderer("booth", MeshBuilder.Box(new Vector3(2.2f, 2.4f, 2.2f)), glass, new Vector3(-11f, 1.2f, 1.5f));
        Renderer("booth base", MeshBuilder.Box(new Vector3(2.4f, 0.1f, 2.4f)), concrete, new Vector3(-11f, 0.05f, 1.5f));

        var lamps = new List<Light>();
        var metal = new Material("metal", new Color(0.35f, 0.37f, 0.4f)) { Specular = 0.4f, Shininess = 32 };
        // Post, arm and head are one mesh and so one renderer. The arm runs along +Z from the
        // post, and the head hangs from it at z = 1.3.
        var pole = MeshBuilder.Combine("lamp post",
            new MeshPart(MeshBuilder.Lathe([new(0, 0), new(0.18f, 0), new(0.18f, 0.3f), new(0.08f, 0.45f), new(0.06f, 6f), new(0, 6f)], 14), Matrix4x4.Identity),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.12f, 0.1f, 1.4f), 0.04f, 2), new Vector3(0, 5.95f, 0.65f)),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.5f, 0.16f, 0.7f), 0.06f, 2), new Vector3(0, 5.85f, 1.3f)));
        foreach (var pos in (ReadOnlySpan<Vector3>)[new(-12, 0, -9.6f), new(3, 0, -9.6f), new(-4, 0, 9.6f), new(11, 0, 9.6f)])
        {
            var post = new GameObject("lamp post");
            post.Transform.Position = pos;
            // The arm points to local +Z, which is inward for the posts at z = −9.6. Those at +9.6
            // are turned round so that their heads also hang over the lot, at z = 8.3.
            if (pos.Z > 0) post.Transform.EulerAngles = new Vector3(0, 180, 0);
            post.AddComponent<MeshRenderer>(new MeshRenderer { Mesh = pole, Material = metal });
            var head = new GameObject("bulb", post.Transform);
            // The bulb's lower face is at 5.76 − 0.02 = 5.74 m, 3 cm beneath the head's underside
            // at 5.77, so it can be seen from below.
            head.Transform.LocalPosition = new Vector3(0, 5.76f, 1.3f);
            head.AddComponent<MeshRenderer>(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.4f, 0.04f, 0.55f)), Material = bulb, CastShadows = false });
            var glow = new GameObject("lamp light", head.Transform);
            // The light sits 0.4 m under the bulb, clear of head and arm, at a height of 5.36 m.
            // With a range of 12 it reaches the ground out to about √(12² − 5.36²) = 10.7 m from
            // the point below.
            glow.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
            var l = glow.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = new Color(1f, 0.82f, 0.55f);
            l.Range = 12;
            l.Intensity = 0;
            lamps.Add(l);
        }

        var sunGo = new GameObject("sun");
        sunGo.Transform.EulerAngles = new Vector3(42, -115, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 1.1f;
        var moonGo = new GameObject("moon");
        moonGo.Transform.EulerAngles = new Vector3(60, 120, 0);
        var moon = moonGo.AddComponent<Light>();
        moon.Color = new Color(0.45f, 0.55f, 0.9f);
        moon.Intensity = 0.18f;
        // Sun and moon are not lit together; the looks swap them and point RenderSettings.Sun at
        // the active one.
        moonGo.SetActive(false);
        RenderSettings.Current.Sun = sun;

        var exhaust = new GameObject("exhaust", car.Transform);
        exhaust.Transform.LocalPosition = new Vector3(0.5f, 0.3f, -2.2f);
        // The emitter blows along its own +Y. Turned by −70° about X, that axis points to the rear
        // of the car and about 20° upward.
        exhaust.Transform.LocalEulerAngles = new Vector3(-70, 0, 0);
        var smoke = exhaust.AddComponent<ParticleSystem>();
        smoke.Seed = 11;
        smoke.EmissionRate = 18;
        smoke.StartLifetime = new FloatRange(1.5f, 2.5f);
        smoke.StartSpeed = new FloatRange(0.8f, 1.4f);
        smoke.StartSize = new FloatRange(0.25f, 0.4f);
        // Puffs grow fourfold, from 0.25–0.4 m to 1–1.6 m, while the colour below fades them out,
        // so they thin away instead of vanishing at full size.
        smoke.SizeOverLife = LifeCurve.Linear(1, 4);
        smoke.ColorOverLife = new LifeGradient((0, new Color(1, 1, 1, 0.55f)), (1, new Color(1, 1, 1, 0)));
        smoke.StartColor = new Color(0.75f, 0.75f, 0.75f);
        // The positive Y makes the smoke rise as drag takes away its first speed.
        smoke.Gravity = new Vector3(0, 0.35f, 0);
        smoke.Drag = 0.8f;
        smoke.ConeAngle = 12;

        var party = new GameObject("confetti");
        party.Transform.Position = new Vector3(2.5f, 0.2f, -4f);
        var confetti = party.AddComponent<ParticleSystem>();
        confetti.Seed = 5;
        // No steady stream: the pieces come from the burst alone, 220 at the start of each 3 s
        // loop. Those living up to 3.5 s can still be in the air when the next burst goes off.
        confetti.EmissionRate = 0;
        confetti.Looping = true;
        confetti.Duration = 3;
        confetti.Bursts.Add(new ParticleBurst(0, 220));
        confetti.StartLifetime = new FloatRange(2.5f, 3.5f);
        confetti.StartSpeed = new FloatRange(6f, 10f);
        confetti.StartSize = new FloatRange(0.08f, 0.14f);
        confetti.ConeAngle = 28;
        confetti.Gravity = new Vector3(0, -6f, 0);
        confetti.Drag = 1.2f;
        confetti.AngularVelocity = new FloatRange(-540, 540);
        confetti.Look = ParticleLook.Square;
        confetti.StartColors.AddRange([new Color(1, 0.2f, 0.3f), new Color(1, 0.85f, 0.1f), new Color(0.2f, 0.8f, 0.3f), new Color(0.2f, 0.5f, 1), new Color(0.9f, 0.3f, 1)]);
        confetti.ColorOverLife = LifeGradient.FadeOut(0.8f);

        var snowGo = new GameObject("snowfall");
        snowGo.Transform.Position = new Vector3(-2, 9, -4);
        // Unlike the exhaust and the snow, this emitter is not turned, so the pieces go up and the
        // gravity set below brings them down.
        snowGo.Transform.EulerAngles = new Vector3(180, 0, 0);
        var snow = snowGo.AddComponent<ParticleSystem>();
        snow.Seed = 9;
        snow.EmissionRate = 500;
        snow.MaxParticles = 4000;
        snow.Radius = 22;
        snow.ConeAngle = 10;
        snow.StartSpeed = new FloatRange(1.5f, 2.5f);
        snow.StartLifetime = new FloatRange(3.6f, 4f);
        snow.StartSize = new FloatRange(0.06f, 0.11f);
        snow.PlayOnAwake = false;
        snowGo.SetActive(false);

        var camGo = new GameObject("main camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(9, 5.5f, -15);
        camGo.Transform.LookAt(new Vector3(-1, 0.5f, -0.5f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55;

        var mirrorGo = new GameObject("mirror camera", car.Transform);
        mirrorGo.Transform.LocalPosition = new Vector3(0, 1.6f, -0.6f);
        mirrorGo.Transform.LocalEulerAngles = new Vector3(6, 180, 0);
        var mirror = mirrorGo.AddComponent<Camera>();
        mirror.FieldOfView = 28;
        mirror.TargetTexture = new RenderTarget("mirror", 360, 110);

        var mapGo = new GameObject("map camera");
        mapGo.Transform.Position = new Vector3(0, 60, 0);
        mapGo.Transform.EulerAngles = new Vector3(90, 0, 0);
        var map = mapGo.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 16;
        map.Viewport = new ViewportRect(0.78f, 0.03f, 0.2f, 0.26f);
        map.Priority = 10;
        map.ClearFlags = CameraClear.SolidColor;
        map.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        map.AllowFog = false;

        return new DemoLot
        {
            MainCamera = cam, MirrorCamera = mirror, MapCamera = map, Sun = sun, Moon = moon, Lamps = lamps, Headlights = headlights,
            Paint = paint, Bulb = bulb, Smoke = smoke, Confetti = confetti, Snow = snow, Car = car,
        };
    }

    public void Day()
    {
        var s = RenderSettings.Current;
        Sun.GameObject.SetActive(true);
        Moon.GameObject.SetActive(false);
        s.Sun = Sun;
        Sun.Intensity = 1.25f;
        s.AmbientSkyColor = new Color(0.42f, 0.48f, 0.6f);
        s.AmbientGroundColor = new Color(0.26f, 0.24f, 0.21f);
        s.ShadowStrength = 0.8f;
        s.AmbientIntensity = 1f;
        s.SkyTopColor = new Color(0.25f, 0.47f, 0.82f);
        s.SkyHorizonColor = new Color(0.75f, 0.84f, 0.93f);
        s.SkyBottomColor = new Color(0.4f, 0.42f, 0.45f);
        s.SunGlow = 1;
        s.FogEnabled = true;
        s.FogColor = new Color(0.75f, 0.83f, 0.92f);
        s.FogDensity = 0.007f;
        Lights(0, 0);
        Bulb.Emission = new Color(0.15f, 0.14f, 0.12f);
        Snow.GameObject.SetActive(false);
    }

    public void Night()
    {
        var s = RenderSettings.Current;
        Sun.GameObject.SetActive(false);
        Moon.GameObject.SetActive(true);
        s.Sun = Moon;
        s.AmbientSkyColor = new Color(0.07f, 0.09f, 0.18f);
        s.AmbientGroundColor = new Color(0.03f, 0.03f, 0.05f);
        s.SkyTopColor = new Color(0.01f, 0.015f, 0.05f);
        s.SkyHorizonColor = new Color(0.06f, 0.08f, 0.16f);
        s.SkyBottomColor = new Color(0.02f, 0.02f, 0.03f);
        s.SunGlow = 0;
        s.FogEnabled = true;
        s.FogColor = new Color(0.05f, 0.06f, 0.12f);
        s.FogDensity = 0.018f;
        Lights(3f, 5f);
        Bulb.Emission = new Color(1f, 0.9f, 0.7f);
        Snow.GameObject.SetActive(false);
    }

    public void SnowLook()
    {
        var s = RenderSettings.Current;
        Sun.GameObject.SetActive(true);
        Moon.GameObject.SetActive(false);
        s.Sun = Sun;
        Sun.Intensity = 0.75f;
        Sun.Color = new Color(0.95f, 0.97f, 1f);
        s.AmbientSkyColor = new Color(0.85f, 0.9f, 1f);
        s.AmbientGroundColor = new Color(0.7f, 0.74f, 0.82f);
        s.SkyTopColor = new Color(0.7f, 0.76f, 0.85f);
        s.SkyHorizonColor = new Color(0.9f, 0.92f, 0.95f);
        s.SkyBottomColor = new Color(0.85f, 0.87f, 0.9f);
        s.SunGlow = 0.3f;
        s.FogEnabled = true;
        s.FogColor = new Color(0.9f, 0.92f, 0.95f);
        s.FogDensity = 0.03f;
        s.ShadowStrength = 0.45f;
        Lights(0, 0);
        Bulb.Emission = new Color(0.15f, 0.14f, 0.12f);
        Snow.GameObject.SetActive(true);
        Snow.Play();
        for (var i = 0; i < 200; i++) Snow.Simulate(1 / 60f); // already snowing when the shot starts
    }

    private void Lights(float lamp, float head)
    {
        foreach (var l in Lamps) l.Intensity = lamp;
        foreach (var l in Headlights) l.Intensity = head;
    }

    private static MeshRenderer Renderer(string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        return go.AddComponent<MeshRenderer>(new MeshRenderer { Mesh = mesh, Material = material });
    }

    /// <summary>A small hatchback from rounded boxes and cylinders in one mesh: body parts take the paint, glass and tyres keep their own tint.</summary>
    public static Mesh CarMesh()
    {
        var glass = new Color(0.08f, 0.1f, 0.13f);
        var tyre = new Color(0.07f, 0.07f, 0.075f);
        var rim = new Color(0.75f, 0.76f, 0.78f);
        var trim = new Color(0.12f, 0.12f, 0.13f);
        var red = new Color(0.9f, 0.05f, 0.04f) * new Color(3, 3, 3);
        var wheel = MeshBuilder.Cylinder(0.34f, 0.24f, 24);
        var hub = MeshBuilder.Cylinder(0.2f, 0.25f, 16);
        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(1.78f, 0.55f, 4.1f), 0.16f, 3), new Vector3(0, 0.62f, 0)),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(1.56f, 0.5f, 2.1f), 0.16f, 3), new Vector3(0, 1.1f, -0.3f), glass),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(1.5f, 0.08f, 1.9f), 0.04f, 2), new Vector3(0, 1.36f, -0.32f)),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(1.84f, 0.2f, 0.16f), 0.06f, 2), new Vector3(0, 0.42f, 2.05f), trim),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(1.84f, 0.2f, 0.16f), 0.06f, 2), new Vector3(0, 0.42f, -2.05f), trim),
            MeshPart.At(MeshBuilder.Box(new Vector3(0.3f, 0.1f, 0.04f)), new Vector3(-0.62f, 0.7f, -2.05f), red),
            MeshPart.At(MeshBuilder.Box(new Vector3(0.3f, 0.1f, 0.04f)), new Vector3(0.62f, 0.7f, -2.05f), red),
        };
        foreach (var x in (ReadOnlySpan<float>)[-0.82f, 0.82f])
            foreach (var z in (ReadOnlySpan<float>)[-1.3f, 1.35f])
            {
                parts.Add(MeshPart.At(wheel, new Vector3(x, 0.34f, z), sideways, tyre));
                parts.Add(MeshPart.At(hub, new Vector3(x, 0.34f, z), sideways, rim));
            }
        return MeshBuilder.Combine("hatchback", [.. parts]);
    }
}

/// <summary>Procedural pictures for the demo lot (tileable: noise wraps at the picture's edges).</summary>
internal static class Pictures
{
    public static Picture Asphalt(int size, int seed)
    {
        var p = new Picture("asphalt", size, size);
        var rnd = new Random(seed);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var n = 0.55f * Noise(x, y, size, 32, seed) + 0.3f * Noise(x, y, size, 8, seed + 1) + 0.15f * Noise(x, y, size, 2, seed + 2);
                var v = 0.23f + 0.14f * n;
                if (rnd.NextDouble() < 0.035) v += 0.12f * (float)rnd.NextDouble();
                if (rnd.NextDouble() < 0.02) v -= 0.06f;
                p.SetPixel(x, y, new Color(v, v, v * 1.02f));
            }
        p.MarkChanged();
        return p;
    }

    public static Picture Concrete(int size, int seed)
    {
        var p = new Picture("concrete", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var v = 0.85f + 0.15f * (Noise(x, y, size, 16, seed) - 0.5f) + 0.08f * (Noise(x, y, size, 4, seed + 3) - 0.5f);
                p.SetPixel(x, y, new Color(v, v, v));
            }
        p.MarkChanged();
        return p;
    }

    public static Picture Brick(int size)
    {
        var p = new Picture("brick", size, size);
        const int rows = 8;
        var bh = size / rows;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var row = y / bh;
                var bx = (x + (row % 2) * size / 8) % size;
                var mortar = y % bh < 2 || bx % (size / 4) < 2;
                var n = Noise(x, y, size, 8, 4);
                var shade = 0.85f + 0.3f * Noise(bx / (size / 4) * 7 + row * 13, row, size, 1, 9);
                var c = mortar ? new Color(0.7f, 0.68f, 0.64f) : new Color(0.55f * shade, 0.24f * shade, 0.17f * shade);
                p.SetPixel(x, y, Color.Lerp(c, Color.Black, 0.15f * n));
            }
        p.MarkChanged();
        return p;
    }

    public static Picture Planks(int size)
    {
        var p = new Picture("planks", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var gap = y % (size / 4) < 3;
                var grain = 0.8f + 0.2f * Noise(x, y * 8, size, 16, 2);
                var v = gap ? 0.35f : grain;
                p.SetPixel(x, y, new Color(v, v * 0.95f, v * 0.9f));
            }
        p.MarkChanged();
        return p;
    }

    /// <summary>Smooth value noise in 0..1 with a lattice every <paramref name="cell"/> pixels, wrapping at <paramref name="size"/>.</summary>
    private static float Noise(int x, int y, int size, int cell, int seed)
    {
        var cells = Math.Max(1, size / cell);
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float H(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells, seed);
        var a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * tx;
        var b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    private static float Hash(int x, int y, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
