using System.Numerics;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Services;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// Scenes 3–7: the level scene of one mode. All levels of a mode share it; the level manager turns it into the
/// selected level. The builder makes the world (lights, grounds, the level, the car, the cameras), the HUD and
/// the level manager, and sets every field as an editor would before the manager wakes.
/// </summary>
public static class LevelScene
{
    /// <summary>Tyre grip on the snow lots of mode 5, as a share of the grip on tarmac.</summary>
    public const float SnowGrip = 0.55f;

    /// <summary>
    /// Starts making the level scenes' pictures and ground mesh, and compiling the car, physics and level code, on a
    /// pool thread, so the first level opens without that wait. Nothing here touches an engine object; the first
    /// level waits for any picture still being made.
    /// </summary>
    public static Task PrefetchContent() => Task.Run(() =>
    {
        HudArt.Warm();
        LevelLooks.Warm();
        var platform = typeof(Platform.Vehicle.VehicleController).Assembly;
        CompileAhead.Namespaces(platform, "Velmora.Platform.Physics", "Velmora.Platform.Vehicle");
        if (CompileAhead.Referenced(platform, "Jitter2") is { } physics) CompileAhead.Namespaces(physics);
        CompileAhead.Namespaces(typeof(LevelScene).Assembly, "Velmora.Game.Level", "Velmora.Game.Scenes");
    });

    public static void Build(Engine engine, int mode)
    {
        var level = MainMenu.currentlevel;
        new GameObject("LookReset").AddComponent<RestoreLookOnUnload>();
        var world = new GameObject("World");
        var levels = new GameObject("levels", world.Transform);
        try
        {
            BuildLevels(levels.Transform, mode, level);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine.Log.Error($"Level {mode}:{level} could not be built: {e}");
            GameObject.Destroy(world);
            BuildError(mode, level, e.Message);
            return;
        }

        var gmObject = new GameObject("Gmanager");
        gmObject.SetActive(false);
        var gm = gmObject.AddComponent<Gmanager>();
        gm.levels = levels;

        BuildLights(world.Transform, gm, mode);
        BuildGrounds(world.Transform, gm, mode);

        var vehicle = LevelContent.BuildCar(MainMenu.currnt_car, null);
        if (mode == 5) vehicle.GripMultiplier = SnowGrip;
        var car = vehicle.GameObject;
        PrepareCar(car);
        var models = new GameObject?[GameConstant.TOTAL_CAR];
        if (MainMenu.currnt_car >= 0 && MainMenu.currnt_car < models.Length) models[MainMenu.currnt_car] = car;
        gm.car_models = models;
        if (mode == 5) Snowfall(car.Transform);

        var cameras = BuildCameras(car.Transform, gm);
        var hud = LevelHud.Build(gm, vehicle, cameras, mode);
        hud.zoom.OnValueChanged.AddListener(v => { if (cameras.chase.IsLive()) cameras.chase.distance = v / 10f; });

        new GameObject("DriveInput").AddComponent(new DriveInput
        {
            vehicle = vehicle,
            gas = hud.gas,
            brake = hud.brake,
            handbrake = hud.handbrake,
            left = hud.left,
            right = hud.right,
            wheel = hud.wheel,
            gear = gm.gearscrollbar,
            cameras = cameras.switcher,
        });

        gmObject.SetActive(true);
    }

    /// <summary>The mode's level objects, in level order: the selected one is built, the others are empty places.</summary>
    private static GameObject BuildLevels(Transform parent, int mode, int level)
    {
        var count = mode is >= 1 and <= 5 ? GameConstant.TOTAL_LEVELS[mode - 1] : 0;
        GameObject? built = null;
        for (var n = 1; n <= Math.Max(count, level); n++)
        {
            if (n == level) built = LevelContent.BuildLevel(mode, level, parent);
            else new GameObject($"Level{n}", parent).SetActive(false);
        }
        return built ?? throw new InvalidOperationException($"Mode {mode} has no level {level}.");
    }

