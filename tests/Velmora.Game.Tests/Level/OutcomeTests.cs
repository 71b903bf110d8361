/*
 * Checks how a level ends: a finish trigger or a direct call such as comp_level or fail_levl goes
 * in, and stored keys, coins, logged events and visible panels are read back. Each test builds its
 * own LevelFixture, starts a mode and level, then steps game time with Seconds or Frame, because
 * panels open after delays. Enter goes through the static col.cl, so Start has to run first. Store
 * values are seeded after Start and before the ending they affect.
 */
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Platform.Core;

namespace Velmora.Game.Tests.Level;

public sealed class OutcomeTests
{
    /// <summary>
    /// Counts from the whole recent log, so a test that expects one more event takes a baseline
    /// first.
    /// </summary>
    private static int Events(LevelFixture f, string name) => f.Game.Analytics.Recent.Count(e => e.Name == name);

    /// <summary>
    /// Calls the trigger handler directly with an object that has only a tag, so no collider or
    /// physics step is involved.
    /// </summary>
    private static void Enter(string tag) => col.cl!.Entered(new GameObject("zone") { Tag = tag });

    /// <summary>
    /// A null key skips the store check. The last row expects one CompleteLevel event but no coins:
    /// at Classic 5 the rating question holds back the payment until it is answered.
    /// </summary>
    [Theory]
    [InlineData(1, 20, "Finish", "20wala", 50, 1)]
    [InlineData(4, 10, "Finish", "10wala5", 50, 1)]
    [InlineData(2, 10, "Finish2", "10wala", 50, 0)]
    [InlineData(3, 10, "Finish2", "10wala4", 50, 0)]
    [InlineData(2, 4, "Finish", null, 50, 1)]
    [InlineData(4, 10, "Finish2", "level4", 0, 0)]
    [InlineData(1, 5, "Finish", null, 0, 1)]
    public void Entering_a_finish_unlocks_pays_and_logs_by_mode_and_level(int mode, int level, string tag, string? key, int coins, int completeEvents)
    {
        using var f = new LevelFixture();
        var gm = f.Start(mode, level);
        f.Store.SetInt("coins", 1000);

        Enter(tag);
        Assert.True(col.cl!.oneee);
        Assert.True(f.Body.IsKinematic);
        // "level4" holds the level reached, here 10, while the other keys are flags set to 1.
        if (key is not null) Assert.Equal(key == "level4" ? 10 : 1, f.Store.GetInt(key));
        if (key == "20wala") Assert.Equal(1, f.Store.GetInt("shareit"));
        Assert.Equal(1000 + coins, f.Store.GetInt("coins"));
        Assert.Equal(completeEvents, Events(f, "CompleteLevel"));
        if (mode == 4) Assert.True(gm.istime_stop);
        // Time Attack's last level opens the popup straight away; the others wait for the congratulation.
        Assert.Equal(mode == 4 && tag == "Finish2", LevelFixture.Shown(gm.level_complete));

        // Only the first finish counts, whichever tag the second one has.
        Enter("Finish");
        Enter("Finish2");
        Assert.Equal(1000 + coins, f.Store.GetInt("coins"));
        Assert.Equal(completeEvents, Events(f, "CompleteLevel"));
    }

