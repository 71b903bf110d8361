/*
 * Builds, places and hides one small ad panel per network on a canvas of its own. Show leads the
 * work: it reuses the panel held in `views`, or has BuildBanner or BuildMediumRectangle assemble
 * one from the small helpers, then anchors it and makes it active. Hide only deactivates, so the
 * panel waits for the next Show. Pictures and texts come from AdArt, and a press on the button
 * goes back to the platform's OpenGame. After the canvas is destroyed IsGone turns true, and the
 * platform then makes a new instance.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Platform.Services;

/// <summary>
/// The banners of both networks: small house ads on one canvas above the game and below the full-screen ad.
/// One banner per network; showing it again moves it, or rebuilds it in another size. Kept across scene loads,
/// as a phone's banner stays until it is hidden.
/// </summary>
internal sealed class AdBanners
{
    /// <summary>
    /// Must stay lower than AdOverlay.SortOrder (32000), or banners would cover the full-screen ad.
    /// </summary>
    public const int SortOrder = 31000;

    /// <summary>Sizes in reference units of the 1280×720 design: the desktop leaderboard, and the medium rectangle.</summary>
    public static readonly Vector2 BannerSize = new(728, 90);

    public static readonly Vector2 MediumRectangleSize = new(300, 250);

    private readonly Canvas canvas;
    private readonly AdArt art;
    private readonly DesktopAdPlatform platform;
    /// <summary>
    /// Indexed by the network's numeric value, which must be 0 or 1. Size records what the view was
    /// built as, so Show can tell a move from a rebuild.
    /// </summary>
    private readonly (Image? View, AdSize Size)[] views = new (Image?, AdSize)[2];

    public AdBanners(AdArt art, DesktopAdPlatform platform)
    {
        this.art = art;
        this.platform = platform;
        canvas = UiFactory.Canvas("AdBanners", SortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
    }

    public bool IsGone => canvas.IsDestroyed;

    /// <summary>
    /// An empty slot, a destroyed view and a hidden view all count as not shown.
    /// </summary>
    public bool IsShown(AdNetwork network) => views[(int)network].View is { IsDestroyed: false } v && v.GameObject.ActiveSelf;

    /// <summary>
    /// `game` matters only when a view is built. A repeat call with the same size moves the
    /// existing view, which keeps its game, texts and button.
    /// </summary>
    public void Show(AdNetwork network, AdPosition position, AdSize size, int game)
    {
        var i = (int)network;
        if (views[i].View is { IsDestroyed: false } old && views[i].Size != size)
        {
            GameObject.Destroy(old.GameObject);
            // Emptying the slot is what makes the next check build a new view, whether or not the
            // old object already reports itself destroyed.
            views[i] = default;
        }
        if (views[i].View is not { IsDestroyed: false } view)
        {
            view = size == AdSize.Banner ? BuildBanner(network, game) : BuildMediumRectangle(network, game);
            views[i] = (view, size);
        }
        var (anchor, margin) = Anchor(position);
        var rect = view.Rect!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        // Turns the margin inward from whichever corner is used. Anchor (0, 1) with margin 12
        // gives x = 0.5 * 2 * 12 = 12 and y = -0.5 * 2 * 12 = -12. A coordinate of 0.5 gives no
        // offset.
        rect.AnchoredPosition = new Vector2((0.5f - anchor.X) * 2 * margin, (0.5f - anchor.Y) * 2 * margin);
        view.GameObject.SetActive(true);
    }

    public void Hide(AdNetwork network)
    {
        if (views[(int)network].View is { IsDestroyed: false } v) v.GameObject.SetActive(false);
    }

    /// <summary>Anchor point of a position, and the gap to the screen edge in reference units (corners only: a banner spans its edge).</summary>
    private static (Vector2 Anchor, float Margin) Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => (UiAnchor.Top, 0),
        AdPosition.Bottom => (UiAnchor.Bottom, 0),
        AdPosition.TopLeft => (UiAnchor.TopLeft, 12),
        AdPosition.TopRight => (UiAnchor.TopRight, 12),
        AdPosition.BottomLeft => (UiAnchor.BottomLeft, 12),
        AdPosition.BottomRight => (UiAnchor.BottomRight, 12),
        _ => (UiAnchor.Center, 0),
    };

    /// <summary>
    /// The zero position is only a start: Show sets anchor, pivot and position after the build.
    /// </summary>
    private Image Frame(AdNetwork network, Vector2 size)
    {
        var view = UiFactory.Image(canvas.Transform, $"AdBanner {network}", Vector2.Zero, size, UiTheme.SurfaceRaised, 14);
        view.GradientBottom = UiTheme.Background;
        view.OutlineWidth = 1.5f;
        view.OutlineColor = UiTheme.Stroke;
        view.Shadow = true;
        view.ShadowOffset = new Vector2(0, -4);
        view.ShadowSoftness = 14;
        return view;
    }

    private static void Badge(Transform parent, Vector2 at)
    {
        var badge = UiFactory.Image(parent, "AdBadge", at, new Vector2(30, 18), UiTheme.Accent, 9, UiAnchor.TopLeft);
        badge.Rect!.Pivot = UiAnchor.TopLeft;
        badge.RaycastTarget = false;
        UiFactory.Label(badge.Transform, "Text", "AD", 12, TextAlign.Center, UiTheme.OnAccent, bold: true);
    }

    /// <summary>
    /// The pivot equals the anchor, so `at` is the gap between the parent's edge and the icon's
    /// same edge.
    /// </summary>
    private Image GameIcon(Transform parent, int game, Vector2 at, float size, Vector2 anchor)
    {
        var ic = art.Icon(game);
        var img = UiFactory.Image(parent, "AdIcon", at, new Vector2(size, size), ic is null ? UiTheme.Secondary : Color.White, size * 0.22f, anchor);
        img.Rect!.Pivot = anchor;
        img.Picture = ic;
        img.RaycastTarget = false;
        var title = art.Creative.Name(game);
        // Without a picture the first letter of the name stands in, at half the icon's size. The
        // length check keeps an empty name from throwing in the slice.
        if (ic is null && title.Length > 0) UiFactory.Label(img.Transform, "Letter", title[..1].ToUpperInvariant(), size * 0.5f, TextAlign.Center, UiTheme.OnSecondary, bold: true);
        return img;
    }

    private Text Line(Transform parent, string objectName, string text, Vector2 at, float width, float fontSize, Color color, bool bold)
    {
        var t = UiFactory.Label(parent, objectName, text, at, new Vector2(width, fontSize + 8), fontSize, TextAlign.Left, color, bold, UiAnchor.Left);
        t.Rect!.Pivot = UiAnchor.Left;
        t.AutoFit = true;
        // Limits how far a long text may shrink to fit its width: 24 goes down to 16.8 at the
        // least.
        t.MinFontSize = fontSize * 0.7f;
        return t;
    }

    private void Install(Transform parent, string text, Vector2 at, Vector2 size, Vector2 anchor, int game)
    {
        var b = UiFactory.PrimaryButton(parent, "AdBannerInstall", text, at, size, null, anchor);
        b.GameObject.GetComponent<UiRect>()!.Pivot = anchor;
        // The listener captures this call's `game`, so the button stays tied to the game its view
        // was built for.
        b.OnClick.AddListener(() => platform.OpenGame(game));
    }

    /// <summary>
    /// Across the 728 units the icon takes 12 to 80, the texts 96 to 536 and the button 564 to 714.
    /// Widening one part means checking its neighbours.
    /// </summary>
    private Image BuildBanner(AdNetwork network, int game)
    {
        var view = Frame(network, BannerSize);
        var t = view.Transform;
        GameIcon(t, game, new Vector2(12, 0), 68, UiAnchor.Left);
        Line(t, "AdName", art.Creative.Name(game), new Vector2(96, 14), 440, 24, UiTheme.TextPrimary, bold: true);
        Line(t, "AdTagline", art.Creative.Tagline(game), new Vector2(96, -15), 440, 17, UiTheme.TextMuted, bold: false);
        Install(t, "PLAY", new Vector2(-14, 0), new Vector2(150, 54), UiAnchor.Right, game);
        Badge(t, new Vector2(6, -6));
        return view;
    }

    /// <summary>
    /// Measured down from the top, the picture takes 8 to 126, the icon 131 to 181 and the button
    /// 192 to 240. The icon and texts are anchored to the middle of the left edge, hence their
    /// negative y offsets.
    /// </summary>
    private Image BuildMediumRectangle(AdNetwork network, int game)
    {
        var size = MediumRectangleSize;
        var view = Frame(network, size);
        var t = view.Transform;
        var wideSize = new Vector2(size.X - 16, 118);
        var wide = UiFactory.Image(t, "AdWide", new Vector2(0, -8), wideSize, UiTheme.SurfaceHigh, 10, UiAnchor.Top);
        wide.Rect!.Pivot = UiAnchor.Top;
        wide.Picture = art.Wide(game, wideSize.X / wideSize.Y);
        wide.Color = wide.Picture is null ? UiTheme.SurfaceHigh : Color.White;
        wide.RaycastTarget = false;
        GameIcon(t, game, new Vector2(12, -31), 50, UiAnchor.Left);
        Line(t, "AdName", art.Creative.Name(game), new Vector2(72, -19), 216, 21, UiTheme.TextPrimary, bold: true);
        Line(t, "AdTagline", art.Creative.Tagline(game), new Vector2(72, -43), 216, 15, UiTheme.TextMuted, bold: false);
        Install(t, "PLAY FREE", new Vector2(0, 10), new Vector2(size.X - 24, 48), UiAnchor.Bottom, game);
        Badge(t, new Vector2(14, -14));
        return view;
    }
}
