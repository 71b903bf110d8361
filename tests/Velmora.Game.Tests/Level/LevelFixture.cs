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

/// <summary>A level scene built by the real builder in the headless host, with the level statics put back first.</summary>
internal sealed class LevelFixture : IDisposable
{
    public LevelFixture(ISavedStateStore? store = null, GameSettings? settings = null)
    {
        ResetLevelStatics();
        Game = new GameFixture(store, settings: settings);
        Game.Engine.Scenes.CancelPendingLoad();
        // Every level of a mode is played on that mode's first lot here: the rules under test hang on the level number, not the lot.
        Game.Engine.SetService(new LevelSource((mode, _) => LevelLibrary.LoadFile(LevelLibrary.PathFor(mode, 1))));
    }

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

    public void Frame() => Game.Host.RunFrame();

    public void Frames(int n) => Game.Host.RunFrames(n);

    public void Seconds(double s) => Game.Host.RunSeconds(s);

    public static bool Shown(GameObject? go) => go is { IsDestroyed: false, ActiveInHierarchy: true };

    public static void ResetLevelStatics()
    {
        Gmanager.time_limit = 0f;
        Gmanager.failcounter = 0;
        Checkpoints.ResetRevival();
        ob.obi = null;
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Game.Dispose();
        ResetLevelStatics();
    }
}
