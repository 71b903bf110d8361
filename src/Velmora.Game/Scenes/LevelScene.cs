using System.Numerics;
using Velmora.Game.Content.Levels;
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
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Scenes;

/// <summary>
/// Scenes 3–7: the level scene of one mode. All levels of a mode share it; the level manager turns it into the
/// selected level. The builder reads the level file, builds the lot, the car, the cameras, the HUD and the level
/// manager, and sets every field as an editor would before the manager wakes. A level file that cannot be used
/// gives the player a message and the way back instead.
/// </summary>
public static class LevelScene
{
    /// <summary>Tyre grip on snow, as a share of the grip on tarmac.</summary>
    public const float SnowGrip = 0.55f;

    /// <summary>
    /// Share of the ambient light in the Time Attack and Snow scenes, whose level manager lights the day with a
    /// white ambient sky: white at this share is about as bright as the lot's own daylight.
    /// </summary>
    public const float WhiteAmbientShare = 0.52f;

    private static readonly Color Dusk = new(0.86f, 0.62f, 0.58f);
    private static readonly Color NightAmbient = new(0.08f, 0.1f, 0.2f);
    private static readonly Color SnowNightAmbient = new(0.13f, 0.16f, 0.27f);

    /// <summary>
    /// Starts making the HUD pictures and the lot textures, and compiling the car, physics and level code, on a
    /// pool thread, so the first level opens without that wait. Nothing here touches an engine object; the first
    /// level waits for any picture still being made.
    /// </summary>
    public static Task PrefetchContent() => Task.Run(() =>
    {
        HudArt.Warm();
        _ = LotPictures.AsphaltTexture;
        _ = LotPictures.ConcreteTexture;
        _ = LotPictures.GrassTexture;
        _ = LotPictures.SnowTexture;
        _ = LotPictures.PanelTexture;
        var platform = typeof(VehicleController).Assembly;
        CompileAhead.Namespaces(platform, "Velmora.Platform.Physics", "Velmora.Platform.Vehicle");
        if (CompileAhead.Referenced(platform, "Jitter2") is { } physics) CompileAhead.Namespaces(physics);
        CompileAhead.Namespaces(typeof(LevelScene).Assembly, "Velmora.Game.Level", "Velmora.Game.Scenes", "Velmora.Game.Content.Levels", "Velmora.Game.Content.Cars");
    });

    public static void Build(Engine engine, int mode)
    {
        var level = MainMenu.currentlevel;
        new GameObject("LookReset").AddComponent<RestoreLookOnUnload>();
        var levels = new GameObject("levels");
        BuiltLevel built;
        try
        {
            built = BuildLevels(levels.Transform, engine.GetService<LevelSource>() ?? LevelSource.Shipped, mode, level);
        }
        catch (LevelFormatException e)
        {
            engine.Log.Error($"Level {mode}:{level} not loaded: {e.Message}");
            GameObject.Destroy(levels);
            BuildError(mode, level);
            return;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // A file that reads well but cannot be laid out is as unusable as a broken one.
            engine.Log.Error($"Level {mode}:{level} not built from {LevelLibrary.PathFor(mode, level)}: {e}");
            GameObject.Destroy(levels);
            BuildError(mode, level);
            return;
        }

        var gmObject = new GameObject("Gmanager");
        gmObject.SetActive(false);
        var gm = gmObject.AddComponent<Gmanager>();
        gm.levels = levels;
        Look(engine, gm, built, mode);
        Grounds(gm, built, mode);

        var vehicle = LevelCar.Build(MainMenu.currnt_car);
        if (mode == 5 || built.Look is LevelLook.Snow or LevelLook.SnowNight) vehicle.GripMultiplier = SnowGrip;
        var car = vehicle.GameObject;
        FitCar(car);
        car.AddComponent<col>();
        car.AddComponent<Checkpoints>();
        car.AddComponent<blast>();
        car.AddComponent<Tyre>();
        Aids(car, built, mode, level);
        gm.blast_smoke = BlastSmoke.Template;
        var models = new GameObject?[GameConstant.TOTAL_CAR];
        if (MainMenu.currnt_car >= 0 && MainMenu.currnt_car < models.Length) models[MainMenu.currnt_car] = car;
        gm.car_models = models;

        var cameras = BuildCameras(car.Transform, gm);
        var hud = LevelHud.Build(gm, vehicle, cameras, mode);
        LevelPopups.Build(gm);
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

        TrackObjects(built);
        StageContent(gm, built);
        gmObject.SetActive(true);
        FollowManagersLight(engine, gm, built, mode);
        BehindTheCar(cameras.chase, car.Transform);
        Intro(built, cameras, level);
    }

