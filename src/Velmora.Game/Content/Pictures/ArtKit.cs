using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Content.Pictures;

/// <summary>Small helpers the illustrations share: colours, placement, a seeded random source, icon framing.</summary>
internal static class ArtKit
{
    public static Color Hex(string hex) => Color.Hex(hex);

    /// <summary>Scales the colour's RGB by <paramref name="f"/> (below 1 darker).</summary>
    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>Moves the colour toward white by <paramref name="t"/>.</summary>
    public static Color Tint(Color c, float t) => Color.Lerp(c, new Color(1, 1, 1, c.A), t);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static GradientStop S(float t, Color c) => new(t, c);

    public static GradientStop S(float t, string hex) => new(t, Color.Hex(hex));

    /// <summary>Local drawing units to pixels: scale about the local origin, optional mirror and turn, then move.</summary>
    public static Matrix3x2 Place(float x, float y, float scale, bool mirror = false, float rotation = 0) =>
        Matrix3x2.CreateScale(mirror ? -scale : scale, scale) * Matrix3x2.CreateRotation(rotation) * Matrix3x2.CreateTranslation(x, y);

    /// <summary>Shape between two rounded rectangles (fill with <see cref="FillRule.EvenOdd"/>).</summary>
    public static Shape Frame(float x, float y, float w, float h, float r, float thickness) =>
        Shape.RoundedRect(x, y, w, h, r).Add(Shape.RoundedRect(x + thickness, y + thickness, w - 2 * thickness, h - 2 * thickness,
            MathF.Max(0, r - thickness)));

    /// <summary>
    /// App-icon finish over a full square drawing: cuts it to a rounded square, adds a soft top sheen, an inner
    /// rim light and a darker lower edge so the icon reads as a raised tile.
    /// </summary>
    public static void IconFinish(PictureCanvas c)
    {
        float s = c.Width;
        var r = s * 0.2f;
        c.Transform = Matrix3x2.Identity;
        c.Fill(Shape.RoundedRect(0, 0, s, s * 0.5f, r, r, 0, 0), Paint.Vertical(0, s * 0.5f,
            S(0, new Color(1, 1, 1, 0.16f)), S(1, new Color(1, 1, 1, 0))));
        c.Fill(Frame(0, 0, s, s, r, s * 0.012f), Paint.Vertical(0, s, S(0, new Color(1, 1, 1, 0.45f)),
            S(0.5f, new Color(1, 1, 1, 0.08f)), S(1, new Color(0, 0, 0, 0.35f))), FillRule.EvenOdd);
        c.KeepInside(Shape.RoundedRect(0, 0, s, s, r));
    }

    /// <summary>Darkens the edges of the whole canvas.</summary>
    public static void Vignette(PictureCanvas c, float strength, float inner = 0.55f)
    {
        c.Transform = Matrix3x2.Identity;
        var centre = new Vector2(c.Width / 2f, c.Height / 2f);
        c.FillAll(Paint.Radial(centre, new Vector2(c.Width * 0.75f, c.Height * 0.75f),
            S(0, new Color(0, 0, 0, 0)), S(inner, new Color(0, 0, 0, 0)), S(1, new Color(0, 0, 0, strength))));
    }
}

/// <summary>Seeded xorshift source, so every picture comes out the same on every run.</summary>
internal struct ArtRandom(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int min, int maxExclusive) => Math.Min(maxExclusive - 1, min + (int)(Next() * (maxExclusive - min)));
}
