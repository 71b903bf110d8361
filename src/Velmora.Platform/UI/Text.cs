using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>
/// Text set inside the object's rectangle. <see cref="FontSize"/> is in reference units (a line's height), so
/// text grows with the canvas. With <see cref="IconFont"/> the string holds icon codepoints (see <see cref="Icons"/>).
/// Not a raycast target unless asked, so labels never steal clicks from what they sit on.
/// </summary>
public sealed class Text : Graphic
{
    private LayoutKey cachedKey;
    private List<TextLine> cachedLines = [];
    private float cachedSize;

    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Line height in reference units; the largest size when <see cref="AutoFit"/> is on.</summary>
    public float FontSize { get; set; } = UiTheme.FontBody;

    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;
    public bool Bold { get; set; }
    public bool IconFont { get; set; }
    public bool Wrap { get; set; }

    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool AutoFit { get; set; }

    public float MinFontSize { get; set; } = 10;
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A soft drop shadow under the glyphs, for text over busy 3D scenes.</summary>
    public bool Shadow { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.55f);

    public UiFontFace Face => IconFont ? UiFontFace.Icons : Bold ? UiFontFace.Bold : UiFontFace.Regular;

    /// <summary>The font size in pixels used at the last draw (after auto-fit), for tests and layout code.</summary>
    public float LastPixelSize => cachedSize;

    protected internal override void OnPaint(in UiPaint paint)
    {
        if (string.IsNullOrEmpty(Value)) return;
        var color = paint.Apply(Color * Tint);
        if (color.A <= 0.001f) return;
        var (lines, size) = Lines(paint.Painter, paint.Screen, paint.Px(FontSize), paint.Px(MinFontSize));
        var origin = paint.Screen.Min;
        var face = Face;
        if (Shadow)
        {
            var off = new Vector2(0, MathF.Max(1f, MathF.Round(size * 0.06f)));
            var sc = ShadowColor with { A = ShadowColor.A * color.A };
            foreach (var l in lines) paint.Painter.DrawTextLine(l.Text, origin + l.TopLeft + off, face, size, sc);
        }
        foreach (var l in lines) paint.Painter.DrawTextLine(l.Text, origin + l.TopLeft, face, size, color);
    }

    /// <summary>Lines relative to the rectangle's corner; laid out again only when something that moves them changed.</summary>
    private (List<TextLine> Lines, float Size) Lines(IUiPainter painter, UiBox rect, float sizePx, float minPx)
    {
        var key = new LayoutKey(Value, sizePx, minPx, rect.Width, rect.Height, Face, Align, VAlign, Wrap, AutoFit, LineSpacing, painter);
        if (key == cachedKey && cachedLines.Count > 0) return (cachedLines, cachedSize);
        var local = new UiBox(0, 0, rect.Width, rect.Height);
        var size = sizePx;
        if (AutoFit && !Fits(painter, local, size))
        {
            // Bisection on the size: a handful of layouts whatever the range.
            float lo = MathF.Min(minPx, sizePx), hi = sizePx;
            for (var i = 0; i < 8 && hi - lo > 0.5f; i++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Fits(painter, local, mid)) lo = mid;
                else hi = mid;
            }
            size = MathF.Floor(lo);
            if (size < 1) size = lo;
        }
        cachedLines = TextLayout.Layout(painter, Value, local, Style(size));
        cachedSize = size;
        cachedKey = key;
        return (cachedLines, cachedSize);
    }

    private bool Fits(IUiPainter painter, UiBox local, float size)
    {
        var m = TextLayout.Measure(painter, Value, local.Width, Style(size));
        return m.X <= local.Width + 0.5f && m.Y <= local.Height + 0.5f;
    }

    private TextStyle Style(float size) => new(Face, size, Color, Align, VAlign, Wrap, LineSpacing);

    private readonly record struct LayoutKey(
        string? Value, float Size, float Min, float Width, float Height, UiFontFace Face, TextAlign Align,
        TextVAlign VAlign, bool Wrap, bool AutoFit, float LineSpacing, IUiPainter? Painter);
}
