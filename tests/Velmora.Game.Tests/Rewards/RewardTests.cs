/*
 * Checks how _ads_manager turns ad requests into payouts, logged events and banners. A static
 * request stores its reason and shows an ad on the platform held by AdsGame; after the ad closes,
 * a payee script is called or coins are added, a moment later and only if the ad was watched long
 * enough. Time moves only when a test runs it, so each result depends on the seconds run between
 * closing and checking. Calls made to payees gather in g.Calls and the balance is read from
 * g.Coins.
 */
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Game.Tests.Rewards;

public sealed class RewardTests
{
    /// <summary>
    /// A null payee expects neither a call nor coins. The two rows with coins name a label, which
    /// is checked by its text and not through g.Calls.
    /// </summary>
    [Theory]
    [InlineData(rewarde_type.paints, "rewarded_result", 0)]
    [InlineData(rewarde_type.vinyls, "rewarded_result", 0)]
    [InlineData(rewarde_type.rims, "rewarded_result", 0)]
    [InlineData(rewarde_type.mode2_unlock, "result_mode2_rewarded_press", 0)]
    [InlineData(rewarde_type.spinner_values, null, 0)]
    [InlineData(rewarde_type.rewarded_skip, "level_skip", 0)]
    [InlineData(rewarde_type.steerings, null, 0)]
    [InlineData(rewarde_type.doublethecoins, "total_coins", 150)]
    [InlineData(rewarde_type.rewarded_coins, "coin_text", 100)]
    [InlineData(rewarde_type.revive_player, "Reward_ad", 0)]
    public void Each_reason_pays_its_payee_once_and_only_after_the_ad_was_watched(rewarde_type reason, string? payee, int coins)
    {
        using var g = new AdsGame(coins: 40);
        _ads_manager.request_reward(reason, g.Logger, "test", show_first: false);
        Assert.True(g.Ads.IsShowing);

        g.WatchAndClose(AdsGame.RewardedLength + 0.1);
        // The payout comes later than the close: after 0.1 s no call and no coin may have arrived
        // yet.
        g.Seconds(0.1);
        Assert.Empty(g.Calls);
        Assert.Equal(40, g.Coins);

        g.Seconds(0.1);
        // The three extra seconds would bring out a second payout, as another entry in g.Calls or
        // a higher balance.
        g.Seconds(3);
        // A row with coins expects an empty call list. For doublethecoins the result is no call
        // and 40 + 150 = 190 coins, shown as "190" on the label.
        var expectedCalls = payee is null || coins > 0 ? [] : new[] { payee };
        Assert.Equal(expectedCalls, g.Calls);
        Assert.Equal(40 + coins, g.Coins);
        if (payee == "total_coins") Assert.Equal("190", g.Completion.total_coins!.Value);
        if (payee == "coin_text") Assert.Equal("140", g.Customisation.coin_text!.Value);
        Assert.Equal(reason, _ads_manager.last_reward);
    }

    [Fact]
    public void A_skipped_ad_pays_nothing_and_keeps_the_reason()
    {
        using var g = new AdsGame(coins: 40);
        _ads_manager.request_reward(rewarde_type.doublethecoins, g.Logger, "Double coins complete level", show_first: false);
        // Half a second short of the rewarded length, so the close counts as a skip.
        g.WatchAndClose(AdsGame.RewardedLength - 0.5);
        g.Seconds(3);

        Assert.Equal(40, g.Coins);
        Assert.Equal("", g.Completion.total_coins!.Value);
        Assert.Contains("Rewarded ad was skipped. The user should NOT be rewarded.", g.LogLines);
        // The reason outlives the skip, and a later request without one falls back on it.
        Assert.Equal(rewarde_type.doublethecoins, _ads_manager.last_reward);
    }

