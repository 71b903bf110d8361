/*
 * Runs the game's launch in the headless host with chosen delays and checks the order and timing
 * of the scenes, then the percent label of the loading scene. Both tests pass their own
 * GameSettings to GameFixture and step the host until the wanted scene is active.
 */
using Velmora.Game.Data;

namespace Velmora.Game.Tests.Data;

public sealed class LaunchTests
{
    [Theory]
    [InlineData(1.5f, 2.0f)]
    [InlineData(0f, 0f)]
    public void Launch_runs_splash_then_loading_then_menu_after_the_configured_delays(float splash, float loading)
    {
        using var f = new GameFixture(settings: new GameSettings { SplashSeconds = splash, LoadingSeconds = loading });
        var seen = new List<(int Scene, double At)>();
        // Subscribed before the first frame is run, so that scene 0 is recorded as well and gives
        // the start time for the splash delay.
        f.Engine.Scenes.SceneLoaded += i => seen.Add((i, f.Engine.Clock.GameTime));
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveIndex == 2, 2000));
        Assert.Equal([0, 1, 2], seen.Select(s => s.Scene));
        // Each advance waits its delay, then an asynchronous load of a few frames.
        var asyncSlack = 5 / 60.0;
        // With a splash of 1.5 s, scene 1 must come 1.5 to about 1.583 s after scene 0.
        Assert.InRange(seen[1].At - seen[0].At, splash, splash + asyncSlack);
        Assert.InRange(seen[2].At - seen[1].At, loading, loading + asyncSlack);
    }

    [Fact]
    public void Loading_label_shows_the_bar_value_in_general_number_form()
    {
        // Five seconds of loading keep scene 1 active while the label is tested.
        using var f = new GameFixture(settings: new GameSettings { SplashSeconds = 0.1f, LoadingSeconds = 5 });
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveIndex == 1, 200));
        var percent = f.Find("LoadingCanvas").GetComponent<loadpercent>()!;
        percent.number_slider!.WholeNumbers = false;
        percent.number_slider.Value = 45.5f;
        Assert.Equal("45.5%", percent.number!.Value);
        percent.number_slider.Value = 45f;
        Assert.Equal("45%", percent.number.Value);
        f.Host.RunSeconds(1);
        Assert.EndsWith("%", percent.number.Value, StringComparison.Ordinal);
    }
}
