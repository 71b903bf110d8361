/*
 * Covers two interruptions of a level: the pause popup and the revive offer. Pause tests enter
 * through Paused, press one button, and check the time scale, the stored menu flags and the active
 * scene. Revive tests send crash contacts to the static col.cl; whether checkpoint_reached was
 * called decides if the failure leads to the offer or to the failure popup. Time scale and time
 * limit are static, so they are read without going through the fixture.
 */
using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Level;

/// <summary>The pause popup driven through its own buttons, as the player presses them.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// Searches at any depth and invokes the click handler directly, so a renamed button breaks the
    /// test with a null reference.
    /// </summary>
    private static void Press(GameObject popup, string name) =>
        popup.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Checks the paused state before handing the popup over, so a broken pause fails here and not
    /// in the test of a button.
    /// </summary>
    private static GameObject Paused(LevelFixture f)
    {
        f.Gm.pause_btn!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(LevelFixture.Shown(f.Gm.pause_panel));
        Assert.Equal(0f, Time.TimeScale);
        Assert.NotNull(f.Gm.pause_panel!.GetComponent<pupPause>()!.logger);
        return f.Gm.pause_panel!;
    }

    [Fact]
    public void Resume_closes_the_popup_and_lets_the_car_and_the_time_go_again()
    {
        using var f = new LevelFixture();
        f.Start(1, 3);
        var popup = Paused(f);
        Assert.True(f.Body.IsKinematic);

        Press(popup, "resume");
        Assert.False(LevelFixture.Shown(popup));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Body.IsKinematic);
        // A scene load takes effect on the next frame, so one has to pass before the unchanged
        // scene proves anything.
        f.Frame();
        Assert.Equal(3, f.Engine.Scenes.ActiveIndex);
    }

    /// <summary>
    /// Null means the key must stay unwritten, which differs from 0: "garage" writes showroom 1 and
    /// selection 0, while "home" writes neither.
    /// </summary>
    public static TheoryData<string, int, int?, int?, int> Ways => new()
    {
        // button, scene after one frame, "showroom", "selection", restart events logged
        { "restart", 4, null, null, 1 },
        { "levelselection", 2, 0, 1, 0 },
        { "garage", 2, 1, 0, 0 },
        { "home", 1, null, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_out_runs_the_clock_again_sets_the_menu_flags_and_loads_its_scene(string button, int scene, int? showroom, int? selection, int restarts)
    {
        using var f = new LevelFixture();
        f.Start(2, 6);
        var popup = Paused(f);

        Press(popup, button);
        // Read before any frame runs, so the click itself must restore the time scale, ahead of
        // the scene load.
        Assert.Equal(1f, Time.TimeScale);
        // GetInt gives 0 for a missing key, so KindOf is needed to tell "not written" from a
        // stored 0.
        Assert.Equal(showroom, f.Store.KindOf("showroom") is null ? null : f.Store.GetInt("showroom"));
        Assert.Equal(selection, f.Store.KindOf("selection") is null ? null : f.Store.GetInt("selection"));
        Assert.Equal(restarts, f.Game.Analytics.Recent.Count(e => e.Name == "RestartLevel"));
        f.Frame();
        Assert.Equal(scene, f.Engine.Scenes.ActiveIndex);
    }
}

/// <summary>The rewarded revival offer: the first failure after a checkpoint asks first, and asks once.</summary>
public sealed class ReviveTests
{
    /// <summary>
    /// Hands the contact straight to the handler without physics. The tests send two and check only
    /// after the second.
    /// </summary>
    private static void Crash() => col.cl!.Contact(new GameObject("cone") { Tag = "crash" });

    private static void Press(GameObject popup, string name) =>
        popup.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_failing_contact_offers_the_revive_only_after_a_checkpoint(bool passed, bool offered)
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        if (passed) gm.checkpoint_reached();

        Crash();
        Crash();
        Assert.Equal(offered, LevelFixture.Shown(gm.revive_panel));
        // Outlasts the 0.75 s failure delay, so with an offer open the failure popup is shown to
        // be held back, not just late.
        f.Seconds(1.5);
        Assert.Equal(!offered, LevelFixture.Shown(gm.level_fail));
        Assert.False(LevelFixture.Shown(gm.rcc_R_hud));
    }

    [Fact]
    public void Declining_fails_the_level_and_the_next_failure_no_longer_asks()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 4);
        gm.checkpoint_reached();
        Crash();
        Crash();
        Assert.True(gm.revive_offered);

        Press(gm.revive_panel!, "no_thanks");
        Assert.False(LevelFixture.Shown(gm.revive_panel));
        // The failure popup still comes with its delay after the offer is declined.
        f.Seconds(1);
        Assert.True(LevelFixture.Shown(gm.level_fail));
        gm.fail_levl();
        Assert.False(LevelFixture.Shown(gm.revive_panel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_attack_running_out_of_time_never_asks_and_an_offer_holds_the_clock(bool timeUp)
    {
        using var f = new LevelFixture();
        var gm = f.Start(4, 2);
        gm.checkpoint_reached();
        if (timeUp)
        {
            // Runs out within a few frames; the 1.5 s that follow also cover the failure popup's
            // delay.
            Gmanager.time_limit = 0.05f;
            f.Seconds(1.5);
            Assert.False(LevelFixture.Shown(gm.revive_panel));
            Assert.True(LevelFixture.Shown(gm.level_fail));
            return;
        }
        Crash();
        Crash();
        Assert.True(LevelFixture.Shown(gm.revive_panel));
        // Must be exactly equal a second later: the clock stands still while the offer is open.
        var left = Gmanager.time_limit;
        f.Seconds(1);
        Assert.Equal(left, Gmanager.time_limit);
        Assert.False(LevelFixture.Shown(gm.level_fail));
    }
}
