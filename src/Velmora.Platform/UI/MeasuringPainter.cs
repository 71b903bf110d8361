using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.UI;

public enum UiDrawKind
{
    Fill,
    Stroke,
    Shadow,
    Picture,
    Text,
}

/// <summary>One recorded drawing call of a <see cref="MeasuringPainter"/>, pixels; <see cref="Rotation"/> is the sum of the turns in force.</summary>
public readonly record struct UiDrawCommand(UiDrawKind Kind, UiBox Rect, Color Color, string? Text = null, UiBox? Clip = null, float Rotation = 0);

/// <summary>
/// A painter with no native side: text widths come from a table of Inter's average advances (within a few per
/// cent on ordinary words), and every call is recorded so tests can see what a screen would draw.
/// </summary>
public sealed class MeasuringPainter : IUiPainter
{
    private readonly Stack<float> turns = new();
    private UiBox? clip;
    private float rotation;

    public List<UiDrawCommand> Commands { get; } = [];

    /// <summary>Whether calls are recorded; layout-only users turn it off.</summary>
    public bool Record { get; set; } = true;

    public void Clear() => Commands.Clear();

    public void FillRect(UiBox rect, float radius, Color color, Color? bottom = null) => Add(UiDrawKind.Fill, rect, color);

    public void StrokeRect(UiBox rect, float radius, float thickness, Color color) => Add(UiDrawKind.Stroke, rect, color);

    public void Shadow(UiBox rect, float radius, float softness, Color color) => Add(UiDrawKind.Shadow, rect, color);

    public void DrawPicture(Picture picture, UiBox rect, float radius, Color tint, UiBox? source = null) =>
        Add(UiDrawKind.Picture, rect, tint, picture.Name);

    public void DrawTextLine(string text, Vector2 topLeft, UiFontFace face, float size, Color color)
    {
        var m = MeasureText(text, face, size);
        Add(UiDrawKind.Text, new UiBox(topLeft.X, topLeft.Y, m.X, m.Y), color, text);
    }

    public Vector2 MeasureText(string text, UiFontFace face, float size)
    {
        var w = 0f;
        foreach (var c in text) w += Advance(c, face);
        return new Vector2(w * size, size);
    }

    public void SetClip(UiBox? rect) => clip = rect;

    public void PushRotation(Vector2 pivot, float degrees)
    {
        turns.Push(degrees);
        rotation += degrees;
    }

    public void PopRotation()
    {
        if (turns.Count > 0) rotation -= turns.Pop();
    }

    private void Add(UiDrawKind kind, UiBox rect, Color color, string? text = null)
    {
        if (Record) Commands.Add(new UiDrawCommand(kind, rect, color, text, clip, rotation));
    }

    /// <summary>Advance of one character as a fraction of the font size.</summary>
    private static float Advance(char c, UiFontFace face)
    {
        if (face == UiFontFace.Icons) return 1f;
        var a = c switch
        {
            ' ' => 0.23f,
            'i' or 'l' or 'j' or '!' or '|' or '.' or ',' or ':' or ';' or '\'' => 0.22f,
            'f' or 't' or 'r' or 'I' => 0.33f,
            'm' or 'w' => 0.72f,
            'M' or 'W' => 0.78f,
            >= 'a' and <= 'z' => 0.46f,
            >= 'A' and <= 'Z' => 0.60f,
            >= '0' and <= '9' => 0.50f,
            _ => 0.50f,
        };
        return face == UiFontFace.Bold ? a * 1.06f : a;
    }
}
