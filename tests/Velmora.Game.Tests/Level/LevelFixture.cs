using Velmora.Game.Autopilot;
using Velmora.Game.Content.Levels;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Scenes;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Tests.Level;

/// <summary>
/// A level scene built by the real builder in the headless host from the level's own file. <see cref="Launch"/> starts it the way the game's --level option does, through the start-up scene.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public LevelFixture(ISavedStateStore? store = null, GameSettings? settings = null)
    {
        Game = new GameFixture(store, settings: settings);
        Game.Engine.Scenes.CancelPendingLoad();
    }

    private LevelFixture(GameFixture game) => Game = game;

    /// <summary>
    /// The level as the built game starts it for <c>--level MODE:LEVEL --car N</c> (and, with <paramref name="bot"/>,
    /// <c>--bot</c>): the shipped settings, the start-up scene with its long-lived services, the direct start into the
    /// level a frame later, the first-run tips of a fresh save. Runs frames until the level manager is live.
    /// </summary>
    public static LevelFixture Launch(int mode, int level, int car = 0, bool bot = false)
    {
        RequireFile(mode, level);
        var settings = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"), null, new Platform.Core.DeviceLog(console: false));
        var f = new LevelFixture(new GameFixture(settings: settings, launch: new LaunchRequest(mode, level, car)));
        if (bot) BotDriver.Install(f.Engine, b => f.Bot = b, planOnPool: false);
        Assert.True(f.Game.Host.RunUntil(() => Gmanager.gm is not null, 600), $"level {mode}:{level} did not start");
        return f;
    }

    /// <summary>The bot a <see cref="Launch"/> with the bot put in the level, once its drive has ended.</summary>
    public Bot? Bot { get; private set; }

    public GameFixture Game { get; }
    public Engine Engine => Game.Engine;
    public ISavedStateStore Store => Game.Store;
    public Gmanager Gm => Gmanager.gm ?? throw new InvalidOperationException("no level manager is live");
    public GameObject Car => Gm.player!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public VehicleController Vehicle => Car.GetComponent<VehicleController>()!;

    /// <summary>Builds the level scene of <paramref name="mode"/> for that level; no frame has run yet (creation and enabling are done).</summary>
    public Gmanager Build(int mode, int level, int car = 0, int driveside = 1, int carControl = 1)
    {
        BuildScene(mode, level, car, driveside, carControl);
        return Gm;
    }

    /// <summary>Builds the level scene without asking for its level manager (a level that does not load has none).</summary>
    public void BuildScene(int mode, int level, int car = 0, int driveside = 1, int carControl = 1)
    {
        // A test that hands the scene a level source of its own has its own file.
        if (Engine.GetService<LevelSource>() is null) RequireFile(mode, level);
        MainMenu.current_mode = mode;
        MainMenu.currentlevel = level;
        MainMenu.currnt_car = car;
        MainMenu.driveside = driveside;
        MainMenu.car_control = carControl;
        Engine.Scenes.Replace(mode + 2);
    }

    /// <summary>Builds the level, runs its first frame (the scene start) and cuts the intro short, as if it had played.</summary>
    public Gmanager Start(int mode, int level, int car = 0, int driveside = 1, int carControl = 1)
    {
        var gm = Build(mode, level, car, driveside, carControl);
        Frame();
        SkipIntro();
        return gm;
    }

    /// <summary>
    /// Ends the level intro now: its animation stops, its camera goes and the interface is handed back. The camera
    /// tip the intro opens for a first-time player is put away again (its key is left alone), so tests meet the
    /// level as a player does once both are out of the way.
    /// </summary>
    public static void SkipIntro()
    {
        if (Desi_rcc.desi is not { } intro) return;
        intro.GameObject.GetComponent<UiAnimator>()?.Stop();
        if (intro.GameObject.GetComponent<IntroSweep>()?.view is { IsDestroyed: false } view) view.SetActive(false);
        intro.end_point();
        intro.GameObject.SetActive(false);
        Gmanager.gm?.camera_tutorial_panel?.SetActive(false);
    }

    /// <summary>A level whose file is not there fails its test: it is never played on another lot instead.</summary>
    private static void RequireFile(int mode, int level)
    {
        var file = LevelLibrary.PathFor(mode, level);
        Assert.True(File.Exists(file), $"level {mode}:{level} has no file ({file})");
    }

    public void Frame() => Game.Host.RunFrame();

    public void Frames(int n) => Game.Host.RunFrames(n);

    public void Seconds(double s) => Game.Host.RunSeconds(s);

    public static bool Shown(GameObject? go) => go is { IsDestroyed: false, ActiveInHierarchy: true };

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Game.Dispose();
    }
}
