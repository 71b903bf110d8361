using System.Numerics;
using Velmora.Game.Level;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// The promotion banners beside the completion and failure popups' cards. The popups fill them when they open
/// (the promotion component draws the picture and its background colour) and a tap opens the promoted game.
/// </summary>
internal static class PromotionBanners
{
    public static void Build(Gmanager gm, ADS ads)
    {
        if (gm.level_complete?.GetComponent<pupComplete>() is { } complete && Banner(gm.level_complete, "complete", ads, complete.clickInternalAds) is var (cImage, cBg))
        {
            ads.complete_base_image = cImage;
            ads.complete_ad_bg = cBg;
        }
        if (gm.level_fail?.GetComponent<pupFail>() is { } fail && Banner(gm.level_fail, "fail", ads, fail.clickInternalAds) is var (fImage, fBg))
        {
            ads.fail_base_image = fImage;
            ads.fail_ad_bg = fBg;
        }
    }

    /// <summary>A tall card to the right of the popup's card: the picture on top, two lines under it.</summary>
    private static (Image Picture, Image Background)? Banner(GameObject popup, string prefix, ADS ads, Action click)
    {
        if (popup.Transform.FindDeep("Card") is not { } card) return null;
        var bg = UiFactory.Panel(card, $"{prefix}_ad_bg", new Vector2(20, 0), new Vector2(224, 250), UiAnchor.Right, UiTheme.SurfaceRaised, UiTheme.RadiusMedium);
        bg.Rect!.Pivot = new Vector2(0, 0.5f);
        bg.GameObject.AddComponent<Button>().Bind(click).TargetGraphic = bg;
        var picture = UiFactory.Image(bg.Transform, $"{prefix}_base_image", new Vector2(0, -12), new Vector2(204, 110), Color.White, UiTheme.RadiusSmall, UiAnchor.Top);
        picture.Rect!.Pivot = new Vector2(0.5f, 1);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        if (ads.ad_sprites_mode.Length > 0) picture.Picture = ads.ad_sprites_mode[0];
        var title = UiFactory.Label(bg.Transform, "Promo", "More from Velmora Games", new Vector2(0, -40), new Vector2(200, 56), UiTheme.FontBody, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        title.Wrap = true;
        title.RaycastTarget = false;
        UiFactory.Label(bg.Transform, "Get", "Tap to see it in the store", new Vector2(0, -92), new Vector2(200, 28), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted).RaycastTarget = false;
        return (picture, bg);
    }
}
