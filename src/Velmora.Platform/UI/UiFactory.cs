using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

public enum UiButtonStyle
{
    /// <summary>Amber: the one main action of a screen (play, continue, buy).</summary>
    Primary,

    /// <summary>Teal: other positive actions.</summary>
    Secondary,

    /// <summary>Red: quit, reset, give up.</summary>
    Danger,

    /// <summary>A raised navy surface: back, settings, small tools.</summary>
    Neutral,

    /// <summary>Only an outline, for the least important actions.</summary>
    Ghost,

    /// <summary>Grey: something not yet unlocked.</summary>
    Locked,
}

/// <summary>A popup: a dimmed full-screen blocker, a card, its title, a close control and the area for its content.</summary>
public sealed class UiPopup
{
    internal UiPopup(GameObject root, CanvasGroup group, Image card, Text title, UiRect body, Button? close, UiAnimator animator)
    {
        Root = root;
        Group = group;
        Card = card;
        Title = title;
        Body = body;
        CloseButton = close;
        Animator = animator;
    }

    public GameObject Root { get; }
    public CanvasGroup Group { get; }
    public Image Card { get; }
    public Text Title { get; }

    /// <summary>The card's content area under the title.</summary>
    public UiRect Body { get; }

    /// <summary>The close control in the card's top-right corner (named "Close"), hiding the popup unless rewired.</summary>
    public Button? CloseButton { get; }

    /// <summary>Plays "Show" (fade and pop in) and "Hide" (fade out, then deactivate), in real time.</summary>
    public UiAnimator Animator { get; }

    public bool IsShown => Root.ActiveSelf;

    public void Show()
    {
        Root.SetActive(true);
        Root.Transform.SetAsLastSibling();
        Animator.SetTrigger("Show");
    }

    public void Hide()
    {
        if (Root.ActiveSelf) Animator.SetTrigger("Hide");
    }
}

/// <summary>A bar that fills from the left: set <see cref="Value"/> (0..1).</summary>
public sealed class UiProgressBar
{
    internal UiProgressBar(GameObject root, Image track, Image fill, Text? label)
    {
        Root = root;
        Track = track;
        Fill = fill;
        Label = label;
    }

    public GameObject Root { get; }
    public Image Track { get; }
    public Image Fill { get; }
    public Text? Label { get; }

    public float Value
    {
        get => Fill.FillAmount;
        set
        {
            Fill.FillAmount = value;
            if (Label is not null) Label.Value = $"{MathF.Round(Fill.FillAmount * 100f):0}%";
        }
    }
}

/// <summary>
/// Ready-made pieces in the game's style for scene builders. Positions and sizes are reference units; unless an
/// anchor is given a piece is anchored (and pivoted) at its parent's centre, so (x, y) is its centre's offset
/// from the parent's centre, y up. Every object gets the name passed in (buttons are pressed by name).
/// </summary>
public static class UiFactory
{
    private static readonly MeasuringPainter Measure = new() { Record = false };

