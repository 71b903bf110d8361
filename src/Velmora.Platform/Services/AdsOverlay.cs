/*
 * Supplies the ads' pictures and draws the full-screen ad. AdArt asks the AdCreative delegates for
 * a picture on first use and caches the answer. AdOverlay builds its object tree in the
 * constructor and leaves it inactive; Show fills in one game, places the controls and starts the
 * entry animation, Tick refreshes the countdown, progress and close button, and Hide deactivates
 * the canvas. Tick relies on the format stored by Show, so Show has to come first. Elapsed time is
 * passed in by the platform, whose Close has the final say on whether the ad may go.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Platform.Services;

/// <summary>The house ads' pictures, asked of the game once per kind and index and kept for the run.</summary>
internal sealed class AdArt(AdCreative creative)
{
    /// <summary>
    /// Kind is 0 for full-screen, 1 for icon and 2 for wide pictures. A stored null means the game
    /// was asked and had nothing to give. The aspect is not part of the key, so callers of Wide
    /// have to agree on one, as the medium rectangle does with 284 / 118, about 2.41.
    /// </summary>
    private readonly Dictionary<(int Kind, int Index), Picture?> cache = [];

    public AdCreative Creative => creative;

    public Picture? FullScreen(int index) => Get(0, index, creative.FullScreen);

    public Picture? Icon(int index) => Get(1, index, creative.Icon);

    /// <summary>The wide picture cut to <paramref name="aspect"/> (width / height) around its centre.</summary>
    public Picture? Wide(int index, float aspect) => Get(2, index, i => creative.Wide?.Invoke(i) is { } p ? Crop(p, aspect) : null);

    private Picture? Get(int kind, int index, Func<int, Picture?>? make)
    {
        // Wraps any index into 0 to 3 before it reaches the cache or the delegate: 5 becomes 1,
        // and -1 becomes (-1 + 4) % 4 = 3. The added 4 is needed because % keeps the sign in C#.
        index = ((index % 4) + 4) % 4;
        if (cache.TryGetValue((kind, index), out var p)) return p;
        try
        {
            // A delegate that was not set yields null, the same result as one that has no picture.
            p = make?.Invoke(index);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A delegate that throws counts as having no picture, so the ad still appears with its
            // fallback colours and letter. Running out of memory is let through.
            p = null;
        }
        // Nulls are stored too, so a missing or failing picture is not asked for again by later
        // calls.
        cache[(kind, index)] = p;
        return p;
    }

    /// <summary>
    /// Keeps the full width if the matching height fits, otherwise the full height. At aspect 2, a
    /// 400×300 source gives 400×200 from y0 = 50, while a 400×100 source would need 200 rows and so
    /// gives 200×100 from x0 = 100. `aspect` must be above zero.
    /// </summary>
    internal static Picture Crop(Picture source, float aspect)
    {
        var w = source.Width;
        var h = (int)MathF.Round(w / aspect);
        if (h > source.Height)
        {
            h = source.Height;
            w = Math.Max(1, (int)MathF.Round(h * aspect));
        }
        // Rounding can reach 0 for a very narrow source, so at least one row is kept.
        h = Math.Max(1, h);
        var x0 = (source.Width - w) / 2;
        var y0 = (source.Height - h) / 2;
        var cut = new Picture(source.Name + "_cut", w, h);
        // Copies row by row, with four array elements to a pixel. For the 400×100 source above,
        // row 0 starts at element (0 * 400 + 100) * 4 = 400 and runs for 800 elements.
        for (var y = 0; y < h; y++)
            Array.Copy(source.Pixels, ((y0 + y) * source.Width + x0) * 4, cut.Pixels, y * w * 4, w * 4);
        cut.MarkChanged();
        return cut;
    }
}

/// <summary>
/// The full-screen ad: the promoted game's picture over the whole screen, a sponsor tag, the countdown and close
/// control in the picture's calm top corner, and a card with the game's icon, name and a call to action. Built
/// once, kept across scene loads, shown and hidden. Its canvas sorts above every game canvas.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>Above every canvas of the game (and the banners).</summary>
    public const int SortOrder = 32000;

    private static readonly Color Scrim = new(0.01f, 0.02f, 0.05f, 0.92f);
    /// <summary>
    /// Used by Show to find the width of the sponsor text before sizing its tag.
    /// </summary>
    private static readonly MeasuringPainter Measure = new() { Record = false };

    private readonly Canvas canvas;
    private readonly AdArt art;
    private readonly Image picture;
    private readonly UiRect corner;
    private readonly UiRect sponsor;
    private readonly Text sponsorText;
    private readonly Image timerPill;
    private readonly Text timerIcon;
    private readonly Text timerText;
    private readonly Button close;
    private readonly Image icon;
    private readonly Text iconLetter;
    private readonly Text name;
    private readonly Text tagline;
    private readonly UiProgressBar progress;
    private readonly UiAnimator animator;
    /// <summary>
    /// Set by Show. Tick picks its branch from the format, and the install button reads the game.
    /// </summary>
    private AdFormat format;
    private int game;

    public AdOverlay(AdArt art, DesktopAdPlatform platform)
    {
        this.art = art;
        canvas = UiFactory.Canvas("AdOverlay", SortOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;

        // The backdrop takes every pointer event: nothing under the ad can be touched.
        var backdrop = UiFactory.Backdrop(root, "AdBackdrop", UiTheme.BackgroundDeep);
        backdrop.GradientBottom = Color.Hex("#132645");
        picture = UiFactory.Backdrop(root, "AdPicture", Color.White);
        // Leaves pointer events to the backdrop behind it.
        picture.RaycastTarget = false;

        var topShade = UiFactory.Node(root, "AdTopShade");
        // The anchors span the full width at the top edge, so a SizeDelta of (0, 150) means the
        // parent's width and a height of 150. The bottom shade works the same way from the lower
        // edge.
        topShade.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        topShade.Pivot = new Vector2(0.5f, 1);
        topShade.SizeDelta = new Vector2(0, 150);
        var topImg = topShade.GameObject.AddComponent<Image>();
        topImg.Color = new Color(0.01f, 0.02f, 0.05f, 0.62f);
        topImg.GradientBottom = Color.Clear;
        topImg.RaycastTarget = false;

        var bottomShade = UiFactory.Node(root, "AdBottomShade");
        bottomShade.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        bottomShade.Pivot = new Vector2(0.5f, 0);
        bottomShade.SizeDelta = new Vector2(0, 340);
        var bottomImg = bottomShade.GameObject.AddComponent<Image>();
        // The reverse of the top shade: clear at its upper edge and darkest at the bottom, behind
        // the card.
        bottomImg.Color = Color.Clear;
        bottomImg.GradientBottom = Scrim;
        bottomImg.RaycastTarget = false;

        // Sponsor tag: the small print every ad carries.
        sponsor = UiFactory.Node(root, "AdSponsor", Vector2.Zero, new Vector2(330, 40), UiAnchor.TopRight);
        var tag = sponsor.GameObject.AddComponent<Image>();
        tag.Color = new Color(0.03f, 0.05f, 0.1f, 0.72f);
        tag.CornerRadius = 20;
        tag.OutlineWidth = 1;
        tag.OutlineColor = new Color(1, 1, 1, 0.14f);
        tag.RaycastTarget = false;
        var badge = UiFactory.Image(sponsor.Transform, "AdBadge", new Vector2(8, 0), new Vector2(40, 26), UiTheme.Accent, 13, UiAnchor.Left);
        badge.Rect!.Pivot = new Vector2(0, 0.5f);
        badge.RaycastTarget = false;
        UiFactory.Label(badge.Transform, "Text", "AD", 15, TextAlign.Center, UiTheme.OnAccent, bold: true);
        sponsorText = UiFactory.Label(sponsor.Transform, "AdSponsorText", "", UiTheme.FontCaption, TextAlign.Left, UiTheme.TextPrimary);
        // The badge ends at 8 + 40 = 48, so the text starts 10 units after it. Show uses the same
        // 58 when it sizes the tag, so the two must change together.
        sponsorText.Rect!.Stretch(left: 58, right: 14);
        sponsorText.AutoFit = true;

        // Countdown and close, in whichever top corner the picture keeps calm.
        corner = UiFactory.Node(root, "AdCorner", Vector2.Zero, new Vector2(330, 64), UiAnchor.TopLeft);
        timerPill = UiFactory.Image(corner.Transform, "AdTimer", Vector2.Zero, new Vector2(200, 44), new Color(0.03f, 0.05f, 0.1f, 0.78f), 22, UiAnchor.Left);
        timerPill.OutlineWidth = 1.5f;
        timerPill.OutlineColor = new Color(1, 1, 1, 0.16f);
        timerPill.RaycastTarget = false;
        timerIcon = UiFactory.Icon(timerPill.Transform, "AdTimerIcon", Icons.Timer, new Vector2(24, 0), 24, UiTheme.Accent, UiAnchor.Left);
        timerText = UiFactory.Label(timerPill.Transform, "AdCountdown", "", UiTheme.FontCaption, TextAlign.Left, UiTheme.TextPrimary, bold: true);
        timerText.Rect!.Stretch(left: 44, right: 14);
        timerText.AutoFit = true;
        close = UiFactory.IconButton(corner.Transform, "AdClose", Icons.Close, Vector2.Zero, 52, UiButtonStyle.Neutral, UiAnchor.Left);
        // The platform checks CanClose again, so a press that comes too early has no effect.
        close.OnClick.AddListener(() => platform.Close());

        // The card: who the ad is for and what to do about it.
        var card = UiFactory.Panel(root, "AdCard", new Vector2(0, 44), new Vector2(1080, 172), UiAnchor.Bottom, new Color(0.06f, 0.09f, 0.16f, 0.9f));
        card.Rect!.Pivot = new Vector2(0.5f, 0);
        card.GradientBottom = new Color(0.03f, 0.05f, 0.1f, 0.94f);
        card.ShadowSoftness = 34;
        card.ShadowColor = new Color(0, 0, 0.02f, 0.55f);
        var ct = card.Transform;
        icon = UiFactory.Image(ct, "AdIcon", new Vector2(24, 0), new Vector2(128, 128), UiTheme.Secondary, 28, UiAnchor.Left);
        icon.Rect!.Pivot = new Vector2(0, 0.5f);
        icon.Shadow = true;
        icon.ShadowOffset = new Vector2(0, -5);
        icon.OutlineWidth = 2;
        icon.OutlineColor = new Color(1, 1, 1, 0.22f);
        iconLetter = UiFactory.Label(icon.Transform, "AdIconLetter", "", 64, TextAlign.Center, UiTheme.OnSecondary, bold: true);
        var kicker = UiFactory.Label(ct, "AdKicker", "MORE FROM OUR GARAGE", new Vector2(176, 50), new Vector2(520, 24), 16, TextAlign.Left, UiTheme.Accent, bold: true, anchor: UiAnchor.Left);
        kicker.Rect!.Pivot = new Vector2(0, 0.5f);
        name = UiFactory.Label(ct, "AdName", "", new Vector2(176, 12), new Vector2(520, 56), UiTheme.FontTitle, TextAlign.Left, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Left);
        name.Rect!.Pivot = new Vector2(0, 0.5f);
        name.AutoFit = true;
        name.Shadow = true;
        tagline = UiFactory.Label(ct, "AdTagline", "", new Vector2(176, -28), new Vector2(520, 30), UiTheme.FontBody, TextAlign.Left, UiTheme.TextMuted, anchor: UiAnchor.Left);
        tagline.Rect!.Pivot = new Vector2(0, 0.5f);
        tagline.AutoFit = true;
        for (var i = 0; i < 5; i++)
        {
            UiFactory.Icon(ct, $"AdStar{i}", i < 4 ? Icons.Star : Icons.StarBorder, new Vector2(188 + i * 26, -60), 24, UiTheme.Gold, UiAnchor.Left);
        }
        var rating = UiFactory.Label(ct, "AdRating", "4.8  ·  Free  ·  No sign-up", new Vector2(318, -60), new Vector2(360, 26), UiTheme.FontCaption, TextAlign.Left, UiTheme.TextMuted, anchor: UiAnchor.Left);
        rating.Rect!.Pivot = new Vector2(0, 0.5f);
        var install = UiFactory.PrimaryButton(ct, "AdInstall", "PLAY FREE", new Vector2(-28, 0), new Vector2(290, 80), Icons.Download, UiAnchor.Right);
        install.Transform.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(1, 0.5f);
        // Reads the field at the time of the press, so this single listener follows whichever game
        // Show set last.
        install.OnClick.AddListener(() => platform.OpenGame(game));

        // The card reaches up to 44 + 172 = 216, which leaves the bar at 230 just above it.
        progress = UiFactory.ProgressBar(root, "AdProgress", new Vector2(0, 230), new Vector2(1080, 8), anchor: UiAnchor.Bottom);
        progress.Fill.Color = UiTheme.Success;
        progress.Fill.GradientBottom = Color.Hex("#22A86A");

        animator = canvas.GameObject.AddComponent<UiAnimator>();
        // The platform sets the time scale to 0 while an ad shows. On scaled time the clip would
        // stand still with the picture at alpha 0.
        animator.UnscaledTime = true;
        // Tracks find their targets by object name, so "AdPicture" and "AdCard" must match the
        // names given above. The card is 172 high with its pivot at the bottom: at y = -190 its
        // top is at -18, just off screen, and it ends at the 44 it was created with.
        animator.AddClip(new UiClip("Show", 0.35f)
            .Track(UiProperty.Alpha, "AdPicture", UiKey.At(0, 0f), UiKey.At(0.25f, 1f, Ease.OutQuad))
            .Track(UiProperty.AnchoredPosition, "AdCard", UiKey.At(0, new Vector2(0, -190)), UiKey.At(0.35f, new Vector2(0, 44), Ease.OutBack)), "show");
        canvas.GameObject.SetActive(false);
    }

    /// <summary>True once the engine has destroyed the overlay's objects (an engine shut down).</summary>
    public bool IsGone => canvas.IsDestroyed;

    public bool IsShown => canvas.GameObject.ActiveSelf;

    /// <summary>
    /// Refills everything that depends on the game, because the same objects serve one ad after
    /// another. The timer text and the close button are left to Tick, which the platform calls with
    /// 0 seconds straight after this.
    /// </summary>
    public void Show(AdFormat shownFormat, int shownGame, string networkName)
    {
        format = shownFormat;
        game = shownGame;
        var creative = art.Creative;
        var full = art.FullScreen(game);
        picture.Picture = full;
        // With no picture the image turns clear, and the backdrop's gradient shows instead.
        picture.Color = full is null ? Color.Clear : Color.White;
        var ic = art.Icon(game);
        icon.Picture = ic;
        icon.Color = ic is null ? (game % 2 == 0 ? UiTheme.Secondary : UiTheme.Accent) : Color.White;
        var title = creative.Name(game);
        // Set to empty when there is an icon or no name, which also removes a letter left from the
        // previous ad.
        iconLetter.Value = ic is null && title.Length > 0 ? title[..1].ToUpperInvariant() : "";
        name.Value = title;
        tagline.Value = creative.Tagline(game);
        sponsorText.Value = $"Sponsored  ·  {networkName}";
        // The tag hugs its text: badge, gap, text, end padding.
        sponsor.SizeDelta = new Vector2(MathF.Min(420, 58 + Measure.MeasureText(sponsorText.Value, UiFontFace.Regular, UiTheme.FontCaption).X + 18), 40);

        // Pictures 0 and 1 keep their top-left corner calm, 2 and 3 their top-right: the controls go there.
        var left = game < 2;
        // Controls and sponsor tag take opposite top corners, and the x offsets change sign with
        // the side so that both still point inward.
        Place(corner, left ? UiAnchor.TopLeft : UiAnchor.TopRight, new Vector2(left ? 24 : -24, -22));
        Place(sponsor, left ? UiAnchor.TopRight : UiAnchor.TopLeft, new Vector2(left ? -24 : 24, -28));
        // Close sits at the outer edge, the timer inside it.
        Place(close.GameObject.GetComponent<UiRect>()!, left ? UiAnchor.Left : UiAnchor.Right, Vector2.Zero);
        // An interstitial's countdown stands where its close button will appear; a rewarded ad's sits beside its close.
        var inset = format == AdFormat.Rewarded ? 64 : 0;
        // A rewarded ad shows both controls at once: the close button is 52 wide, so an inset of
        // 64 leaves a gap of 12, and the pill ends at 264 of the corner's 330. An interstitial
        // shows one at a time, so its pill needs no inset.
        timerPill.Rect!.SizeDelta = new Vector2(format == AdFormat.Rewarded ? 200 : 156, 44);
        Place(timerPill.Rect!, left ? UiAnchor.Left : UiAnchor.Right, new Vector2(left ? inset : -inset, 0));

        progress.Root.SetActive(format == AdFormat.Rewarded);
        progress.Value = 0;
        // Activated before the trigger, so the animator's own object is active when the clip is
        // started.
        canvas.GameObject.SetActive(true);
        animator.SetTrigger("show");
    }

    /// <summary>
    /// Takes the backdrop away with the rest, so pointer events reach the game again. The objects
    /// stay for the next Show.
    /// </summary>
    public void Hide() => canvas.GameObject.SetActive(false);

    /// <summary>Updates the countdown, the progress and the close control for <paramref name="seconds"/> of real time on screen.</summary>
    public void Tick(double seconds, DesktopAdPlatform platform)
    {
        var settings = platform.Settings;
        if (format == AdFormat.Interstitial)
        {
            // Uses the same limit as the platform's CanClose, so the button appears when Close
            // would accept it. With a limit of 5 and 3.2 seconds on screen, 1.8 are left and the
            // pill reads "Close in 2"; at 0 the pill gives way to the button.
            var left = settings.InterstitialCloseSeconds - seconds;
            var closable = left <= 0;
            close.GameObject.SetActive(closable);
            timerPill.GameObject.SetActive(!closable);
            SetTimer(Icons.Timer, UiTheme.Accent, $"Close in {Whole(left)}", UiTheme.TextPrimary);
            return;
        }
        // Keeps a length of 0 from dividing zero by zero on the first tick, which would make the
        // progress NaN.
        var length = Math.Max(0.001, settings.RewardedSeconds);
        progress.Value = (float)Math.Clamp(seconds / length, 0, 1);
        // Both are switched on explicitly because an earlier interstitial may have left either one
        // inactive. Closing before the end is allowed and makes the platform report a skip.
        close.GameObject.SetActive(true);
        timerPill.GameObject.SetActive(true);
        if (seconds >= length) SetTimer(Icons.Check, UiTheme.Success, "Reward earned", UiTheme.Success);
        else SetTimer(Icons.Timer, UiTheme.Accent, $"Reward in {Whole(length - seconds)} s", UiTheme.TextPrimary);
    }

    /// <summary>
    /// Sets all four values on each call, since the pill is shared: otherwise the success colours
    /// of an earned reward would carry over into the next countdown.
    /// </summary>
    private void SetTimer(string glyph, Color glyphColor, string text, Color textColor)
    {
        timerIcon.Value = glyph;
        timerIcon.Color = glyphColor;
        timerText.Value = text;
        timerText.Color = textColor;
    }

    /// <summary>
    /// Rounds up, so 2.3 seconds reads 3 and the count does not show 0 while time remains. The
    /// small subtraction absorbs floating-point noise: 3.0000001 reads 3, not 4. The lower limit of
    /// 1 also covers the negative values an interstitial passes once its pill is hidden.
    /// </summary>
    private static string Whole(double seconds) => Math.Max(1, (int)Math.Ceiling(seconds - 1e-6)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Pivot and anchor are the same point, so the offset is the distance between matching corners
    /// or edges: a negative x moves inward from the right, a negative y down from the top. Setting
    /// all four values leaves nothing behind from the side used by the previous ad.
    /// </summary>
    private static void Place(UiRect rect, Vector2 anchor, Vector2 offset)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
    }
}