    /// <summary>
    /// The checks bracket both delays: the congratulation is hidden at 0.2 s and shown at 0.3 s,
    /// the popup hidden at 1.2 s and shown at 1.3 s.
    /// </summary>
    [Fact]
    public void Completion_pays_at_once_congratulates_at_025_s_and_opens_the_popup_at_125_s_with_an_interstitial()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 3);
        f.Store.SetInt("level2", 2);
        f.Store.SetInt("coins", 40);

        gm.comp_level();
        // 40 seeded coins plus the 50 paid, before any frame has run.
        Assert.Equal(90, f.Store.GetInt("coins"));
        Assert.Equal(3, f.Store.GetInt("level2"));
        Assert.False(LevelFixture.Shown(gm.rcc_R_hud));

        f.Seconds(0.2);
        Assert.False(LevelFixture.Shown(gm.extra_panel));
        f.Seconds(0.1);
        Assert.True(LevelFixture.Shown(gm.extra_panel));
        var messages = gm.extra_panel!.Transform.GetChild(0).GetChild(0);
        Assert.Single(messages.Children, m => m.GameObject.ActiveSelf);

        f.Seconds(0.9);
        Assert.False(LevelFixture.Shown(gm.level_complete));
        // Taken at 1.2 s, so the one extra event must come with the popup and not with the
        // completion itself.
        var adsBefore = Events(f, "ShowAds");
        f.Seconds(0.1);
        Assert.True(LevelFixture.Shown(gm.level_complete));
        Assert.False(LevelFixture.Shown(gm.extra_panel));
        Assert.Equal(adsBefore + 1, Events(f, "ShowAds"));
        Assert.Equal("90", pupComplete.popup!.total_coins!.Value);

        // A second completion while the popup shows does nothing.
        gm.comp_level();
        Assert.Equal(90, f.Store.GetInt("coins"));
    }

    /// <summary>
    /// Finishing level 3 must not lower a stored 7. Coins are not seeded, so the 50 is this payment
    /// alone.
    /// </summary>
    [Fact]
    public void Completing_a_level_again_pays_again_and_keeps_the_higher_progress()
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        f.Store.SetInt("level1", 7);
        gm.comp_level();
        Assert.Equal(50, f.Store.GetInt("coins"));
        Assert.Equal(7, f.Store.GetInt("level1"));
    }

    [Fact]
    public void The_first_completion_of_mode_1_level_10_gives_car_1_before_the_popup()
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 10);
        gm.comp_level();
        // Well past the 1.25 s at which the completion popup would open; here it waits for the car
        // panel to be closed.
        f.Seconds(2);
        Assert.Equal(1, f.Store.GetInt("car1"));
        Assert.True(LevelFixture.Shown(gm.car_rewarded_panel));
        Assert.False(LevelFixture.Shown(gm.level_complete));
        gm.for_car_level10_close();
        Assert.True(LevelFixture.Shown(gm.level_complete));
    }

    [Fact]
    public void After_the_finish_a_failing_contact_does_not_open_the_failure_popup()
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        Enter("Finish");
        // Puts the failure between the congratulation at 0.25 s and the popup at 1.25 s, while the
        // completion is still pending.
        f.Seconds(0.3);
        gm.fail_levl();
        // Longer than the 0.75 s failure delay, so a wrongly scheduled failure popup would show by
        // now.
        f.Seconds(2);
        Assert.True(LevelFixture.Shown(gm.level_complete));
        Assert.False(LevelFixture.Shown(gm.level_fail));
    }

    /// <summary>
    /// If each call restarted the delay, calls made every frame would keep the popup from ever
    /// opening.
    /// </summary>
    [Fact]
    public void Many_failing_calls_open_one_failure_popup_075_s_after_the_first()
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        var adsBefore = Events(f, "ShowAds");

        // The clock's way: a call every frame. 0.70 s after the first, no popup yet.
        for (var i = 0; i < 42; i++)
        {
            gm.fail_levl();
            f.Frame();
            Assert.False(LevelFixture.Shown(gm.level_fail));
        }
        Assert.False(LevelFixture.Shown(gm.rcc_R_hud));
        // Runs on to frame 102, about 1.7 s, well past the delay.
        for (var i = 0; i < 60; i++)
        {
            gm.fail_levl();
            f.Frame();
        }
        Assert.True(LevelFixture.Shown(gm.level_fail));
        f.Seconds(1);
        // Once the popup shows, a further failure neither reschedules nor reopens it.
        gm.fail_levl();
        Assert.False(gm.IsInvoking(nameof(Gmanager.showFail)));
        Assert.Equal(adsBefore + 1, Events(f, "ShowAds"));
    }

    [Fact]
    public void A_scene_object_with_a_fuse_fails_the_level_when_it_ends()
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        var fuse = new GameObject("fuse");
        // Inactive until the component is in place, so the 0.5 s fuse is timed from activation:
        // still active at 0.4 s, gone by 0.6 s.
        fuse.SetActive(false);
        fuse.AddComponent(new Failedd { isfalseonly = true, DestroyAfter = 0.5f });
        fuse.SetActive(true);
        f.Seconds(0.4);
        Assert.True(fuse.ActiveSelf);
        f.Seconds(0.2);
        Assert.False(fuse.ActiveSelf);
        // Now 1.4 s in, past the fuse's 0.5 s plus the 0.75 s failure delay.
        f.Seconds(0.8);
        Assert.True(LevelFixture.Shown(gm.level_fail));
    }

    /// <summary>
    /// Rows whose level stays the same, such as mode 1 level 5, are those where no skip is offered.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 5)]
    [InlineData(1, 5, 5)]
    [InlineData(2, 8, 9)]
    [InlineData(3, 4, 4)]
    [InlineData(4, 6, 7)]
    public void A_rewarded_skip_moves_on_only_where_offered_and_pays_nothing(int mode, int level, int after)
    {
        using var f = new LevelFixture();
        var gm = f.Start(mode, level);
        // Starts above zero so that the reset, expected in mode 4 only, can be seen.
        Gmanager.failcounter = 2;
        gm.level_skip();
        Assert.Equal(after, MainMenu.currentlevel);
        Assert.Equal(0, f.Store.GetInt("coins"));
        // KEY_LV counts from 0 and modes from 1. A skip leaves the stored progress untouched.
        Assert.Equal(0, f.Store.GetInt(GameConstant.KEY_LV[mode - 1]));
        Assert.Equal(mode == 4 ? 0 : 2, Gmanager.failcounter);
    }
}