    /// <summary>An empty object with a rectangle.</summary>
    public static UiRect Node(Transform? parent, string name)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(parent.GameObject.Engine, name, parent);
        return go.AddComponent<UiRect>();
    }

    /// <summary>An empty object placed at a point of its parent.</summary>
    public static UiRect Node(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var r = Node(parent, name);
        r.Place(anchor ?? UiAnchor.Center, position, size);
        return r;
    }

    /// <summary>An empty object filling its parent, inset by a margin.</summary>
    public static UiRect Stretch(Transform parent, string name, float margin = 0)
    {
        var r = Node(parent, name);
        r.Stretch(margin, margin, margin, margin);
        return r;
    }

    /// <summary>A root canvas (overlay unless asked).</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, RenderMode mode = RenderMode.Overlay)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.RenderMode = mode;
        return c;
    }

    /// <summary>A flat full-screen colour (a backdrop or a dimmer), a raycast target.</summary>
    public static Image Backdrop(Transform parent, string name, Color? color = null)
    {
        var img = Stretch(parent, name).GameObject.AddComponent<Image>();
        img.Color = color ?? UiTheme.Background;
        return img;
    }

    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius = 0, Vector2? anchor = null)
    {
        var img = Node(parent, name, position, size, anchor).GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A raised rounded card with a soft shadow and a hairline edge.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Color? color = null, float radius = UiTheme.RadiusLarge)
    {
        var img = Image(parent, name, position, size, color ?? UiTheme.SurfaceRaised, radius, anchor);
        if (color is null) img.GradientBottom = UiTheme.Surface;
        img.Shadow = true;
        img.ShadowOffset = new Vector2(0, -8);
        img.ShadowSoftness = 22;
        img.OutlineWidth = 1.5f;
        img.OutlineColor = UiTheme.Stroke.WithAlpha(0.8f);
        return img;
    }

    /// <summary>A panel filling its parent inset by a margin.</summary>
    public static Image Panel(Transform parent, string name, float margin, Color? color = null, float radius = UiTheme.RadiusLarge)
    {
        var img = Panel(parent, name, Vector2.Zero, Vector2.Zero, null, color, radius);
        img.Rect!.Stretch(margin, margin, margin, margin);
        return img;
    }

    /// <summary>Text filling its parent.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize = UiTheme.FontBody, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
    {
        var t = Stretch(parent, name).GameObject.AddComponent<Text>();
        Style(t, text, fontSize, align, color, bold);
        return t;
    }

    /// <summary>Text in a box at a point of its parent.</summary>
    public static Text Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize = UiTheme.FontBody, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false, Vector2? anchor = null)
    {
        var t = Node(parent, name, position, size, anchor).GameObject.AddComponent<Text>();
        Style(t, text, fontSize, align, color, bold);
        return t;
    }

    /// <summary>An icon (see <see cref="Icons"/>) in a square box of <paramref name="size"/> units.</summary>
    public static Text Icon(Transform parent, string name, string icon, Vector2 position, float size, Color? color = null, Vector2? anchor = null)
    {
        var t = Node(parent, name, position, new Vector2(size, size), anchor).GameObject.AddComponent<Text>();
        t.Value = icon;
        t.IconFont = true;
        t.FontSize = size;
        t.Color = color ?? UiTheme.TextPrimary;
        return t;
    }

    public static Button PrimaryButton(Transform parent, string name, string text, Vector2 position = default, Vector2? size = null, string? icon = null, Vector2? anchor = null) =>
        Button(parent, name, text, position, size, UiButtonStyle.Primary, icon, anchor);

    /// <summary>A rounded button with a label (and an icon before it), tinted as a whole by its state.</summary>
    public static Button Button(Transform parent, string name, string text, Vector2 position = default, Vector2? size = null, UiButtonStyle style = UiButtonStyle.Primary, string? icon = null, Vector2? anchor = null)
    {
        var sz = size ?? new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight);
        var img = Image(parent, name, position, sz, Color.White, MathF.Min(18, sz.Y * 0.5f), anchor);
        var button = MakeButton(img, style);
        var (_, _, ink, _) = Palette(style);
        var fontSize = MathF.Min(UiTheme.FontButton, MathF.Round(sz.Y * 0.4f));
        var iconSize = MathF.Round(fontSize * 1.2f);
        var gap = MathF.Round(fontSize * 0.35f);
        var textWidth = Measure.MeasureText(text, UiFontFace.Bold, fontSize).X;
        var total = icon is null ? textWidth : iconSize + gap + textWidth;
        var start = -total * 0.5f;
        if (icon is not null)
        {
            Icon(img.Transform, "Icon", icon, new Vector2(start + iconSize * 0.5f, 0), iconSize, ink);
            start += iconSize + gap;
        }
        var label = Label(img.Transform, "Label", text, fontSize, TextAlign.Center, ink, bold: true);
        label.AutoFit = true;
        label.MinFontSize = fontSize * 0.6f;
        if (icon is not null)
        {
            // Centred as a group with the icon; the label box gets the room right of it.
            label.Align = TextAlign.Left;
            label.Rect!.Stretch(left: start + sz.X * 0.5f, right: 14);
        }
        else label.Rect!.Stretch(left: 16, right: 16);
        return button;
    }

    /// <summary>A round button showing one icon.</summary>
    public static Button IconButton(Transform parent, string name, string icon, Vector2 position = default, float size = UiTheme.IconButtonSize, UiButtonStyle style = UiButtonStyle.Neutral, Vector2? anchor = null)
    {
        var img = Image(parent, name, position, new Vector2(size, size), Color.White, size * 0.5f, anchor);
        var button = MakeButton(img, style);
        Icon(img.Transform, "Icon", icon, Vector2.Zero, MathF.Round(size * 0.52f), Palette(style).Ink);
        return button;
    }

    /// <summary>A horizontal slider: a recessed track, a teal fill up to a white handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, float width, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false, Vector2? anchor = null)
    {
        const float height = 44, trackHeight = 12, knob = 30;
        var inset = knob * 0.5f;
        var root = Node(parent, name, position, new Vector2(width, height), anchor);
        var hitArea = root.GameObject.AddComponent<Image>();
        hitArea.Color = Color.Clear;

        var track = Node(root.Transform, "Background");
        track.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        track.SizeDelta = new Vector2(0, trackHeight);
        var trackImg = track.GameObject.AddComponent<Image>();
        trackImg.Color = UiTheme.BackgroundDeep;
        trackImg.CornerRadius = trackHeight * 0.5f;
        trackImg.OutlineWidth = 1.5f;
        trackImg.OutlineColor = UiTheme.Stroke;

        var fillArea = Node(root.Transform, "Fill Area");
        fillArea.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        fillArea.OffsetMin = new Vector2(inset, -trackHeight * 0.5f);
        fillArea.OffsetMax = new Vector2(-inset, trackHeight * 0.5f);
        var fill = Node(fillArea.Transform, "Fill");
        fill.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.OffsetMin = new Vector2(-inset, 0);
        fill.OffsetMax = Vector2.Zero;
        var fillImg = fill.GameObject.AddComponent<Image>();
        fillImg.Color = UiTheme.Secondary;
        fillImg.GradientBottom = UiTheme.SecondaryDeep;
        fillImg.CornerRadius = trackHeight * 0.5f;
        fillImg.RaycastTarget = false;

        var handleArea = Node(root.Transform, "Handle Slide Area");
        handleArea.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        handleArea.OffsetMin = new Vector2(inset, -knob * 0.5f);
        handleArea.OffsetMax = new Vector2(-inset, knob * 0.5f);
        var handle = Node(handleArea.Transform, "Handle");
        handle.SizeDelta = new Vector2(knob, 0);
        var handleImg = handle.GameObject.AddComponent<Image>();
        handleImg.Color = UiTheme.TextPrimary;
        handleImg.GradientBottom = Color.Hex("#D9E1EE");
        handleImg.CornerRadius = knob * 0.5f;
        handleImg.Shadow = true;
        handleImg.ShadowOffset = new Vector2(0, -3);
        handleImg.ShadowSoftness = 7;

        var slider = root.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handleImg;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Min = min;
        slider.Max = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>An option row: a label on the left and an on/off switch on the right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 position, float width = 420, bool isOn = true, Vector2? anchor = null)
    {
        const float height = 56, trackW = 68, trackH = 36, knob = 28;
        var root = Node(parent, name, position, new Vector2(width, height), anchor);
        var hitArea = root.GameObject.AddComponent<Image>();
        hitArea.Color = Color.Clear;
        var text = Label(root.Transform, "Label", label, UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary);
        text.Rect!.Stretch(left: 4, right: trackW + 16);

        var track = Node(root.Transform, "Switch", new Vector2(-trackW * 0.5f, 0), new Vector2(trackW, trackH), UiAnchor.Right);
        var trackImg = track.GameObject.AddComponent<Image>();
        trackImg.CornerRadius = trackH * 0.5f;
        trackImg.OutlineWidth = 1.5f;
        trackImg.OutlineColor = new Color(1, 1, 1, 0.08f);
        var knobRect = Node(track.Transform, "Knob", Vector2.Zero, new Vector2(knob, knob));
        var knobImg = knobRect.GameObject.AddComponent<Image>();
        knobImg.Color = UiTheme.TextPrimary;
        knobImg.CornerRadius = knob * 0.5f;
        knobImg.Shadow = true;
        knobImg.ShadowOffset = new Vector2(0, -2);
        knobImg.ShadowSoftness = 5;
        knobImg.RaycastTarget = false;

        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = trackImg;
        toggle.Track = trackImg;
        toggle.Knob = knobRect;
        toggle.KnobInset = (trackH - knob) * 0.5f;
        toggle.SetIsOnWithoutNotify(isOn);
        trackImg.Color = isOn ? toggle.OnColor : toggle.OffColor;
        return toggle;
    }

    /// <summary>
    /// A popup, inactive until shown: a dimmer over the whole parent that swallows clicks, a centred card with a
    /// title and a close button named "Close" that hides it.
    /// </summary>
    public static UiPopup Popup(Transform parent, string name, string title, Vector2 size, bool closeButton = true)
    {
        var root = Stretch(parent, name);
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = UiTheme.Dim;
        var group = root.GameObject.AddComponent<CanvasGroup>();

        var card = Panel(root.Transform, "Card", Vector2.Zero, size);
        card.ShadowSoftness = 40;
        card.ShadowOffset = new Vector2(0, -14);
        card.ShadowColor = new Color(0, 0, 0.02f, 0.6f);

        var titleText = Label(card.Transform, "Title", title, UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        titleText.Rect!.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        titleText.Rect.Pivot = new Vector2(0.5f, 1);
        titleText.Rect.SizeDelta = new Vector2(-150, 56);
        titleText.Rect.AnchoredPosition = new Vector2(0, -26);
        titleText.AutoFit = true;
        var bar = Image(card.Transform, "Title Bar", new Vector2(0, -90), new Vector2(56, 5), UiTheme.Accent, 2.5f, UiAnchor.Top);
        bar.RaycastTarget = false;

        var body = Stretch(card.Transform, "Body");
        body.Stretch(36, 32, 36, 112);

        Button? close = null;
        if (closeButton)
        {
            close = IconButton(card.Transform, "Close", Icons.Close, new Vector2(-44, -44), 52, UiButtonStyle.Neutral, UiAnchor.TopRight);
        }

        var animator = root.GameObject.AddComponent<UiAnimator>();
        animator.UnscaledTime = true;
        animator.AddClip(new UiClip("Show", 0.28f)
            .Track(UiProperty.Alpha, "", UiKey.At(0, 0f), UiKey.At(0.2f, 1f, Ease.OutQuad))
            .Track(UiProperty.Scale, "Card", UiKey.At(0, new Vector2(0.86f, 0.86f)), UiKey.At(0.28f, Vector2.One, Ease.OutBack)));
        animator.AddClip(new UiClip("Hide", 0.18f)
            .Track(UiProperty.Alpha, "", UiKey.At(0, 1f), UiKey.At(0.18f, 0f, Ease.InQuad))
            .Track(UiProperty.Scale, "Card", UiKey.At(0, Vector2.One), UiKey.At(0.18f, new Vector2(0.94f, 0.94f), Ease.InQuad))
            .Track(UiProperty.Active, "", UiKey.At(0, true), UiKey.At(0.18f, false)));
        var popup = new UiPopup(root.GameObject, group, card, titleText, body, close, animator);
        close?.OnClick.AddListener(popup.Hide);
        root.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>A rounded bar filling from the left, with an optional percentage over it.</summary>
    public static UiProgressBar ProgressBar(Transform parent, string name, Vector2 position, Vector2 size, bool showPercent = false, Vector2? anchor = null)
    {
        var root = Node(parent, name, position, size, anchor);
        var track = root.GameObject.AddComponent<Image>();
        track.Color = UiTheme.BackgroundDeep;
        track.CornerRadius = size.Y * 0.5f;
        track.OutlineWidth = 1.5f;
        track.OutlineColor = UiTheme.Stroke;
        track.RaycastTarget = false;
        var pad = MathF.Max(2, MathF.Round(size.Y * 0.16f));
        var fillRect = Stretch(root.Transform, "Fill", pad);
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Color = UiTheme.Accent;
        fill.GradientBottom = UiTheme.AccentDeep;
        fill.CornerRadius = size.Y * 0.5f - pad;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        Text? label = null;
        if (showPercent)
        {
            label = Label(root.Transform, "Percent", "0%", MathF.Round(size.Y * 0.62f), TextAlign.Center, UiTheme.TextPrimary, bold: true);
            label.Shadow = true;
        }
        return new UiProgressBar(root.GameObject, track, fill, label) { Value = 0 };
    }

    /// <summary>A vertical scrollbar: a slim recessed track with a rounded handle.</summary>
    public static Scrollbar Scrollbar(Transform parent, string name, Vector2 position, float height, float width = 14, Vector2? anchor = null)
    {
        var root = Node(parent, name, position, new Vector2(width, height), anchor);
        var track = root.GameObject.AddComponent<Image>();
        track.Color = UiTheme.BackgroundDeep.WithAlpha(0.8f);
        track.CornerRadius = width * 0.5f;
        var area = Stretch(root.Transform, "Sliding Area", 2);
        var handle = Node(area.Transform, "Handle");
        handle.SizeDelta = Vector2.Zero;
        var handleImg = handle.GameObject.AddComponent<Image>();
        handleImg.Color = UiTheme.SurfaceHigh;
        handleImg.GradientBottom = UiTheme.Stroke;
        handleImg.CornerRadius = width * 0.5f - 2;
        var bar = root.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.TargetGraphic = handleImg;
        bar.Direction = SliderDirection.TopToBottom;
        bar.Size = 0.25f;
        return bar;
    }

    /// <summary>A pill with an icon and a value (coins, stars), the value in a child named "Value".</summary>
    public static Text Chip(Transform parent, string name, string icon, string value, Vector2 position, float width = 180, Color? iconColor = null, Vector2? anchor = null)
    {
        const float height = 52;
        var pill = Image(parent, name, position, new Vector2(width, height), UiTheme.Surface.WithAlpha(0.92f), height * 0.5f, anchor);
        pill.OutlineWidth = 1.5f;
        pill.OutlineColor = UiTheme.Stroke;
        pill.RaycastTarget = false;
        var disc = Image(pill.Transform, "Badge", new Vector2(height * 0.5f, 0), new Vector2(height - 10, height - 10), UiTheme.SurfaceHigh, (height - 10) * 0.5f, UiAnchor.Left);
        disc.RaycastTarget = false;
        Icon(disc.Transform, "Icon", icon, Vector2.Zero, 28, iconColor ?? UiTheme.Gold);
        var text = Label(pill.Transform, "Value", value, UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary, bold: true);
        text.Rect!.Stretch(left: height + 4, right: 16);
        text.AutoFit = true;
        return text;
    }

    private static void Style(Text t, string text, float fontSize, TextAlign align, Color? color, bool bold)
    {
        t.Value = text;
        t.FontSize = fontSize;
        t.Align = align;
        t.Color = color ?? UiTheme.TextPrimary;
        t.Bold = bold;
    }

    private static Button MakeButton(Image img, UiButtonStyle style)
    {
        var (top, bottom, _, outline) = Palette(style);
        img.Color = top;
        img.GradientBottom = bottom;
        img.Shadow = style != UiButtonStyle.Ghost;
        img.ShadowOffset = new Vector2(0, -5);
        img.ShadowSoftness = 12;
        if (outline is { } o)
        {
            img.OutlineWidth = 1.5f;
            img.OutlineColor = o;
        }
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.TintChildren = true;
        return button;
    }

    /// <summary>Fill top, fill bottom, ink (label and icon) and outline of each style.</summary>
    internal static (Color Top, Color Bottom, Color Ink, Color? Outline) Palette(UiButtonStyle style) => style switch
    {
        UiButtonStyle.Primary => (UiTheme.Accent, UiTheme.AccentDeep, UiTheme.OnAccent, new Color(1, 1, 1, 0.22f)),
        UiButtonStyle.Secondary => (UiTheme.Secondary, UiTheme.SecondaryDeep, UiTheme.OnSecondary, new Color(1, 1, 1, 0.2f)),
        UiButtonStyle.Danger => (UiTheme.Danger, UiTheme.DangerDeep, UiTheme.TextPrimary, new Color(1, 1, 1, 0.18f)),
        UiButtonStyle.Neutral => (UiTheme.SurfaceHigh, UiTheme.SurfaceRaised, UiTheme.TextPrimary, UiTheme.Stroke),
        UiButtonStyle.Ghost => (Color.Clear, Color.Clear, UiTheme.TextPrimary, UiTheme.Stroke),
        _ => (UiTheme.Locked, UiTheme.LockedDeep, UiTheme.TextMuted, new Color(1, 1, 1, 0.08f)),
    };
}
