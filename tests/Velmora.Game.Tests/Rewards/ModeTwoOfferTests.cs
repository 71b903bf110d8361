/*
 * Takes a rewarded-ad offer through the real menu, from the locked card to its notice, the ad and
 * the saved unlock key. Both rows take the same steps and differ only in how long the ad runs
 * before it is closed.
 */
using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Rewards;

/// <summary>The locked Modern card's notice offers the mode for a rewarded ad, watched on the ad stand-in.</summary>
public sealed class ModeTwoOfferTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Watching_the_offer_on_the_locked_modern_notice_opens_the_mode(bool watched, int open)
    {
        using var f = new GameFixture(settings: new GameSettings
        {
            Ads = new AdSettings { Fill = true, ReadySeconds = 0.2f, InterstitialCloseSeconds = 0.5f, RewardedSeconds = 1f },
        });
        f.MenuOnly();
        new GameObject("AdsManager").AddComponent<_ads_manager>();
        // ReadySeconds is 0.2, so half a second gives the ad time to load before the offer is
        // pressed.
        f.Host.RunSeconds(0.5);
        f.Click("play");
        f.Find("mode_panel").GetComponent<pupGameMode>()!.chooseMode(2);
        f.Host.RunFrame();
        Assert.True(f.Shown("only_complete"));

        f.Click("rewarde_to_unlock_mode2");
        var ads = (DesktopAdPlatform)f.Engine.GetService<IAdPlatform>()!;
        Assert.Equal(AdFormat.Rewarded, ads.ShowingFormat);
        // RewardedSeconds is 1, so 1.1 s earns the reward and 0.6 s closes the ad too early.
        f.Host.RunSeconds(watched ? 1.1 : 0.6);
        Assert.True(ads.Close());
        f.Host.RunSeconds(0.3);

        // An ad closed early must leave the key at 0 and the offer button still showing.
        Assert.Equal(open, f.Store.GetInt(GameConstant.KEY_UNLOCK_MODE_2));
        Assert.Equal(watched, f.Find("mode2").GetComponent<Button>()!.Interactable);
        Assert.Equal(watched, f.Shown("share_complete"));
        Assert.Equal(!watched, f.Shown("rewarde_to_unlock_mode2"));
    }
}
