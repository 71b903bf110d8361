using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// A sun-aligned box of shadow-map texels on one grid: texel (i, j) of a box covers light-space x from
/// <c>Origin.X + i·Texel</c> and y from <c>Origin.Y + j·Texel</c>. Boxes on the same grid with the same eye depth
/// write the same depth for the same point, so a block of one can be copied into another texel for texel.
/// </summary>
public readonly record struct ShadowBox(Vector2 Origin, int Width, int Height, float Texel, float EyeZ, float DepthRange)
{
    /// <summary>Near plane of every shadow box, metres in front of the eye.</summary>
    public const float Near = 0.05f;

    /// <summary>The box of <paramref name="size"/>² texels centred on the grid point nearest below <paramref name="centre"/> (light space).</summary>
    public static ShadowBox Around(Vector3 centre, int size, float texel, float eyeZ, float depthRange)
    {
        var half = size * 0.5f * texel;
        var cx = MathF.Floor(centre.X / texel) * texel;
        var cy = MathF.Floor(centre.Y / texel) * texel;
        return new ShadowBox(new Vector2(cx - half, cy - half), size, size, texel, eyeZ, depthRange);
    }

    /// <summary>The smallest box on the grid holding <paramref name="min"/>..<paramref name="max"/> (light space), one texel to spare each side.</summary>
    public static ShadowBox Holding(Vector2 min, Vector2 max, float texel, float eyeZ, float depthRange)
    {
        var ox = (MathF.Floor(min.X / texel) - 1) * texel;
        var oy = (MathF.Floor(min.Y / texel) - 1) * texel;
        var w = (int)MathF.Ceiling((max.X - ox) / texel) + 1;
        var h = (int)MathF.Ceiling((max.Y - oy) / texel) + 1;
        return new ShadowBox(new Vector2(ox, oy), w, h, texel, eyeZ, depthRange);
    }

    /// <summary>World-to-clip for this box, given the sun's rotation (<c>CreateLookAt(0, sunDir, up)</c>).</summary>
    public Matrix4x4 ViewProjection(in Matrix4x4 sunRotation, out Matrix4x4 view, out Matrix4x4 projection)
    {
        float hx = Width * 0.5f * Texel, hy = Height * 0.5f * Texel;
        view = sunRotation * Matrix4x4.CreateTranslation(-(Origin.X + hx), -(Origin.Y + hy), -EyeZ);
        projection = RenderMath.Orthographic(hx, hy, Near, DepthRange);
        return view * projection;
    }

    /// <summary>
    /// The block of <paramref name="source"/> that falls inside this box, as texel rectangles in each (x, y, width,
    /// height; GL rows, bottom up). Empty (zero width) when they do not overlap. Both boxes must share the grid.
    /// </summary>
    public (int X, int Y, int W, int H) CopyFrom(in ShadowBox source, out (int X, int Y) destination)
    {
        var dx = (int)MathF.Round((Origin.X - source.Origin.X) / Texel);
        var dy = (int)MathF.Round((Origin.Y - source.Origin.Y) / Texel);
        int x0 = Math.Max(0, dx), y0 = Math.Max(0, dy);
        int x1 = Math.Min(source.Width, dx + Width), y1 = Math.Min(source.Height, dy + Height);
        destination = (x0 - dx, y0 - dy);
        return x1 > x0 && y1 > y0 ? (x0, y0, x1 - x0, y1 - y0) : (0, 0, 0, 0);
    }
}
