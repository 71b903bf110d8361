/*
 * Builds the free-coins popup and keeps its coin balance moving. Build makes the popup, puts the
 * reward, share and mail components on its root object, then binds each button to one of their
 * methods, so the paying itself happens in those components. The only link back to the display is
 * the saved "coins" value: CoinCounter reads it on each update and runs the label towards it,
 * whatever changed it.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>The menu's free-coins popup: a rewarded ad, four one-time visits and the free-code mail.</summary>
internal static class FreeCoinsPanel
{
    public static GameObject Build(MainMenu menu, Transform root)
    {
        var p = MenuWidgets.Popup(root, "free_coins_panel", "FREE COINS", new Vector2(780, 520), () => menu.Buttons("back"));
        var free = p.Root.AddComponent<pupFreeCoin>();
        var share = p.Root.AddComponent<ShareNetwork>();
        var mail = p.Root.AddComponent<Mailing>();
        // The link is taken from the engine that owns the root, so the root must already belong to
        // a running scene.
        share.link = Visits.Links(root.GameObject.Engine).GameStorePage;
        var b = p.Body.Transform;

        var balance = UiFactory.Chip(b, "Balance", Icons.MonetizationOn, Prefs.GetInt("coins").ToString("N0", CultureInfo.InvariantCulture), new Vector2(0, 165), 220, UiTheme.Gold);
        balance.GameObject.AddComponent(new CoinCounter { label = balance });
        UiFactory.Label(b, "Hint", "Each visit pays 100 coins once, when you come back to the game.", new Vector2(0, 118), new Vector2(660, 36), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted);

        free.free_btn = UiFactory.PrimaryButton(b, "free_btn", "WATCH AN AD  +100", new Vector2(0, 58), new Vector2(560, 72), Icons.OndemandVideo).Bind(free.WatchAds);
        free.yt_btn_2 = Visit(b, "yt_btn_2", "VIDEOS", Icons.Videocam, new Vector2(-172, -26)).Bind(free.YTClick);
        free.fb_btn2 = Visit(b, "fb_btn2", "SOCIAL PAGE", Icons.ThumbUp, new Vector2(172, -26)).Bind(free.FBClick);
        free.twitter_btn = Visit(b, "twitter_btn", "MICROBLOG", Icons.Language, new Vector2(-172, -104)).Bind(free.TWClick);
        free.share_btn = Visit(b, "share_btn", "SHARE", Icons.Share, new Vector2(172, -104)).Bind(free.ShareClick);
        // The share button marks the visit and shares the link at once: the player leaves to paste it.
        free.share_btn.Bind(share.shareText);
        UiFactory.Button(b, "mail_code", "ASK US FOR A FREE-COINS CODE", new Vector2(0, -170), new Vector2(460, 50), UiButtonStyle.Ghost, Icons.Redeem).Bind(mail.EmailUs);
        return p.Root;
    }

    private static Button Visit(Transform parent, string name, string label, string icon, Vector2 pos) =>
        UiFactory.Button(parent, name, $"{label}  +100", pos, new Vector2(330, 70), UiButtonStyle.Secondary, icon);
}

/// <summary>Counts a coin label up (or down) to the saved balance over a short real-time moment, so a payment is seen.</summary>
public sealed class CoinCounter : Behaviour
{
    private const float Seconds = 0.8f;

    public Text? label;
    /// <summary>
    /// NaN stands for "nothing shown yet", which no balance can equal.
    /// </summary>
    private float shown = float.NaN;
    private float from;
    private float elapsed;
    private int target = int.MinValue;

    protected override void Update()
    {
        if (label is null) return;
        var coins = Prefs.GetInt("coins");
        // The first update adopts the saved balance as it is, so opening the popup does not count
        // up from zero.
        if (float.IsNaN(shown)) shown = from = target = coins;
        if (coins != target)
        {
            // Starts from the number on screen, not from the old target, so a second payment
            // during a count carries on without a jump.
            from = shown;
            target = coins;
            elapsed = 0;
        }
        // The exact comparison of a float with a whole number works because the last step assigns
        // the target itself.
        if (shown == target) return;
        elapsed += Time.UnscaledDeltaTime;
        var t = Math.Clamp(elapsed / Seconds, 0f, 1f);
        // Eases out, fast first and slow at the end. From 100 to 200 after 0.4 s, t is 0.5, the
        // factor is 1 - 0.25 = 0.75 and the label shows 175.
        shown = t >= 1 ? target : from + (target - from) * (1 - (1 - t) * (1 - t));
        label.Value = ((int)MathF.Round(shown)).ToString("N0", CultureInfo.InvariantCulture);
    }
}