    private static void BuildLights(Transform world, Gmanager gm, int mode)
    {
        var settings = RenderSettings.Current;
        settings.AmbientSkyColor = Color.White;
        settings.Shadows = ShadowMode.Map;

        var sun = new GameObject("dir_light", world);
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(52f, -38f, 0f));
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = mode == 5 ? Color.Hex("#F4F7FF") : Color.Hex("#FFF4E2");
        sunLight.Intensity = mode == 5 ? 0.62f : 1.05f;
        sun.AddComponent(mode == 5 ? LevelLooks.SnowDay() : LevelLooks.Day());
        gm.dir_light = sunLight;
        gm.night_mode_clor = LevelLooks.Dusk;
        gm.sky_color = mode == 5 ? LevelLooks.SnowNightAmbient : LevelLooks.NightAmbient;

        var moon = new GameObject("dark_light", world);
        moon.SetActive(false);
        moon.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(58f, 140f, 0f));
        var moonLight = moon.AddComponent<Light>();
        moonLight.Color = Color.Hex("#9FB4FF");
        moonLight.Intensity = 0.4f;
        moon.AddComponent(mode == 5 ? LevelLooks.SnowNight() : LevelLooks.Night());
        gm.dark_light = moonLight;
    }

    private static void BuildGrounds(Transform world, Gmanager gm, int mode)
    {
        // The physics floor stays whichever ground picture shows.
        var floor = new GameObject("Floor", world);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(LevelLooks.GroundSize, 1f, LevelLooks.GroundSize);
        box.Friction = 0.9f;

        gm.levels_materials = LevelLooks.LevelGrounds();
        gm.for_mode_5 = LevelLooks.SnowGrounds();
        gm.ground_material = Ground(world, "ground_material", mode == 5 ? gm.for_mode_5[0] : gm.levels_materials[0], 0f);
        gm.ground_material2 = Ground(world, "ground_material2", LevelLooks.NightAsphalt(), 0.001f);
        gm.ground_material3 = Ground(world, "ground_material3", LevelLooks.NightSnow(), 0.001f);
        gm.ground_material2.SetActive(false);
        gm.ground_material3.SetActive(false);
    }

    private static GameObject Ground(Transform world, string name, Material? material, float lift)
    {
        var go = new GameObject(name, world);
        go.Transform.Position = new Vector3(0, lift, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = LevelLooks.GroundMesh;
        r.Material = material;
        r.CastShadows = false;
        return go;
    }

    /// <summary>The car's lamps start as a parked car's: headlights on, brake and reversing lights off, no rear view.</summary>
    private static void PrepareCar(GameObject car)
    {
        var holder = car.Transform;
        for (var i = 0; i < 3 && holder.ChildCount > 0; i++) holder = holder.GetChild(0);
        holder.Find("brake_lights")?.GameObject.SetActive(false);
        holder.Find("revers_light")?.GameObject.SetActive(false);
        if (holder.Find("Camera")?.GameObject is { } rear)
        {
            var cam = rear.GetComponent<Camera>() ?? rear.AddComponent<Camera>();
            cam.Viewport = LevelHud.RearView;
            cam.Priority = 10;
            cam.FieldOfView = 62f;
            cam.AllowFog = true;
            rear.AddComponent<RearView>();
            rear.SetActive(false);
        }

        var engineSound = car.AddComponent<AudioSource>();
        engineSound.Clip = AudioController.Instance?.engineOn;
        engineSound.Loop = true;
        if (car.GetComponent<Platform.Vehicle.VehicleController>() is { } v)
        {
            v.EngineSound = engineSound;
            v.MaxEngineSoundVolume = Prefs.GetFloat("sound", 0.25f);
        }
    }

    private static void Snowfall(Transform car)
    {
        var emitter = new GameObject("Snowfall", car);
        emitter.Transform.LocalPosition = new Vector3(0, 14f, 6f);
        emitter.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var snow = emitter.AddComponent<ParticleSystem>();
        snow.EmissionRate = 260f;
        snow.MaxParticles = 2600;
        snow.StartLifetime = new FloatRange(7f, 9f);
        snow.StartSpeed = new FloatRange(1.2f, 2.2f);
        snow.StartSize = new FloatRange(0.06f, 0.13f);
        snow.ConeAngle = 12f;
        snow.Radius = 28f;
        snow.Gravity = new Vector3(0.25f, -0.15f, 0f);
        snow.StartColor = new Color(1f, 1f, 1f, 0.9f);
        snow.ColorOverLife = LifeGradient.FadeOut(0.85f);
        snow.Lit = false;
    }

    internal sealed record Cameras(came chase, ob orbit, CameraSwitch switcher);

    private static Cameras BuildCameras(Transform car, Gmanager gm)
    {
        var rig = new GameObject("rcc_camera");
        gm.rcc_camera = rig;

        var chaseObj = new GameObject("ChaseCamera", rig.Transform);
        chaseObj.Transform.Position = car.Position + new Vector3(0, 2f, -6f);
        var chaseCam = chaseObj.AddComponent<Camera>();
        chaseCam.FieldOfView = 50f;
        var chase = chaseObj.AddComponent(new came { playerCar = car, distance = 7.5f, height = 3.2f, heightOffset = 1f });

        var orbitObj = new GameObject("OrbitCamera", rig.Transform) { Tag = "MainCamera" };
        var orbitCam = orbitObj.AddComponent<Camera>();
        orbitCam.FieldOfView = 55f;
        var orbit = orbitObj.AddComponent(new ob { distance = 7f });

        var switcher = rig.AddComponent(new CameraSwitch { chase = chaseCam, orbit = orbitCam });
        return new Cameras(chase, orbit, switcher);
    }

    /// <summary>What the player sees when the level cannot be built: what went wrong, and the way back.</summary>
    private static void BuildError(int mode, int level, string message)
    {
        var canvas = UiFactory.Canvas("LevelErrorCanvas");
        var root = canvas.Transform;
        var bg = UiFactory.Backdrop(root, "Background", Color.White);
        bg.Picture = SceneArt.MenuBackground();
        UiFactory.Backdrop(root, "Shade", UiTheme.Dim);
        var card = UiFactory.Panel(root, "Card", Vector2.Zero, new Vector2(760, 400));
        var c = card.Transform;
        UiFactory.Icon(c, "Icon", Icons.ErrorOutline, new Vector2(0, 130), 64, UiTheme.Danger);
        UiFactory.Label(c, "Title", $"{LevelPanel.HeaderFor(mode)}  ·  LEVEL {level} WON'T LOAD", new Vector2(0, 70), new Vector2(700, 50), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true).AutoFit = true;
        var text = UiFactory.Label(c, "Message", message, new Vector2(0, -20), new Vector2(680, 110), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        text.Wrap = true;
        text.AutoFit = true;
        var exit = new GameObject("LevelExit").AddComponent<LevelExit>();
        UiFactory.PrimaryButton(c, "levelselection", "BACK TO LEVELS", new Vector2(0, -130), new Vector2(340, 72), Icons.ArrowBack).Bind(exit.ToLevelList);
    }
}

/// <summary>Leaves a level scene that could not be built for the menu's level list (button or back key).</summary>
public sealed class LevelExit : Behaviour
{
    protected override void Update()
    {
        if (Input.BackKeyUp) ToLevelList();
    }

    public void ToLevelList()
    {
        Prefs.SetInt("showroom", 0);
        Prefs.SetInt("selection", 1);
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneIndex.Menu);
    }
}

