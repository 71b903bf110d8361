using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.UI;

public enum UiFontFace
{
    Regular,
    Bold,

    /// <summary>The icon font: strings of <see cref="Icons"/> codepoints.</summary>
    Icons,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// What the UI draws with. Every coordinate is in screen pixels (top-left origin, y down) and every size in
/// pixels; the toolkit has converted reference units already. Main thread, between the host's begin and end of frame.
/// A font size is the height of a text line (ascender to descender), which is also the advance of an icon.
/// </summary>
public interface IUiPainter
{
    /// <summary>A filled rectangle with rounded corners; a vertical gradient when <paramref name="bottom"/> is given.</summary>
    void FillRect(UiBox rect, float radius, Color color, Color? bottom = null);

    /// <summary>An outline of <paramref name="thickness"/> pixels drawn inside the rectangle's edge.</summary>
    void StrokeRect(UiBox rect, float radius, float thickness, Color color);

    /// <summary>A soft shadow of a rounded rectangle, fading over <paramref name="softness"/> pixels either side of its edge.</summary>
    void Shadow(UiBox rect, float radius, float softness, Color color);

    /// <summary>A picture stretched over <paramref name="rect"/>; <paramref name="source"/> is a part of it in picture pixels.</summary>
    void DrawPicture(Picture picture, UiBox rect, float radius, Color tint, UiBox? source = null);

    /// <summary>One line of text whose line box starts at <paramref name="topLeft"/>.</summary>
    void DrawTextLine(string text, Vector2 topLeft, UiFontFace face, float size, Color color);

    /// <summary>Width and line height of one line of text in pixels.</summary>
    Vector2 MeasureText(string text, UiFontFace face, float size);

    /// <summary>Clips what follows to a rectangle, or stops clipping with null.</summary>
    void SetClip(UiBox? rect);

    /// <summary>Turns what follows about <paramref name="pivot"/> by <paramref name="degrees"/> (clockwise on screen), on top of the turns already pushed.</summary>
    void PushRotation(Vector2 pivot, float degrees);

    void PopRotation();
}

/// <summary>How a block of text is set.</summary>
public readonly record struct TextStyle(
    UiFontFace Face,
    float Size,
    Color Color,
    TextAlign Align = TextAlign.Center,
    TextVAlign VAlign = TextVAlign.Middle,
    bool Wrap = false,
    float LineSpacing = 1f);

/// <summary>A laid out line: its text and the top-left of its line box, pixels.</summary>
public readonly record struct TextLine(string Text, Vector2 TopLeft, float Width);

public static class UiPainterExtensions
{
    /// <summary>Lays out and draws a block of text inside a rectangle (pixels).</summary>
    public static void DrawText(this IUiPainter painter, string text, UiBox rect, in TextStyle style)
    {
        foreach (var line in TextLayout.Layout(painter, text, rect, style))
            painter.DrawTextLine(line.Text, line.TopLeft, style.Face, style.Size, style.Color);
    }
}

/// <summary>Line breaking and alignment, shared by every painter so a measured layout is the drawn one.</summary>
public static class TextLayout
{
    public static List<TextLine> Layout(IUiPainter painter, string text, UiBox rect, in TextStyle style)
    {
        var lines = new List<TextLine>();
        if (string.IsNullOrEmpty(text) || style.Size <= 0) return lines;
        var raw = new List<(string Text, float Width)>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!style.Wrap)
            {
                raw.Add((paragraph, painter.MeasureText(paragraph, style.Face, style.Size).X));
                continue;
            }
            BreakParagraph(painter, paragraph, rect.Width, style, raw);
        }
        var lineHeight = painter.MeasureText("Hg", style.Face, style.Size).Y * style.LineSpacing;
        var total = lineHeight * raw.Count;
        var y = style.VAlign switch
        {
            TextVAlign.Top => rect.Y,
            TextVAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + (rect.Height - total) * 0.5f,
        };
        foreach (var (t, w) in raw)
        {
            var x = style.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - w,
                _ => rect.X + (rect.Width - w) * 0.5f,
            };
            lines.Add(new TextLine(t, new Vector2(x, y), w));
            y += lineHeight;
        }
        return lines;
    }

    /// <summary>The size of a block of text set in <paramref name="width"/> pixels (wrapped when the style wraps).</summary>
    public static Vector2 Measure(IUiPainter painter, string text, float width, in TextStyle style)
    {
        var lines = Layout(painter, text, new UiBox(0, 0, width, 0), style with { VAlign = TextVAlign.Top, Align = TextAlign.Left });
        if (lines.Count == 0) return Vector2.Zero;
        var lineHeight = painter.MeasureText("Hg", style.Face, style.Size).Y * style.LineSpacing;
        return new Vector2(lines.Max(l => l.Width), lineHeight * lines.Count);
    }

    private static void BreakParagraph(IUiPainter painter, string paragraph, float width, in TextStyle style, List<(string, float)> into)
    {
        var words = paragraph.Split(' ');
        var current = "";
        var currentWidth = 0f;
        foreach (var word in words)
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            var w = painter.MeasureText(candidate, style.Face, style.Size).X;
            if (w <= width || current.Length == 0)
            {
                current = candidate;
                currentWidth = w;
                continue;
            }
            into.Add((current, currentWidth));
            current = word;
            currentWidth = painter.MeasureText(word, style.Face, style.Size).X;
        }
        into.Add((current, currentWidth));
    }
}
