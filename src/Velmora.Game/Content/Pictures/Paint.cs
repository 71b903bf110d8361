using System.Numerics;
using System.Runtime.CompilerServices;
using Velmora.Platform.Core;

namespace Velmora.Game.Content.Pictures;

/// <summary>How overlapping contours of one shape decide what is inside.</summary>
public enum FillRule
{
    NonZero,
    EvenOdd,
}

/// <summary>How a drawn colour combines with what is already on the canvas.</summary>
public enum BlendMode
{
    /// <summary>Ordinary alpha blending: the source lies over the destination.</summary>
    SourceOver,

    /// <summary>Light is added (neon, glows); channels saturate at 1.</summary>
    Add,

    /// <summary>The source's alpha cuts the destination away (holes, key slots).</summary>
    Erase,
}

/// <summary>A colour at a position (0 to 1) along a gradient.</summary>
public readonly record struct GradientStop(float Offset, Color Color);

/// <summary>
/// What a shape is filled with: one colour, a linear gradient or a (possibly elliptical) radial gradient.
/// Positions are in the canvas's drawing space, so they follow the canvas transform with the shape.
/// </summary>
public sealed class Paint
{
    // Gradients are looked up rather than interpolated per pixel; 256 steps and the dithered write-out keep
    // long, dark ramps free of bands.
    internal const int LutSize = 256;

    private Paint(PaintKind kind, Vector4 solid, Vector2 p0, Vector2 p1, Vector2 radii, Vector4[]? lut)
    {
        Kind = kind;
        SolidColor = solid;
        P0 = p0;
        P1 = p1;
        Radii = radii;
        Lut = lut;
    }

    internal PaintKind Kind { get; }

    /// <summary>Premultiplied colour of a solid paint.</summary>
    internal Vector4 SolidColor { get; }

    internal Vector2 P0 { get; }
    internal Vector2 P1 { get; }
    internal Vector2 Radii { get; }

    /// <summary>Premultiplied colours along the gradient.</summary>
    internal Vector4[]? Lut { get; }

    public static Paint Solid(Color color) => new(PaintKind.Solid, Premultiply(color), default, default, default, null);

    public static implicit operator Paint(Color color) => Solid(color);

    public static Paint Linear(Vector2 from, Vector2 to, Color a, Color b) =>
        Linear(from, to, new GradientStop(0, a), new GradientStop(1, b));

    public static Paint Linear(Vector2 from, Vector2 to, params GradientStop[] stops) =>
        new(PaintKind.Linear, default, from, to, default, BuildLut(stops));

    /// <summary>Vertical gradient: offset 0 at y0, offset 1 at y1.</summary>
    public static Paint Vertical(float y0, float y1, params GradientStop[] stops) =>
        Linear(new Vector2(0, y0), new Vector2(0, y1), stops);

    public static Paint Vertical(float y0, float y1, Color top, Color bottom) =>
        Linear(new Vector2(0, y0), new Vector2(0, y1), top, bottom);

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        Radial(centre, new Vector2(radius, radius), new GradientStop(0, inner), new GradientStop(1, outer));

    public static Paint Radial(Vector2 centre, float radius, params GradientStop[] stops) =>
        Radial(centre, new Vector2(radius, radius), stops);

    /// <summary>Elliptical radial gradient with axis-aligned radii.</summary>
    public static Paint Radial(Vector2 centre, Vector2 radii, params GradientStop[] stops)
    {
        if (radii.X <= 0 || radii.Y <= 0) throw new ArgumentOutOfRangeException(nameof(radii));
        return new(PaintKind.Radial, default, centre, default, radii, BuildLut(stops));
    }

    /// <summary>A soft round light: <paramref name="color"/> at the centre fading to nothing at the radius.</summary>
    public static Paint Glow(Vector2 centre, Vector2 radii, Color color) =>
        Radial(centre, radii, new GradientStop(0, color), new GradientStop(0.35f, color.WithAlpha(color.A * 0.45f)),
            new GradientStop(1, color.WithAlpha(0)));

    internal static Vector4 Premultiply(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Vector4(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4[] BuildLut(GradientStop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one stop.", nameof(stops));
        // A small insertion sort: stops are few, and a generic sort over this struct would be compiled at first use.
        var sorted = (GradientStop[])stops.Clone();
        for (var i = 1; i < sorted.Length; i++)
            for (var j = i; j > 0 && sorted[j - 1].Offset > sorted[j].Offset; j--) (sorted[j - 1], sorted[j]) = (sorted[j], sorted[j - 1]);
        var lut = new Vector4[LutSize];
        var pre = new Vector4[sorted.Length];
        for (var i = 0; i < sorted.Length; i++) pre[i] = Premultiply(sorted[i].Color);
        var k = 0;
        for (var i = 0; i < LutSize; i++)
        {
            var t = i / (float)(LutSize - 1);
            while (k < sorted.Length - 1 && sorted[k + 1].Offset < t) k++;
            if (t <= sorted[k].Offset || k == sorted.Length - 1)
            {
                lut[i] = pre[k];
                continue;
            }
            var span = sorted[k + 1].Offset - sorted[k].Offset;
            var f = span <= 0 ? 1f : (t - sorted[k].Offset) / span;
            // Interpolating premultiplied colours keeps fades to transparent free of dark fringes.
            lut[i] = Vector4.Lerp(pre[k], pre[k + 1], f);
        }
        return lut;
    }
}

internal enum PaintKind
{
    Solid,
    Linear,
    Radial,
}
