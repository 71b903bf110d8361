/*
 * Plays the end of a real level with ads that fill, from the interstitial through the held-back
 * buttons to the double-coins reward. Level supplies short ad times, each test adds the ad manager
 * before the level starts, and the waits are chosen just before or after those times. The first
 * test follows the coin balance through a skipped and a fully watched ad; the second checks that
 * the promotion banner does not cover the popup and goes away on leaving. Popup state is read
 * through the static pupComplete.popup.
 */
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Rewards;
using Velmora.Game.Tests.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.UI;
using System.Numerics;

namespace Velmora.Game.Tests.Rewards;

/// <summary>
/// The completion popup of a real level with the ad stand-in filling: the interstitial after the finish, the
/// buttons it holds back, and the double-coins reward watched through a live rewarded ad.
/// </summary>
public sealed class LiveAdLevelTests
{
    /// <summary>
    /// Used both in the settings and in the waits, so the half-watched and fully watched cases
    /// follow if it changes.
    /// </summary>
    private const float RewardedSeconds = 2f;

    private static LevelFixture Level() => new(settings: new GameSettings
    {
        SplashSeconds = 0.5f,
        LoadingSeconds = 0.5f,
        Ads = new AdSettings { Fill = true, ReadySeconds = 0.5f, InterstitialCloseSeconds = 1f, RewardedSeconds = RewardedSeconds },
    });

    private static DesktopAdPlatform Ads(LevelFixture f) => (DesktopAdPlatform)f.Engine.GetService<IAdPlatform>()!;

    /// <summary>
    /// Valid once the completion popup has started; before that the static popup may be null.
    /// </summary>
    private static bool NextInteractable() => pupComplete.popup!.btnNext!.Interactable;

    [Fact]
    public void The_interstitial_holds_the_buttons_until_2_s_after_it_closes_and_double_coins_pays_150_once_per_completion()
    {
        using var f = Level();
        // The manager must exist before the level ends, since the interstitial after the finish
        // goes through it.
        new GameObject("AdsManager").AddComponent<_ads_manager>();
        var gm = f.Start(1, 3);
        f.Store.SetInt("coins", 40);
        f.Seconds(1);

        gm.comp_level();
        f.Seconds(1.3);
        var ads = Ads(f);
        Assert.True(LevelFixture.Shown(gm.level_complete));
        Assert.Equal(AdFormat.Interstitial, ads.ShowingFormat);
        Assert.False(NextInteractable());

        // Past the 1 s close time; an earlier Close would return false.
        f.Seconds(1.1);
        Assert.True(ads.Close());
        // 1.9 s after closing the buttons are still held; 0.2 s more makes 2.1 s and they are
        // free.
        f.Seconds(1.9);
        Assert.False(NextInteractable());
        f.Seconds(0.2);
        Assert.True(NextInteractable());
        // The 40 coins from the start plus 50 for completing the level.
        Assert.Equal(90, f.Store.GetInt("coins"));

        // Closed early the rewarded ad is a skip: nothing is paid.
        f.Seconds(0.6);
        // The pause before this press is longer than the 0.5 s an ad needs to become ready;
        // pressing sooner could find none to show.
        pupComplete.popup!.doubleCoin();
        f.Frame();
        Assert.Equal(AdFormat.Rewarded, ads.ShowingFormat);
        // Half of the 2 s length, so closing now counts as a skip.
        f.Seconds(RewardedSeconds / 2);
        Assert.True(ads.Close());
        f.Seconds(0.3);
        Assert.Equal(90, f.Store.GetInt("coins"));

        // Watched to the end it pays once, and the popup's balance follows.
        f.Seconds(0.6);
        pupComplete.popup!.doubleCoin();
        f.Frame();
        Assert.Equal(AdFormat.Rewarded, ads.ShowingFormat);
        // The extra 0.1 s makes sure the end of the ad has been reached before it is closed.
        f.Seconds(RewardedSeconds + 0.1);
        Assert.True(ads.Close());
        f.Seconds(0.5);
        // 90 plus the reward of 150.
        Assert.Equal(240, f.Store.GetInt("coins"));
        Assert.Equal("240", pupComplete.popup!.total_coins!.Value);
        // A further second gives a late second payment the chance to show up.
        f.Seconds(1);
        Assert.Equal(240, f.Store.GetInt("coins"));

        // The offer is spent: its button goes out, and neither a press nor a further reward pays again.
        Assert.False(pupComplete.popup!.btnDouble!.Interactable);
        pupComplete.popup!.doubleCoin();
        f.Frame();
        Assert.False(ads.IsShowing);
        // Asks for the reward directly, passing by the button, to show that the offer itself is
        // spent.
        _ads_manager.Instance!.GetReward();
        Assert.Equal(240, f.Store.GetInt("coins"));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: one ending at
    /// x = 100 is clear of one starting at 100.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1024, 768, true)]
    [InlineData(2560, 1080, false)]
    public void The_promotion_rectangle_after_an_interstitial_keeps_clear_of_the_popup_and_goes_when_the_level_is_left(int width, int height, bool complete)
    {
        using var f = Level();
        // Set before the level starts, so the popup and banner are laid out for this size.
        f.Game.Host.Input.ScreenSize = new Vector2(width, height);
        new GameObject("AdsManager").AddComponent<_ads_manager>();
        var gm = f.Start(1, 3);
        f.Seconds(1);
        // The rows cover both endings, a completed level and a crash into a wall, at narrow and
        // wide screen shapes.
        if (complete) gm.comp_level();
        else gm.fail_levl(FailureKind.Wall);
        f.Seconds(1.5);
        var ads = Ads(f);
        f.Seconds(1.1);
        Assert.True(ads.Close());
        f.Frames(3);
        // Closing the interstitial is what brings up the secondary network's rectangle.
        Assert.True(ads.IsBannerShown(AdNetwork.Secondary));

        var popup = complete ? gm.level_complete! : gm.level_fail!;
        var card = popup.Transform.FindDeep("Card")!.GameObject.GetComponent<UiRect>()!.ScreenRect;
        // Single also fails if two such banners are active at once.
        var banner = f.Engine.Objects.Single(o => o.Name == "AdBanner Secondary" && o.ActiveInHierarchy).GetComponent<UiRect>()!.ScreenRect;
        Assert.False(Overlap(card, banner), $"card {card} over banner {banner}");
        // Keeping clear of the banner must not push the card off the left or right edge.
        Assert.True(card.X >= 0 && card.Right <= width, $"card {card} off a {width} px screen");

        // HOME goes through the loading scene: the rectangle must not stand over it.
        f.Seconds(2.1);
        if (complete) pupComplete.popup!.home();
        else gm.level_fail!.GetComponent<pupFail>()!.mainMenu();
        Assert.True(LevelFixture.Shown(gm.loading_panel));
        // Checked straight after the loading panel appears, with no frame run in between, so the
        // banner has to be hidden by the HOME call itself.
        Assert.False(ads.IsBannerShown(AdNetwork.Secondary));
    }
}
