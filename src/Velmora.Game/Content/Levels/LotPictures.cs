using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// The tileable ground and wall pictures of the lots, made once per process on first use (each takes a few
/// milliseconds of noise) and shared by every build: they are never written after they are made.
/// </summary>
public static class LotPictures
{
    private const int Size = 256;
    private static readonly Lazy<Picture> AsphaltPicture = new(() => Asphalt(1));
    private static readonly Lazy<Picture> ConcretePicture = new(() => Concrete(2));
    private static readonly Lazy<Picture> GrassPicture = new(() => Grass(3));
    private static readonly Lazy<Picture> SnowPicture = new(() => Snow(4));
    private static readonly Lazy<Picture> PanelPicture = new(() => Panels(5));

    /// <summary>Dark grey asphalt with grit and a few patches; one picture covers 4 × 4 m.</summary>
    public static Picture AsphaltTexture => AsphaltPicture.Value;

    /// <summary>Smooth pale concrete with faint slab joints every 2 m of a 4 m tile (garage floors, kerbs).</summary>
    public static Picture ConcreteTexture => ConcretePicture.Value;

    public static Picture GrassTexture => GrassPicture.Value;

    /// <summary>Packed snow with tyre ruts; white with blue-grey hollows.</summary>
    public static Picture SnowTexture => SnowPicture.Value;

    /// <summary>Precast wall panels: one panel 2 m wide with a seam and a darker cap along the top.</summary>
    public static Picture PanelTexture => PanelPicture.Value;

    private static Picture Asphalt(int seed)
    {
        var p = new Picture("asphalt", Size, Size);
        var rnd = new Random(seed);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var n = 0.5f * Noise(x, y, 64, seed) + 0.3f * Noise(x, y, 16, seed + 1) + 0.2f * Noise(x, y, 4, seed + 2);
                var v = 0.2f + 0.12f * n;
                var r = rnd.NextDouble();
                if (r < 0.04) v += 0.14f * (float)rnd.NextDouble();
                else if (r < 0.07) v -= 0.05f;
                p.SetPixel(x, y, new Color(v, v * 1.01f, v * 1.04f));
            }
        p.MarkChanged();
        return p;
    }

    private static Picture Concrete(int seed)
    {
        var p = new Picture("concrete", Size, Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var v = 0.78f + 0.1f * (Noise(x, y, 32, seed) - 0.5f) + 0.06f * (Noise(x, y, 4, seed + 3) - 0.5f);
                if (x % (Size / 2) < 2 || y % (Size / 2) < 2) v -= 0.12f;
                p.SetPixel(x, y, new Color(v, v * 0.99f, v * 0.96f));
            }
        p.MarkChanged();
        return p;
    }

    private static Picture Grass(int seed)
    {
        var p = new Picture("grass", Size, Size);
        var rnd = new Random(seed);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var n = 0.6f * Noise(x, y, 64, seed) + 0.4f * Noise(x, y, 8, seed + 1);
                var blade = (float)rnd.NextDouble() * 0.08f;
                p.SetPixel(x, y, new Color(0.16f + 0.08f * n + blade * 0.5f, 0.34f + 0.16f * n + blade, 0.1f + 0.04f * n));
            }
        p.MarkChanged();
        return p;
    }

    private static Picture Snow(int seed)
    {
        var p = new Picture("snow", Size, Size);
        var rnd = new Random(seed);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var n = 0.6f * Noise(x, y, 64, seed) + 0.4f * Noise(x, y, 8, seed + 1);
                var v = 0.86f + 0.1f * n;
                // Two pairs of ruts across the tile, a little wavy.
                var wave = 6f * MathF.Sin(y * MathF.Tau / Size + seed);
                foreach (var rut in (ReadOnlySpan<float>)[Size * 0.22f, Size * 0.38f, Size * 0.66f, Size * 0.82f])
                    v -= 0.1f * MathF.Max(0f, 1f - MathF.Abs(x - rut - wave) / 5f);
                if (rnd.NextDouble() < 0.02) v += 0.05f;
                p.SetPixel(x, y, new Color(v * 0.96f, v * 0.98f, MathF.Min(1f, v * 1.03f)));
            }
        p.MarkChanged();
        return p;
    }

    private static Picture Panels(int seed)
    {
        var p = new Picture("wall panels", Size, Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var v = 0.74f + 0.08f * (Noise(x, y, 32, seed) - 0.5f) + 0.05f * (Noise(x, y, 4, seed + 1) - 0.5f);
                if (x % (Size / 2) < 3) v -= 0.18f;                 // panel seam every half picture (2 m)
                if (y < 6) v -= 0.1f;                                // cap
                p.SetPixel(x, y, new Color(v, v * 0.98f, v * 0.95f));
            }
        p.MarkChanged();
        return p;
    }

    /// <summary>Smooth value noise in 0..1 with a lattice every <paramref name="cell"/> pixels; wraps at the picture's edge so tiles meet.</summary>
    private static float Noise(int x, int y, int cell, int seed)
    {
        var cells = Math.Max(1, Size / cell);
        float fx = (float)x / cell, fy = (float)y / cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float H(int i, int j) => Hash(((i % cells) + cells) % cells, ((j % cells) + cells) % cells, seed);
        var a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * tx;
        var b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx;
        return a + (b - a) * ty;
    }

    private static float Hash(int x, int y, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
