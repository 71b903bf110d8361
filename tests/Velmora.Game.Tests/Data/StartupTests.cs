/*
 * Checks the global level numbering and the start-up routine of GameController on an engine with
 * desktop services. StartController installs the services with a chosen dependency status, then
 * registers and loads a scene that holds one controller. The tests step frames through host, by
 * count or, where the answer comes from a pool thread, through RunRealTime. The constructor and
 * Dispose both reset the menu selection, because the numbering test writes MainMenu's static mode
 * and level.
 */
using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Services;

namespace Velmora.Game.Tests.Data;

public sealed class StartupTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly HeadlessHost host;

    public StartupTests()
    {
        host = new HeadlessHost(engine);
        MainMenu.ResetSelection();
    }

    public void Dispose()
    {
        MainMenu.ResetSelection();
        host.Dispose();
    }

    private GameController StartController(int dependencyStatus)
    {
        // The services go in before the scene is loaded, because the controller's start-up works
        // with them.
        PlatformServices.Install(engine, new PlatformConfig { AnalyticsDependencyStatus = dependencyStatus, LaunchLinks = false });
        engine.Scenes.Register(0, new SceneBuilder("start", _ => new GameObject("controller").AddComponent<GameController>()));
        engine.Scenes.Replace(0);
        // Looked up without running a frame, so Replace has to have built the scene by the time it
        // returns.
        return GameObject.FindObjectOfType<GameController>()!;
    }

    /// <summary>
    /// Seconds of real time a pool-thread answer may take before the test gives up: only a ceiling (the wait ends with
    /// the answer), wide because a loaded machine running the other test classes can keep the pool busy for seconds.
    /// </summary>
    private const double Ceiling = 120;

    /// <summary>
    /// Steps frames until done holds or the time is up. The short sleep leaves room for the pool
    /// thread between frames, and the last call to done catches an answer that came during the
    /// final sleep.
    /// </summary>
    private bool RunRealTime(Func<bool> done, double seconds)
    {
        var until = Environment.TickCount64 + (long)(seconds * 1000);
        while (Environment.TickCount64 < until)
        {
            host.RunFrame();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    [Theory]
    [InlineData(1, 20, 20)]
    [InlineData(2, 1, 21)]
    [InlineData(3, 10, 40)]
    [InlineData(4, 1, 41)]
    [InlineData(5, 10, 60)]
    [InlineData(9, 3, 53)]
    [InlineData(0, 3, 3)]
    [InlineData(-2, 7, 7)]
    public void Global_level_number(int mode, int level, int expected)
    {
        MainMenu.current_mode = mode;
        MainMenu.currentlevel = level;
        // Levels count on through the modes: mode 3 level 10 is 20 + 10 + 10 = 40. Mode 9 counts
        // like mode 5, so level 3 is 50 + 3 = 53, while modes 0 and -2 return the level unchanged.
        Assert.Equal(expected, Utils.getLevelNumber());
    }

    [Fact]
    public void Available_dependencies_set_the_flag_and_end_the_routine_with_both_sdks_initialised_once()
    {
        var controller = StartController(0);
        Assert.True(RunRealTime(() => controller.routine_done, Ceiling));
        Assert.True(controller.analytics_ready);
        var social = (DesktopSocialSdk)App.Social;
        var runtime = (DesktopMobileRuntime)App.Runtime;
        Assert.Equal((1, 0, 1), (social.InitCalls, social.ActivateCalls, runtime.InitCalls));

        // Entering a start-up scene again only sends the app-activated signal.
        engine.Scenes.Replace(0);
        host.RunFrames(3);
        // Just the activate count moves, from 0 to 1; a second initialisation of either SDK would
        // show in the outer two numbers.
        Assert.Equal((1, 1, 1), (social.InitCalls, social.ActivateCalls, runtime.InitCalls));
    }

    [Fact]
    public void Unavailable_dependencies_write_one_error_and_the_routine_keeps_waiting()
    {
        var controller = StartController(2);
        // The check answers on a pool thread: give it real time, frame by frame.
        Assert.True(RunRealTime(() => engine.Log.Lines.Any(l => l.Level == LogLevel.Error), Ceiling), "no error line from the dependency check");
        // Sixty more frames after the error give the routine time to end wrongly or to log the
        // error again.
        host.RunFrames(60);
        Assert.False(controller.analytics_ready);
        Assert.False(controller.routine_done);
        // The line has to end with the status that was passed in, here 2.
        Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("analytics", StringComparison.OrdinalIgnoreCase) && l.Text.EndsWith('2'));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Hide_game_callback_sets_the_time_scale(bool shown, float scale)
    {
        StartController(0);
        host.RunFrames(2);
        // Half speed differs from both expected scales, so the callback must really set 0 or 1 for
        // the test to pass.
        engine.Clock.TimeScale = 0.5f;
        ((DesktopSocialSdk)App.Social).HideGameCallback!(shown);
        Assert.Equal(scale, engine.Clock.TimeScale);
    }
}