    /// <summary>
    /// What watches the attempt: its recording (after the vehicle on the car, so it reads the inputs each step
    /// used), the finish's stars, the parking aids the player has on, the ghost of the best run and the F9 report.
    /// </summary>
    private static void Aids(GameObject car, BuiltLevel built, int mode, int level)
    {
        car.AddComponent<AttemptRecorder>();
        car.AddComponent(new ParkingJudge { mode = mode, level = level, par = built.Level.ParTime, bays = built.Level.Finishes });
        var dims = car.GetComponent<Content.Cars.CarParts>()?.Dimensions;
        var half = dims is null ? new Vector2(0.92f, 2.25f) : new Vector2(dims.Width * 0.5f, dims.Length * 0.5f);
        if (ParkingAidSettings.SensorsOn(mode, level)) car.AddComponent(new ParkingSensors { halfSize = half });
        if (ParkingAidSettings.GuidesOn()) car.AddComponent(new GuideLines { halfWidth = half.X });
        GhostCar.For(mode, level);
        new GameObject("BugReportKey").AddComponent<BugReportKey>();
    }

    /// <summary>
    /// The lot's moving and spinning things, and the rewind recorders on its loose props. A platform's deck stays a
    /// fixed collider: the car rides as the platform's child, and every physics step moves the deck and the car's
    /// body by the same step of the platform, so the tyres feel a still road. A swept deck body would also drag the
    /// car through its tyres and carry it twice as far.
    /// </summary>
    private static void TrackObjects(BuiltLevel built)
    {
        var records = built.Level.Platforms;
        for (var i = 0; i < built.Platforms.Count; i++)
        {
            var platform = built.Platforms[i];
            var motion = platform.AddComponent(new PlatformMotion { travel = i < records.Count ? records[i].Travel : Vector3.Zero });
            motion.Enabled = false;
            platform.Transform.Find("Pad")?.GameObject.AddComponent<Rotator>();
        }
        foreach (var spinner in built.Spinners) spinner.AddComponent<Rotate>();
        // Coins turn on the spot too, so they catch the light and read as pick-ups from afar.
        foreach (var coin in built.Coins) coin.AddComponent<Rotate>();
        foreach (var prop in built.Obstacles)
            if (prop.GetComponent<Rigidbody>() is not null) prop.AddComponent<TimeBody>();
    }

    /// <summary>
    /// What the stages and scene triggers switch: the guide arrows and stage hurdles by index, the group a stage
    /// clears away, and the box a zone tagged ep makes see-through.
    /// </summary>
    private static void StageContent(Gmanager gm, BuiltLevel built)
    {
        gm.mode2_arrows = [.. built.Arrows];
        gm.mode2_animtor_hurdles = [.. built.StageHurdles];
        gm.mode2_level5_hurdles = built.Cleared;
        gm.container_faded = built.SeeThrough;
        // A pale, mostly clear skin, so what stands behind the box shows through it.
        gm.faded_material = new Material("faded", new Color(0.85f, 0.88f, 0.9f, 0.22f)) { DoubleSided = true };
    }

    /// <summary>Seconds of the level intro: the camera flies in and the title card shows, then the controls appear.</summary>
    public const float IntroSeconds = 1.8f;

