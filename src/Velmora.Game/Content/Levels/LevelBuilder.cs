using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// Turns a <see cref="LevelData"/> into the objects of a lot under one level object: ground, paint, walls, kerbs,
/// props, tagged solid and trigger volumes for the rules, lamps, the start marker, the overview camera and the light
/// of its look. Static things of one material are merged into few meshes; things the rules touch one by one (cones,
/// parked cars, coins, zones) stay objects of their own. Runs in the current engine, main thread.
/// </summary>
public sealed partial class LevelBuilder
{
    /// <summary>Side of one square piece of ground, metres: small enough that the lamps near it are the ones that light it.</summary>
    public const int GroundPiece = 16;

    private readonly LevelData level;
    private readonly LevelBuildOptions options;
    private readonly GameObject root;
    private readonly LotMaterials materials;
    private readonly BuiltLevel built;

    private LevelBuilder(LevelData level, Transform? parent, LevelBuildOptions options)
    {
        this.level = level;
        this.options = options;
        root = new GameObject($"Level {level.Name}", parent);
        materials = new LotMaterials(level.GroundIndex, level.Look);
        built = new BuiltLevel(level, root, materials);
    }

    /// <summary>Builds <paramref name="level"/> under <paramref name="parent"/> (or at the top of the scene); by default whole, with its look applied.</summary>
    public static BuiltLevel Build(LevelData level, Transform? parent = null, LevelBuildOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        options ??= LevelBuildOptions.Full;
        var b = new LevelBuilder(level, parent, options);
        b.BuildAll();
        if (options.ApplyLook) b.built.ApplyLook(level.Look);
        else b.built.SetLamps(level.Look is LevelLook.Night or LevelLook.SnowNight);
        return b.built;
    }

    private void BuildAll()
    {
        // Child 0 is the start marker and "Camera" the overview: the level manager finds them by those places.
        var start = Child("Start");
        start.Transform.LocalPosition = level.Start.Position;
        start.Transform.LocalEulerAngles = new Vector3(0, level.Start.Yaw, 0);
        built.Start = start.Transform;

        var camGo = Child("Camera");
        var c = level.Camera;
        camGo.Transform.LocalPosition = c.Position;
        camGo.Transform.LocalEulerAngles = new Vector3(c.Pitch, c.Yaw, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = c.FieldOfView;
        cam.Far = 500f;
        cam.Priority = 10f;
        // Seen from high above, fog would grey out the far end of the lot.
        cam.AllowFog = false;
        camGo.SetActive(false);
        built.OverviewCamera = cam;

        if (options.Lights) BuildLights();
        if (options.Outside) BuildOutside();
        BuildGround();
        BuildMarkings();
        BuildWalls();
        BuildKerbs();
        BuildProps();
        BuildZones();
        BuildDecks();
        BuildPlatforms();
        if (options.Snowfall) BuildSnowfall();
    }

    private GameObject Child(string name, Transform? parent = null) => new(name, parent ?? root.Transform);

    private GameObject Placed(string name, LevelPose pose, float height = 0f, Transform? parent = null)
    {
        var go = Child(name, parent);
        go.Transform.LocalPosition = new Vector3(pose.X, height, pose.Z);
        go.Transform.LocalEulerAngles = new Vector3(0, pose.Yaw, 0);
        return go;
    }

    private static MeshRenderer Show(GameObject go, Mesh mesh, Material material, bool shadows = true) =>
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastShadows = shadows });

    private static BoxCollider Box(GameObject go, Vector3 size, Vector3 centre, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.IsTrigger = trigger;
        return box;
    }

    private void BuildLights()
    {
        var sun = Child("Sun");
        // Low from the south-west behind a car that starts facing north: faces towards the player are lit.
        sun.Transform.LocalEulerAngles = new Vector3(48, 35, 0);
        built.Sun = sun.AddComponent<Light>();
        var night = Child("NightLight");
        night.Transform.LocalEulerAngles = new Vector3(62, -140, 0);
        var moon = night.AddComponent<Light>();
        moon.Color = new Color(0.5f, 0.6f, 0.95f);
        moon.Intensity = 0.22f;
        built.NightLight = moon;
    }

    private void BuildSnowfall()
    {
        if (level.Look is not (LevelLook.Snow or LevelLook.SnowNight)) return;
        var go = Child("Snowfall");
        go.Transform.LocalPosition = new Vector3(level.Centre.X, 14f, level.Centre.Y);
        go.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        var snow = go.AddComponent<ParticleSystem>();
        snow.Seed = 7;
        snow.EmissionRate = 420;
        snow.MaxParticles = 3200;
        snow.Radius = MathF.Max(level.Width, level.Depth) * 0.65f;
        snow.ConeAngle = 12;
        snow.StartSpeed = new FloatRange(1.6f, 2.4f);
        snow.StartLifetime = new FloatRange(6f, 7f);
        snow.StartSize = new FloatRange(0.06f, 0.12f);
        snow.Drag = 0.05f;
        // Flakes show as they are: lit ones would vanish at night.
        snow.Lit = false;
        snow.StartColor = new Color(0.92f, 0.94f, 1f, 0.9f);
        // Already snowing when the level opens.
        snow.Play();
        for (var i = 0; i < 200; i++) snow.Simulate(1 / 30f);
        built.Snowfall = go;
    }
}