    [Fact]
    public void A_request_that_names_no_reason_pays_the_previous_one()
    {
        using var g = new AdsGame(coins: 40);
        _ads_manager.request_reward(rewarde_type.doublethecoins, g.Logger, "Double coins complete level", show_first: false);
        // This ad is closed too early to pay, so all it leaves behind is the stored reason.
        g.WatchAndClose(0.5);
        g.Seconds(1);

        // The customisation screen's reward button with none of its item panels open.
        _ads_manager.request_reward(null, g.Logger, "unlock color/decal/rim", show_first: false);
        g.WatchAndClose(AdsGame.RewardedLength + 0.1);
        g.Seconds(0.5);

        // 40 + 150 = 190: the request with null paid doublethecoins once, and the skipped ad added
        // nothing. Had both paid, the balance would be 340.
        Assert.Equal(190, g.Coins);
        Assert.Empty(g.Calls);
    }

    [Fact]
    public void Coins_are_saved_even_when_the_label_to_refresh_is_gone()
    {
        using var g = new AdsGame(coins: 40);
        g.Game.AllowLog("reward rewarded_coins dropped");
        // With this script gone the payout has no label to refresh, which must cost a log line and
        // not the coins.
        g.StandIns.Scripts["Modifications"] = null;
        _ads_manager.request_reward(rewarde_type.rewarded_coins, g.Logger, "Free coins main menu", show_first: true);
        g.WatchAndClose(AdsGame.RewardedLength + 0.1);
        g.Seconds(0.5);

        // The 100 coins are in the balance although the refresh was dropped.
        Assert.Equal(140, g.Coins);
        Assert.Contains(g.LogLines, l => l.Contains("reward rewarded_coins dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_pays_once()
    {
        using var g = new AdsGame(coins: 40);
        g.Game.AllowLog("reward rewarded_coins dropped");
        // The scene is replaced before the copy is made, so the test also shows that the first
        // manager outlives a load.
        g.Game.Engine.Scenes.Replace(2);
        var copy = new GameObject("AdsManager copy").AddComponent<_ads_manager>();
        g.Seconds(0.1);

        Assert.True(copy.IsDestroyed);
        Assert.Same(g.Manager, _ads_manager.Instance);
        Assert.False(g.Manager.IsDestroyed, "the first manager survived the scene load");

        _ads_manager.request_reward(rewarde_type.rewarded_coins, g.Logger, "Free coins main menu", show_first: true);
        g.WatchAndClose(AdsGame.RewardedLength + 0.1);
        g.Seconds(0.5);
        // 40 + 100 = 140. If the copy had stayed and paid as well, the balance would be 240.
        Assert.Equal(140, g.Coins);
    }

    [Fact]
    public void Instance_finds_a_manager_placed_in_the_scene_and_keeps_it_across_loads()
    {
        using var g = new AdsGame();
        // DestroyNow takes effect at once, so Instance must read null without a frame in between.
        g.Game.Engine.DestroyNow(g.Manager.GameObject);
        Assert.Null(_ads_manager.Instance);

        var placed = new GameObject("Placed").AddComponent<_ads_manager>();
        // No frame has run since the component was added, so Instance must already lead to it.
        Assert.Same(placed, _ads_manager.Instance);
        g.Game.Engine.Scenes.Replace(2);
        Assert.Same(placed, _ads_manager.Instance);
    }

    [Fact]
    public void Payees_are_reached_through_their_live_statics_and_read_empty_once_their_scene_is_gone()
    {
        using var f = new Level.LevelFixture();
        var gm = f.Start(1, 1);
        Assert.Same(gm, _ads_manager.Payees.Live(f.Engine, _ads_manager.Payees.LevelManager));

        // Scene 0 is swapped for an empty one, so the load takes the level manager away and puts
        // no other in its place.
        f.Engine.Scenes.Register(0, new SceneBuilder("empty", _ => { }));
        f.Engine.Scenes.Replace(0);
        Assert.Null(_ads_manager.Payees.Live(f.Engine, _ads_manager.Payees.LevelManager));
        // An unknown script name gives null like a payee that is gone, not an exception.
        Assert.Null(_ads_manager.Payees.Live(f.Engine, "NoSuchScript"));
    }

    [Fact]
    public void Without_fill_requests_are_logged_and_nothing_else_happens()
    {
        using var g = new AdsGame(fill: false, coins: 40);
        _ads_manager.request_reward(rewarde_type.rewarded_coins, g.Logger, "Free coins main menu", show_first: true);
        _ads_manager.request_interstitial(g.Logger, "Ad inter complete level");
        g.Manager.show_menu_banner();
        g.Seconds(5);

        Assert.False(g.Ads.IsShowing);
        Assert.False(g.Ads.IsBannerShown(AdNetwork.Primary));
        Assert.False(g.Manager.interstitial_ready());
        Assert.Equal(40, g.Coins);
        Assert.Empty(g.Calls);
        // The events are logged when an ad is requested, whether or not one can be shown, in the
        // order of the requests.
        Assert.Equal(new[] { "Reward/Free coins main menu", "Intersitial/Ad inter complete level" }, g.ShowAdsEvents);
        // A time scale of 1 shows that a request with no ad to show did not leave the game paused.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Requests_without_a_manager_or_a_platform_do_not_throw()
    {
        using var g = new AdsGame();
        GameObject.Destroy(g.Manager.GameObject);
        // Destroy is not immediate like DestroyNow, so some time runs before the requests are
        // made.
        g.Seconds(0.1);
        _ads_manager.request_reward(rewarde_type.revive_player, g.Logger, "revive player", show_first: true);
        _ads_manager.request_interstitial(g.Logger, "Ad inter fail level");
        Assert.False(g.Ads.IsShowing);
        // The reason is static and is stored even when no manager is there to show an ad.
        Assert.Equal(rewarde_type.revive_player, _ads_manager.last_reward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_closed_interstitial_asks_the_level_and_may_show_the_medium_rectangle(bool answer)
    {
        using var g = new AdsGame();
        // This is what the level will reply when the closed interstitial asks it; the reply alone
        // decides whether the rectangle appears.
        g.Level.post_inter_answer = answer;
        Assert.True(g.Manager.interstitial_ready());
        _ads_manager.request_interstitial(g.Logger, "Ad inter complete level");
        Assert.True(g.Ads.IsShowing);
        g.WatchAndClose(1.1);
        g.Seconds(0.1);

        Assert.Equal(new[] { "checkShowPostInter" }, g.Calls);
        // The rectangle belongs to the secondary network. The primary banner stays hidden with
        // either answer.
        Assert.Equal(answer, g.Ads.IsBannerShown(AdNetwork.Secondary));
        Assert.False(g.Ads.IsBannerShown(AdNetwork.Primary));
        Assert.Contains("Interstitial ad has been closed.", g.LogLines);
        Assert.Equal(new[] { "Intersitial/Ad inter complete level" }, g.ShowAdsEvents);
    }

    [Fact]
    public void The_menu_shows_the_top_banner_and_a_level_hides_both()
    {
        using var g = new AdsGame();
        // The rectangle is put up first, so the menu has to take it down and not merely add its
        // own banner.
        g.Ads.ShowBanner(AdNetwork.Secondary, AdPosition.BottomLeft, AdSize.MediumRectangle);
        g.Manager.show_menu_banner();
        Assert.True(g.Ads.IsBannerShown(AdNetwork.Primary));
        Assert.False(g.Ads.IsBannerShown(AdNetwork.Secondary));

        // The primary banner is still up, so adding the rectangle gives the level two banners to
        // hide.
        g.Ads.ShowBanner(AdNetwork.Secondary, AdPosition.BottomLeft, AdSize.MediumRectangle);
        // Mode and level are statics, set ahead of the load so that scene 3 has a level to start.
        Game.Menu.MainMenu.current_mode = 1;
        Game.Menu.MainMenu.currentlevel = 1;
        g.Game.Engine.Scenes.Replace(3);
        g.Seconds(0.1);
        Assert.False(g.Ads.IsBannerShown(AdNetwork.Primary));
        Assert.False(g.Ads.IsBannerShown(AdNetwork.Secondary));
    }
}