    /// <summary>
    /// The level intro: a camera of its own sweeps from the overview down behind the car while a title card names
    /// the level; its events hide the driving interface at the start and hand it back at the end.
    /// </summary>
    private static void Intro(BuiltLevel built, Cameras cameras, int level)
    {
        var canvas = UiFactory.Canvas("level_intro", sortOrder: 5);
        var root = canvas.Transform;

        // Each fading piece has its own group: an alpha key on a bare graphic would overwrite its own see-through colour.
        var shade = UiFactory.Backdrop(root, "shade", new Color(0, 0, 0, 0.25f));
        shade.RaycastTarget = false;
        shade.GameObject.AddComponent<CanvasGroup>();
        foreach (var (name, anchor) in new[] { ("bar_top", UiAnchor.Top), ("bar_bottom", UiAnchor.Bottom) })
        {
            var bar = UiFactory.Image(root, name, Vector2.Zero, new Vector2(0, 64), new Color(0, 0, 0, 0.85f), 0, anchor);
            bar.Rect!.SetAnchors(new Vector2(0, anchor.Y), new Vector2(1, anchor.Y));
            bar.Rect.Pivot = anchor;
            bar.Rect.SizeDelta = new Vector2(0, 64);
            bar.RaycastTarget = false;
            bar.GameObject.AddComponent<CanvasGroup>();
        }

        var card = UiFactory.Panel(root, "card", new Vector2(0, 40), new Vector2(560, 170), color: new Color(0.04f, 0.07f, 0.14f, 0.78f));
        card.RaycastTarget = false;
        card.GameObject.AddComponent<CanvasGroup>();
        var c = card.Transform;
        UiFactory.Label(c, "mode", LevelPanel.HeaderFor(MainMenu.current_mode), new Vector2(0, 52), new Vector2(520, 30), UiTheme.FontBody, TextAlign.Center, UiTheme.Accent, bold: true);
        var title = UiFactory.Label(c, "title", $"LEVEL {level}", new Vector2(0, 4), new Vector2(520, 64), UiTheme.FontTitle, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        title.Shadow = true;
        UiFactory.Label(c, "name", built.Level.Name, new Vector2(0, -50), new Vector2(520, 34), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted).AutoFit = true;

        var go = canvas.GameObject;
        var view = new GameObject("intro_camera");
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = cameras.chase.GetComponent<Camera>()?.FieldOfView ?? 50f;
        // Over the chase and rear-view pictures while it flies.
        cam.Priority = 40;
        go.AddComponent(new IntroSweep { view = view, from = built.OverviewCamera.Transform, to = cameras.chase.Transform, seconds = IntroSeconds - 0.2f });
        go.AddComponent<Desi_rcc>();

        var t = IntroSeconds;
        var anim = go.AddComponent<UiAnimator>();
        anim.AddClip(new UiClip("intro", t)
            .Track(UiProperty.Alpha, "card", UiKey.At(0f, 0f), UiKey.At(0.35f, 1f, Ease.OutQuad), UiKey.At(t - 0.45f, 1f), UiKey.At(t - 0.1f, 0f, Ease.InQuad))
            .Track(UiProperty.Scale, "card", UiKey.At(0f, new Vector2(0.86f, 0.86f)), UiKey.At(0.4f, Vector2.One, Ease.OutBack))
            .Track(UiProperty.Alpha, "shade", UiKey.At(0f, 1f), UiKey.At(t - 0.6f, 1f), UiKey.At(t, 0f, Ease.InQuad))
            .Track(UiProperty.Alpha, "bar_top", UiKey.At(0f, 1f), UiKey.At(t - 0.5f, 1f), UiKey.At(t, 0f))
            .Track(UiProperty.Alpha, "bar_bottom", UiKey.At(0f, 1f), UiKey.At(t - 0.5f, 1f), UiKey.At(t, 0f))
            .Event(0f, nameof(Desi_rcc.start_point))
            .Event(t * 0.5f, nameof(Desi_rcc.distance_plus))
            .Event(t, nameof(Desi_rcc.end_point)), "intro");
        anim.Finished += _ => { if (go is { IsDestroyed: false }) go.SetActive(false); };
        anim.SetTrigger("intro");
    }

    /// <summary>
    /// In Time Attack and Snow the level manager picks day or night by level number; where the lot was drawn in the
    /// other light, it is lit again to match (sky, lamps, snowfall) and keeps the manager's ambient colour.
    /// </summary>
    private static void FollowManagersLight(Engine engine, Gmanager gm, BuiltLevel built, int mode)
    {
        if (mode is not (4 or 5) || gm.ground_material is null) return;
        // The manager's night look hides the main ground for the night ground; its day look shows it.
        var managerNight = !gm.ground_material.ActiveSelf;
        var lotNight = built.Look is LevelLook.Night or LevelLook.SnowNight;
        if (managerNight == lotNight) return;
        var snow = mode == 5 || built.Look is LevelLook.Snow or LevelLook.SnowNight;
        var s = RenderSettings.Of(engine);
        var ambient = s.AmbientSkyColor;
        built.ApplyLook(managerNight ? (snow ? LevelLook.SnowNight : LevelLook.Night) : (snow ? LevelLook.Snow : LevelLook.Day));
        s.AmbientSkyColor = ambient;
        s.AmbientIntensity = WhiteAmbientShare;
    }

    /// <summary>The mode's level objects in level order: the selected one is built from its file, the others are empty places.</summary>
    private static BuiltLevel BuildLevels(Transform parent, LevelSource source, int mode, int level)
    {
        var data = source.Load(mode, level);
        var count = mode is >= 1 and <= 5 ? GameConstant.TOTAL_LEVELS[mode - 1] : 0;
        BuiltLevel? built = null;
        for (var n = 1; n <= Math.Max(count, level); n++)
        {
            if (n == level) built = LevelBuilder.Build(data, parent);
            else new GameObject($"Level{n}", parent).SetActive(false);
        }
        return built!;
    }

    /// <summary>The lot's sun and night light, and the colours the level manager puts on the ambient light by mode.</summary>
    private static void Look(Engine engine, Gmanager gm, BuiltLevel built, int mode)
    {
        var s = RenderSettings.Of(engine);
        var night = built.Look is LevelLook.Night or LevelLook.SnowNight;
        var snow = built.Look is LevelLook.Snow or LevelLook.SnowNight;
        gm.dir_light = built.Sun;
        gm.dark_light = built.NightLight;
        var nightAmbient = night ? s.AmbientSkyColor : snow ? SnowNightAmbient : NightAmbient;
        gm.night_mode_clor = night ? nightAmbient : Dusk;
        if (mode is 4 or 5)
        {
            s.AmbientIntensity = WhiteAmbientShare;
            var k = 1f / WhiteAmbientShare;
            gm.sky_color = new Color(nightAmbient.R * k, nightAmbient.G * k, nightAmbient.B * k);
        }
        else gm.sky_color = nightAmbient;
    }

    /// <summary>
    /// The main ground is the lot's paving. The night grounds of modes 4 and 5 are copies of it that the level
    /// manager shows instead of it at night; the ground tables are the lot's palette by ground index.
    /// </summary>
    private static void Grounds(Gmanager gm, BuiltLevel built, int mode)
    {
        gm.levels_materials = [.. LotMaterials.GroundPalette(LevelLook.Day)];
        gm.for_mode_5 = [.. LotMaterials.GroundPalette(LevelLook.Snow)];
        gm.ground_material = built.GroundObject;
        gm.ground_material2 = NightGround(built, "ground_material2", mode == 4);
        gm.ground_material3 = NightGround(built, "ground_material3", mode == 5);
    }

    private static GameObject NightGround(BuiltLevel built, string name, bool paved)
    {
        var ground = new GameObject(name, built.Root.Transform);
        if (paved)
        {
            foreach (var piece in built.Ground)
            {
                var copy = new GameObject(piece.Name, ground.Transform);
                copy.Transform.LocalPosition = piece.Transform.LocalPosition;
                copy.Transform.LocalRotation = piece.Transform.LocalRotation;
                copy.AddComponent(new MeshRenderer { Mesh = piece.Mesh, Material = built.Materials.Ground, CastShadows = false });
            }
        }
        ground.SetActive(false);
        return ground;
    }

    /// <summary>The rear-view camera on the car's camera mount, and the engine sound under the player's ceiling.</summary>
    private static void FitCar(GameObject car)
    {
        var holder = car.Transform;
        for (var i = 0; i < 3 && holder.ChildCount > 0; i++) holder = holder.GetChild(0);
        if (holder.Find("Camera")?.GameObject is { } rear)
        {
            var cam = rear.GetComponent<Camera>() ?? rear.AddComponent<Camera>();
            cam.Viewport = LevelHud.RearView;
            cam.Priority = 20;
            cam.FieldOfView = 62f;
            rear.AddComponent<RearView>();
            rear.SetActive(false);
        }

        var engineSound = car.AddComponent<AudioSource>();
        engineSound.Clip = AudioController.Instance?.engineOn;
        engineSound.Loop = true;
        if (car.GetComponent<VehicleController>() is { } v)
        {
            v.EngineSound = engineSound;
            v.MaxEngineSoundVolume = Prefs.GetFloat("sound", 0.25f);
        }
    }

    internal sealed record Cameras(came chase, ob orbit, CameraSwitch switcher);

    private static Cameras BuildCameras(Transform car, Gmanager gm)
    {
        var rig = new GameObject("rcc_camera");
        gm.rcc_camera = rig;

        var chaseObj = new GameObject("ChaseCamera", rig.Transform);
        var chaseCam = chaseObj.AddComponent<Camera>();
        chaseCam.FieldOfView = 50f;
        var chase = chaseObj.AddComponent(new came { playerCar = car, distance = 7.5f, height = 3.2f, heightOffset = 1f });
        chaseObj.AddComponent(new ChaseClearance { target = car, look_height = chase.heightOffset });

        var orbitObj = new GameObject("OrbitCamera", rig.Transform) { Tag = "MainCamera" };
        var orbitCam = orbitObj.AddComponent<Camera>();
        orbitCam.FieldOfView = 55f;
        var orbit = orbitObj.AddComponent(new ob { distance = 7f });

        var switcher = rig.AddComponent(new CameraSwitch { chase = chaseCam, orbit = orbitCam });
        return new Cameras(chase, orbit, switcher);
    }

    /// <summary>Starts the chase camera where it would settle behind a car at rest (1 m under its height), looking at the car.</summary>
    private static void BehindTheCar(came chase, Transform car)
    {
        var back = car.Forward with { Y = 0 };
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var t = chase.Transform;
        t.Position = car.Position - back * chase.distance + new Vector3(0, chase.height - 1f, 0);
        t.LookAt(car.Position + new Vector3(0, chase.heightOffset, 0));
    }

    /// <summary>
    /// What the player sees when the level cannot be loaded: which level, by its short name, and the way back. The
    /// file's path and what is wrong with it are in the log.
    /// </summary>
    private static void BuildError(int mode, int level)
    {
        var message = LevelPopups.ShortName(mode, level);
        var canvas = UiFactory.Canvas("LevelErrorCanvas");
        var root = canvas.Transform;
        var bg = UiFactory.Backdrop(root, "Background", Color.White);
        bg.Picture = SceneArt.MenuBackground();
        UiFactory.Backdrop(root, "Shade", UiTheme.Dim);
        var card = UiFactory.Panel(root, "Card", Vector2.Zero, new Vector2(780, 420));
        var c = card.Transform;
        UiFactory.Icon(c, "Icon", Icons.ErrorOutline, new Vector2(0, 140), 64, UiTheme.Danger);
        var title = UiFactory.Label(c, "Title", $"{LevelPanel.HeaderFor(mode)}  ·  LEVEL {level} CANNOT BE OPENED", new Vector2(0, 80), new Vector2(720, 50), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        title.AutoFit = true;
        UiFactory.Label(c, "Hint", "The level's file is damaged or missing:", new Vector2(0, 30), new Vector2(700, 36), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        var text = UiFactory.Label(c, "Message", message, new Vector2(0, -30), new Vector2(700, 80), UiTheme.FontBody, TextAlign.Center, UiTheme.Accent, bold: true);
        text.Wrap = true;
        text.AutoFit = true;
        var exit = new GameObject("LevelExit").AddComponent<LevelExit>();
        UiFactory.PrimaryButton(c, "levelselection", "BACK TO LEVELS", new Vector2(0, -135), new Vector2(340, 72), Icons.ArrowBack).Bind(exit.ToLevelList);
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
