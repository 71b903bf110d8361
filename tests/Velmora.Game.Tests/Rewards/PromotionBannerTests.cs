/*
 * Opens the completion or failure popup of a started level and compares its banner with the shared
 * ADS object. Picture, backdrop colour and opened link must all follow the same adcounter, so a
 * tap leads to the game that is pictured.
 */
using Velmora.Game.Rewards;
using Velmora.Game.Tests.Level;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Rewards;

/// <summary>The promotion banners of the completion and failure popups in the real level scene.</summary>
public sealed class PromotionBannerTests
{
    [Theory]
    [InlineData("level_complete", "complete")]
    [InlineData("level_fail", "fail")]
    public void Each_outcome_popup_draws_a_promoted_picture_and_a_tap_opens_that_game(string popup, string prefix)
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 1);
        var panel = popup == "level_complete" ? gm.level_complete! : gm.level_fail!;
        panel.SetActive(true);
        f.Frames(2);

        var ads = ADS.ads!;
        var picture = f.Game.Find($"{prefix}_base_image").GetComponent<Image>()!;
        var background = f.Game.Find($"{prefix}_ad_bg").GetComponent<Image>()!;
        Assert.True(picture.GameObject.ActiveInHierarchy);
        Assert.Same(ads.ad_sprites_mode[ads.adcounter], picture.Picture);
        // Only index 2 takes the first colour; index 0 or 1 takes the second.
        Assert.Equal(ads.adcounter == 2 ? ads.ad_bg_color[0] : ads.ad_bg_color[1], background.Color);

        Assert.True(f.Game.Ui.Click(background.GameObject));
        // The last opened link is read, so earlier ones cannot affect the check.
        Assert.Equal(ads.Links[ads.adcounter], f.Game.Device.OpenedLinks[^1]);
    }
}