/// <summary>Puts the world's look back as it was before the level scene, so the next scene starts from the same sky.</summary>
public sealed class RestoreLookOnUnload : Behaviour
{
    private LookSnapshot? saved;

    protected override void Awake() => saved = LookSnapshot.Take(RenderSettings.Of(GameObject.Engine));

    protected override void OnDestroy() => saved?.Apply(RenderSettings.Of(GameObject.Engine));

    private sealed record LookSnapshot(Color Sky, Color Ground, float Ambient, bool Fog, Color FogColor, float FogDensity, Color Top, Color Horizon, Color Bottom, float Glow, float Shadow)
    {
        public static LookSnapshot Take(RenderSettings s) =>
            new(s.AmbientSkyColor, s.AmbientGroundColor, s.AmbientIntensity, s.FogEnabled, s.FogColor, s.FogDensity, s.SkyTopColor, s.SkyHorizonColor, s.SkyBottomColor, s.SunGlow, s.ShadowStrength);

        public void Apply(RenderSettings s)
        {
            s.AmbientSkyColor = Sky;
            s.AmbientGroundColor = Ground;
            s.AmbientIntensity = Ambient;
            s.FogEnabled = Fog;
            s.FogColor = FogColor;
            s.FogDensity = FogDensity;
            s.SkyTopColor = Top;
            s.SkyHorizonColor = Horizon;
            s.SkyBottomColor = Bottom;
            s.SunGlow = Glow;
            s.ShadowStrength = Shadow;
            s.Sun = null;
        }
    }
}
