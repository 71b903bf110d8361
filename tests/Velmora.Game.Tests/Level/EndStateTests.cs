/*
 * Checks what happens around the end of an attempt and while a panel, the map, a tip or an ad
 * holds the game. The tests cause an end through the collision handler, the clock, a mine or the
 * level manager, then let simulated time pass and read the outcome, popups, coins, time scale and
 * the car's frozen state. Several of these holds can overlap, so closing one must not undo what
 * another still needs.
 */
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Rendering;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Level;

/// <summary>One end per attempt: whichever of failure and finish comes first owns it, and what follows keeps to it.</summary>
public sealed class EndStateTests
{
    /// <summary>
    /// Touch goes through the solid contact handler and Enter through the trigger handler. Both use
    /// the static col.cl, so a level has to be running.
    /// </summary>
    private static void Touch(string tag) => col.cl!.Contact(new GameObject("thing") { Tag = tag });

    private static void Enter(string tag) => col.cl!.Entered(new GameObject("zone") { Tag = tag });

    /// <summary>Fails the attempt the way the lot does: a second cone (the first is forgiven) or a wall.</summary>
    private static void Fail(string how)
    {
        if (how == "crash") Touch("crash");
        Touch(how);
    }

    /// <summary>
    /// The finish is entered with no time in between, while the failure is already recorded but the
    /// car is not yet frozen. With a checkpoint reached the revive panel takes the place of the
    /// fail popup, and the finish still pays nothing.
    /// </summary>
    [Theory]
    [InlineData("crash", "Finish", false)]
    [InlineData("walls", "Finish", false)]
    [InlineData("walls", "Finish2", false)]
    [InlineData("crash", "Finish", true)]
    public void A_finish_reached_after_a_failing_contact_neither_completes_nor_pays(string how, string finish, bool revivable)
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        if (revivable) gm.checkpoint_reached();

        Fail(how);
        // Inside the 0.05 s before the contact freezes the car, it rolls on into the finish.
        Enter(finish);
        f.Seconds(2);

