/*
 * Builds the about popup in code and returns its root. Build puts pupAboutUs and FEED on that
 * root, lays out labels and buttons on the popup's body, and binds each button to a method of one
 * of the two scripts. The class keeps no state: the version text is read once, while the popup is
 * being built.
 */
using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>The menu's about popup: name, version and credits; two paid visits; policy, more games, rate and feedback.</summary>
internal static class AboutPanel
{
    /// <summary>The bundled fonts and their licences; the licence texts ship beside them in content/fonts.</summary>
    public const string Credits =
        "Made by Velmora Games.\n" +
        "Fonts: Inter, by The Inter Project Authors (SIL Open Font License 1.1); " +
        "Material Icons, by the Material Design Authors (Apache License 2.0). " +
        "The licence texts are in the game's content/fonts folder.";

    public static GameObject Build(MainMenu menu, Transform root)
    {
        var p = MenuWidgets.Popup(root, "about_us_panel", "ABOUT VELMORA", new Vector2(800, 520), () => menu.Buttons("back"));
        var about = p.Root.AddComponent<pupAboutUs>();
        var feed = p.Root.AddComponent<FEED>();
        var b = p.Body.Transform;
        var version = Version();
        UiFactory.Label(b, "Name", "VELMORA", new Vector2(0, 150), new Vector2(600, 56), UiTheme.FontTitle, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        UiFactory.Label(b, "Version", $"Version {version}", new Vector2(0, 112), new Vector2(600, 30), UiTheme.FontCaption, TextAlign.Center, UiTheme.Accent);
        var credits = UiFactory.Label(b, "Credits", Credits, new Vector2(0, 42), new Vector2(700, 104), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted);
        credits.Wrap = true;

        // Both visit buttons are also stored in the script's fields, because pupAboutUs enables
        // and disables them through those; they have to be set before its Start for paid visits to
        // show as disabled. The "+100" is only label text, and the payment itself is made by
        // Visits.Pay.
        about.fb_btn = UiFactory.Button(b, "fb_btn", "SOCIAL PAGE  +100", new Vector2(-176, -50), new Vector2(340, 64), UiButtonStyle.Secondary, Icons.ThumbUp).Bind(about.FBClick);
        about.yt_btn = UiFactory.Button(b, "yt_btn", "VIDEOS  +100", new Vector2(176, -50), new Vector2(340, 64), UiButtonStyle.Secondary, Icons.Videocam).Bind(about.YTClick);
        // Four buttons 174 wide stand 180 apart, which leaves gaps of 6; the row spans -357 to
        // 357, so a wider button or a fifth one needs new positions.
        var row = -132f;
        UiFactory.Button(b, "policy", "PRIVACY", new Vector2(-270, row), new Vector2(174, 58), UiButtonStyle.Neutral, Icons.Lock).Bind(about.PolicyClick);
        UiFactory.Button(b, "more_games", "MORE GAMES", new Vector2(-90, row), new Vector2(174, 58), UiButtonStyle.Neutral, Icons.VideogameAsset).Bind(about.MoregameClick);
        UiFactory.Button(b, "rate_game", "RATE", new Vector2(90, row), new Vector2(174, 58), UiButtonStyle.Neutral, Icons.Star).Bind(about.RateClick);
        UiFactory.Button(b, "feedback", "FEEDBACK", new Vector2(270, row), new Vector2(174, 58), UiButtonStyle.Neutral, Icons.Help).Bind(feed.EmailUs);
        return p.Root;
    }

    /// <summary>
    /// Falls back to a fixed text when the device lookup throws InvalidOperationException, so the
    /// popup can still be built; other exceptions pass through to Build's caller.
    /// </summary>
    private static string Version()
    {
        try
        {
            return App.Device.Version;
        }
        catch (InvalidOperationException)
        {
            return "1.0.0";
        }
    }
}