        Assert.Equal(AttemptOutcome.Failed, gm.outcome);
        Assert.False(LevelFixture.Shown(gm.level_complete));
        Assert.False(LevelFixture.Shown(gm.extra_panel));
        Assert.Equal(revivable, LevelFixture.Shown(gm.revive_panel));
        Assert.Equal(!revivable, LevelFixture.Shown(gm.level_fail));
        Assert.Equal(0, f.Store.GetInt("coins"));
        Assert.Equal(0, f.Store.GetInt("level1"));
        Assert.DoesNotContain(f.Game.Analytics.Recent, e => e.Name == "CompleteLevel");
    }

    /// <summary>
    /// Closing a pause or the settings normally releases the car, so this checks that the release
    /// is withheld once the attempt has an outcome.
    /// </summary>
    [Theory]
    [InlineData(true, "resume")]
    [InlineData(true, "setting_close")]
    [InlineData(false, "resume")]
    [InlineData(false, "setting_close")]
    public void After_the_end_a_pause_or_the_settings_keep_the_car_frozen_and_coins_no_longer_pay(bool finished, string close)
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 3);
        if (finished) Enter("Finish");
        else Fail("walls");
        f.Seconds(0.1);
        Assert.True(f.Body.IsKinematic);

        gm.buttons_func(close == "resume" ? "pause" : "setting");
        gm.buttons_func(close);
        f.Frame();
        Assert.True(f.Body.IsKinematic);

        // Compared with the balance at this moment and not with zero, because a finished attempt
        // may have been paid already.
        var coins = f.Store.GetInt("coins");
        Enter("coins");
        Assert.Equal(coins, f.Store.GetInt("coins"));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("setting")]
    public void The_map_key_under_the_pause_popup_or_the_settings_panel_does_nothing(string panel)
    {
        using var f = new LevelFixture();
        var gm = f.Start(4, 2);
        gm.buttons_func(panel);
        var left = Gmanager.time_limit;
        // The time scale is read after the panel opens, so the test asks only that the map key
        // leaves it unchanged, whatever the panel set it to.
        var scale = Time.TimeScale;

        var input = f.Game.Host.Input;
        input.Hold(Key.M);
        f.Frame();
        input.Release(Key.M);
        f.Frames(30);

        Assert.False(gm.map_view_shown);
        Assert.Equal(scale, Time.TimeScale);
        Assert.True(f.Body.IsKinematic);
        // The clock is compared only under the pause popup; the settings case makes no claim about
        // it.
        if (panel == "pause") Assert.Equal(left, Gmanager.time_limit);
    }

    [Fact]
    public void Regaining_the_focus_in_the_map_view_leaves_the_map_as_it_was()
    {
        using var f = new LevelFixture();
        new GameObject("AdsManager").AddComponent<_ads_manager>();
        var gm = f.Start(1, 3);
        gm.map_check();
        Assert.True(gm.map_view_shown);

        f.Engine.PostFocus(false);
        f.Frame();
        f.Engine.PostFocus(true);
        f.Frame();
        // Regaining focus must neither open the pause popup nor restart time, because the map view
        // is what stopped it. Only closing the map brings the time scale back to 1 and frees the
        // car.
        Assert.False(LevelFixture.Shown(gm.pause_panel));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Body.IsKinematic);

        gm.map_check();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Body.IsKinematic);
    }

    [Fact]
    public void Focus_regained_while_a_full_screen_ad_shows_waits_for_the_ad_to_close()
    {
        using var f = new LevelFixture(settings: new GameSettings
        {
            Ads = new AdSettings { Fill = true, ReadySeconds = 0.5f, InterstitialCloseSeconds = 1f, RewardedSeconds = 2f },
        });
        new GameObject("AdsManager").AddComponent<_ads_manager>();
        var gm = f.Start(1, 3);
        // The ad needs 0.5 s to become ready, so one second is enough to have it loaded before the
        // level completes.
        f.Seconds(1);
        gm.comp_level();
        f.Seconds(1.4);
        var ads = (DesktopAdPlatform)f.Engine.GetService<IAdPlatform>()!;
        Assert.True(LevelFixture.Shown(gm.level_complete));
        Assert.Equal(AdFormat.Interstitial, ads.ShowingFormat);

        // The player switches windows and comes back while the ad is still up.
        f.Engine.PostFocus(false);
        f.Frame();
        f.Engine.PostFocus(true);
        f.Frame();
        Assert.Equal(0f, Time.TimeScale);

        // An interstitial can be closed after 1 s here, so this wait is what lets Close return
        // true. Simulated seconds keep passing for the ad although the game's time scale is 0.
        f.Seconds(1);
        Assert.True(ads.Close());
        f.Frames(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_time_attack_clock_holds_while_the_first_drive_camera_tip_is_open()
    {
        using var f = new LevelFixture();
        // Uses Build and ends the intro by hand, so that the camera tip opens as part of the test.
        var gm = f.Build(4, 2);
        f.Frame();
        // The intro ends as it does for a first-time player: the camera tip opens.
        Desi_rcc.desi!.end_point();
        Assert.True(LevelFixture.Shown(gm.camera_tutorial_panel));
        var left = Gmanager.time_limit;
        f.Seconds(1);
        Assert.Equal(left, Gmanager.time_limit);

        gm.camera_tutorial_panel!.Transform.FindDeep("startnow")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        f.Seconds(1);
        // Once the tip's button is clicked, a second of play must take more than half a second off
        // the clock, which shows that the hold has ended and not just paused the display.
        Assert.True(Gmanager.time_limit < left - 0.5f);
    }

    [Theory]
    [InlineData("crash", "You hit something. Try again!")]
    [InlineData("walls", "You hit a wall. Try again!")]
    [InlineData("time", "Time is up. Try again!")]
    [InlineData("mine", "A mine went off under the car. Try again!")]
    public void The_failure_popup_says_what_failed_the_attempt(string how, string text)
    {
        // The mine case needs a lot that contains a bomb, and the time case a level with a clock;
        // the two contact cases run in an ordinary level.
        using var f = how == "mine" ? TestLots.Fixture("mine 18 8") : new LevelFixture();
        var gm = f.Start(how == "time" ? 4 : 1, 2);
        switch (how)
        {
            // Leaves 0.05 s on the clock, so it runs out well within the 1.5 s wait. The mine case
            // likewise calls no handler: it moves the car onto the bomb and lets the level react.
            case "time": Gmanager.time_limit = 0.05f; break;
            case "mine": f.Car.Transform.Position = TestLots.AllTagged(f, "bomb")[0].Transform.Position; break;
            default: Fail(how); break;
        }
        f.Seconds(1.5);
        Assert.True(LevelFixture.Shown(gm.level_fail));
        Assert.Equal(text, gm.level_fail!.GetComponent<pupFail>()!.message!.Value);
    }

    [Fact]
    public void The_rear_view_goes_when_the_level_is_finished_in_reverse()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 1);
        gm.gear_value();
        f.Frame();
        var rear = gm.revers_camera[MainMenu.currnt_car]!.GetComponent<Camera>()!;
        Assert.True(rear.Enabled);

        Enter("Finish");
        f.Frame();
        // Reads the camera component itself, since finishing has to switch the rear view off
        // without a shift back to drive.
        Assert.False(rear.Enabled);
    }
}
