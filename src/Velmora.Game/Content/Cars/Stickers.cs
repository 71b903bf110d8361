using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>
/// The eight sticker choices as pictures drawn on the CPU. 0 is no sticker (a clear picture); 1 racing stripes,
/// 2 flames, 3 number roundel, 4 checker, 5 stars, 6 lightning bolt, 7 retro sunset stripes.
/// A sticker picture holds three panels: the left flank (top quarter), the right flank (second quarter) and the
/// bonnet (bottom half). Flank panels run from the front of the decal area (left edge) to its back; the right flank's
/// picture is seen from the other side, so lettering on it is drawn mirrored to read the right way round.
/// Pictures are made on first use and shared; any thread may ask for one (the garage draws its thumbnails on a pool thread).
/// </summary>
public static class Stickers
{
    public const int Count = 8;
    public const int Size = 512;

    private const int SideRows = Size / 4;
    private static readonly Picture?[] Cache = new Picture?[Count];

    /// <summary>UV rectangle (min, max) of each panel in every sticker picture.</summary>
    internal static (Vector2 Min, Vector2 Max) LeftPanel => (new(0f, 2f / Size), new(1f, 0.25f - 2f / Size));
    internal static (Vector2 Min, Vector2 Max) RightPanel => (new(0f, 0.25f + 2f / Size), new(1f, 0.5f - 2f / Size));
    internal static (Vector2 Min, Vector2 Max) BonnetPanel => (new(0f, 0.5f + 2f / Size), new(1f, 1f - 2f / Size));

    public static string Name(int sticker) => sticker switch
    {
        0 => "none",
        1 => "stripes",
        2 => "flames",
        3 => "number",
        4 => "checker",
        5 => "stars",
        6 => "bolt",
        7 => "sunset",
        _ => throw new ArgumentOutOfRangeException(nameof(sticker)),
    };

    public static Picture Picture(int sticker)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sticker);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(sticker, Count);
        return LazyInitializer.EnsureInitialized(ref Cache[sticker], () => Draw(sticker));
    }

    /// <summary>
    /// The sticker's picture to read from once (the garage's thumbnails): the shared one when a car wears it
    /// already, else a fresh one that nobody keeps, so the seven 1 MB pictures are not all held for the run just
    /// for thumbnails.
    /// </summary>
    public static Picture Transient(int sticker)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sticker);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(sticker, Count);
        return Volatile.Read(ref Cache[sticker]) ?? Draw(sticker);
    }

    private static Picture Draw(int sticker)
    {
        if (sticker == 0)
        {
            var blank = new Picture("sticker none", 4, 4);
            blank.MarkChanged();
            return blank;
        }
        Func<Vector2, bool, Vector4> side;
        Func<Vector2, Vector4> bonnet;
        switch (sticker)
        {
            case 1: (side, bonnet) = (StripesSide, StripesBonnet); break;
            case 2: (side, bonnet) = (FlamesSide, FlamesBonnet); break;
            case 3: (side, bonnet) = (NumberSide, NumberBonnet); break;
            case 4: (side, bonnet) = (CheckerSide, CheckerBonnet); break;
            case 5: (side, bonnet) = (StarsSide, StarsBonnet); break;
            case 6: (side, bonnet) = (BoltSide, BoltBonnet); break;
            default: (side, bonnet) = (SunsetSide, SunsetBonnet); break;
        }
        var p = new Picture("sticker " + Name(sticker), Size, Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < 2; sy++)
                    for (var sx = 0; sx < 2; sx++)
                    {
                        float fx = (x + 0.25f + sx * 0.5f) / Size, fy = y + 0.25f + sy * 0.5f;
                        Vector4 c;
                        if (fy < SideRows * 2)
                        {
                            var right = fy >= SideRows;
                            var row = fy - (right ? SideRows : 0);
                            if (row < 2 || row > SideRows - 2) continue;
                            // Side panel: s 0..4 from the front, t 0..1 from the bottom, one unit = a quarter of the picture width.
                            c = side(new Vector2(fx * 4f, 1f - row / SideRows), right);
                        }
                        else
                        {
                            var row = fy - SideRows * 2;
                            if (row < 2 || row > SideRows * 2 - 2) continue;
                            // Bonnet: x −1..1 left to right, w 0..1 from the front edge back.
                            c = bonnet(new Vector2(fx * 2f - 1f, row / (SideRows * 2)));
                        }
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                var a = sum.W / 4f;
                var rgb = sum.W > 1e-5f ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : new Vector3(0.2f);
                p.SetPixel(x, y, new Color(rgb.X, rgb.Y, rgb.Z, a));
            }
        p.MarkChanged();
        return p;
    }

    // ---- colours ----

    private static readonly Vector4 None = Vector4.Zero;
    private static readonly Vector4 White = new(0.97f, 0.97f, 0.95f, 1f);
    private static readonly Vector4 Ink = new(0.06f, 0.06f, 0.07f, 1f);
    private static readonly Vector4 Yellow = new(1f, 0.84f, 0.12f, 1f);
    private static readonly Vector4 Orange = new(1f, 0.5f, 0.08f, 1f);
    private static readonly Vector4 Red = new(0.86f, 0.1f, 0.06f, 1f);

    private static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    // ---- 1: racing stripes ----

    private static Vector4 StripesSide(Vector2 p, bool right)
    {
        if (p.Y is > 0.18f and < 0.36f && p.X < 3.9f) return White;
        if (p.Y is > 0.4f and < 0.45f && p.X < 3.9f) return White;
        return None;
    }

    private static Vector4 StripesBonnet(Vector2 p)
    {
        var x = MathF.Abs(p.X);
        if (x is > 0.1f and < 0.34f) return x is < 0.115f or > 0.325f ? Ink : White;
        return None;
    }

    // ---- 2: flames ----

    private static float FlameLength(float t, float seed)
    {
        // Tongues across the height, each with its own reach.
        var k = t * 5.5f + seed;
        var tongue = MathF.Pow(0.5f + 0.5f * MathF.Cos(k * MathF.Tau), 2.2f);
        var reach = 1.6f + 0.7f * MathF.Sin(MathF.Floor(k + 0.5f) * 2.7f + seed);
        return 0.35f + reach * tongue;
    }

    private static Vector4 Flame(float s, float t, float seed, float outline)
    {
        var wave = 0.12f * MathF.Sin(s * 2.4f + t * 3f);
        var len = FlameLength(t + wave * 0.15f, seed);
        var d = len - s;
        if (d < 0) return None;
        if (d < outline) return new Vector4(0.5f, 0.02f, 0.02f, 1f);
        var f = s / len;
        return f < 0.5f ? Mix(Yellow, Orange, f * 2f) : Mix(Orange, Red, (f - 0.5f) * 2f);
    }

    private static Vector4 FlamesSide(Vector2 p, bool right) => p.Y is < 0.08f or > 0.92f ? None : Flame(p.X, p.Y, 0.3f, 0.05f);

    private static Vector4 FlamesBonnet(Vector2 p) => Flame(p.Y * 1.6f, p.X * 0.5f + 0.5f, 1.1f, 0.04f);

    // ---- 3: number roundel ----

    private static readonly string[] Digits =
    [
        "01110,10001,10011,10101,11001,10001,01110", "00100,01100,00100,00100,00100,00100,01110",
        "01110,10001,00001,00110,01000,10000,11111", "11110,00001,00001,01110,00001,00001,11110",
        "00010,00110,01010,10010,11111,00010,00010", "11111,10000,11110,00001,00001,10001,01110",
        "00110,01000,10000,11110,10001,10001,01110", "11111,00001,00010,00100,01000,01000,01000",
        "01110,10001,10001,01110,10001,10001,01110", "01110,10001,10001,01111,00001,00010,01100",
    ];

    private static readonly string[][] DigitRows = Digits.Select(d => d.Split(',')).ToArray();

    /// <summary>True where the two-digit <paramref name="number"/> has ink at (x, y), both in 0..1 across a 11 × 7 grid.</summary>
    private static bool Number(int number, float x, float y)
    {
        if (x is < 0 or >= 1 || y is < 0 or >= 1) return false;
        var col = (int)(x * 11);
        var row = (int)(y * 7);
        if (col == 5) return false;
        var digit = col < 5 ? number / 10 : number % 10;
        var c = col < 5 ? col : col - 6;
        return DigitRows[digit][row][c] == '1';
    }

    private static Vector4 Roundel(Vector2 p, Vector2 centre, float radius, bool mirror)
    {
        var d = p - centre;
        var r = d.Length();
        if (r > radius) return None;
        if (r > radius * 0.9f) return Ink;
        // Lettering reads left to right for whoever looks at this panel.
        var gx = (mirror ? -d.X : d.X) / (radius * 1.2f) + 0.5f;
        var gy = -d.Y / (radius * 1.0f) + 0.5f;
        return Number(27, gx, gy) ? Ink : White;
    }

    private static Vector4 NumberSide(Vector2 p, bool right)
    {
        var c = Roundel(p, new Vector2(2f, 0.52f), 0.42f, right);
        if (c.W > 0) return c;
        return p.Y is > 0.12f and < 0.2f && p.X is > 0.4f and < 3.6f ? Ink : None;
    }

    private static Vector4 NumberBonnet(Vector2 p)
    {
        // Read by someone standing in front of the car, whose right is the car's left.
        var c = Roundel(new Vector2(p.X, p.Y * 1.1f), new Vector2(0f, 0.52f), 0.36f, true);
        return c.W > 0 ? c : None;
    }

    // ---- 4: checker ----

    private static Vector4 Checks(float u, float v) => ((int)MathF.Floor(u) + (int)MathF.Floor(v)) % 2 == 0 ? Ink : White;

    private static Vector4 CheckerSide(Vector2 p, bool right)
    {
        if (p.Y is < 0.12f or > 0.44f) return None;
        var start = 1.2f - (p.Y - 0.12f) * 1.5f; // a slanted leading edge
        if (p.X < start || p.X > 3.9f) return None;
        return Checks(p.X / 0.08f, p.Y / 0.08f);
    }

    private static Vector4 CheckerBonnet(Vector2 p)
    {
        if (p.Y > 0.3f) return None;
        var fade = p.Y / 0.3f;
        var cell = 0.07f + 0.05f * fade;
        if (Hash((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell)) < fade * 0.7f) return None;
        return Checks(p.X / cell, p.Y / cell);
    }

    // ---- 5: stars ----

    private static bool Star(Vector2 p, Vector2 c, float r, float turn = 0f)
    {
        var d = p - c;
        var len = d.Length();
        if (len > r) return false;
        var a = MathF.Atan2(d.Y, d.X) + MathF.PI / 2 + turn;
        var sector = MathF.Tau / 5;
        var m = ((a % sector) + sector) % sector / sector; // 0..1 across one point
        var edge = r * (0.42f + 0.58f * MathF.Abs(1f - 2f * m));
        return len < edge * 0.92f + r * 0.08f * (1 - MathF.Abs(1f - 2f * m));
    }

    private static Vector4 StarsSide(Vector2 p, bool right)
    {
        for (var i = 0; i < 9; i++)
        {
            var c = new Vector2(1.5f + i * 0.29f + 0.08f * MathF.Sin(i * 3.1f), 0.25f + 0.5f * Hash(i, 7));
            var r = 0.08f + 0.07f * Hash(i, 3) + i * 0.008f;
            if (Star(p, c, r, i * 0.4f)) return i % 3 == 0 ? Yellow : White;
        }
        return None;
    }

    private static Vector4 StarsBonnet(Vector2 p)
    {
        var c = new Vector2(0f, 0.5f);
        var q = new Vector2(p.X, p.Y * 1.2f);
        var d = (q - c * new Vector2(1, 1.2f)).Length();
        if (Star(q, c * new Vector2(1, 1.2f), 0.34f)) return White;
        if (d is > 0.4f and < 0.46f) return White;
        return None;
    }

    // ---- 6: lightning bolt ----

    private static readonly Vector2[] Bolt =
    [
        new(0.1f, 0.62f), new(1.6f, 0.72f), new(1.45f, 0.55f), new(3.3f, 0.6f), new(2.3f, 0.42f),
        new(2.45f, 0.5f), new(0.9f, 0.3f), new(1.05f, 0.47f),
    ];

    private static Vector4 BoltSide(Vector2 p, bool right)
    {
        if (!InPolygon(p, Bolt)) return None;
        return EdgeDistance(p, Bolt) < 0.035f ? Ink : Yellow;
    }

    private static Vector4 BoltBonnet(Vector2 p)
    {
        // The same bolt turned to run from the front edge back, centred.
        var q = new Vector2(p.Y * 3.6f + 0.05f, 0.5f + p.X * 0.45f);
        if (!InPolygon(q, Bolt)) return None;
        return EdgeDistance(q, Bolt) < 0.05f ? Ink : Yellow;
    }

    // ---- 7: sunset stripes ----

    private static Vector4 SunsetBand(float d, float width)
    {
        Vector4[] colours = [new(1f, 0.85f, 0.2f, 1f), new(1f, 0.55f, 0.1f, 1f), new(0.92f, 0.22f, 0.12f, 1f), new(0.6f, 0.1f, 0.35f, 1f)];
        if (d < 0) return None;
        var i = (int)(d / width);
        if (i >= colours.Length) return None;
        return d - i * width > width * 0.82f ? None : colours[i];
    }

    private static Vector4 SunsetSide(Vector2 p, bool right)
    {
        // Bands that run along the lower flank and sweep up over the back.
        var rise = p.X < 2.3f ? 0f : MathF.Pow((p.X - 2.3f) / 1.6f, 2f) * 0.55f;
        return p.X > 3.95f ? None : SunsetBand(p.Y - 0.1f - rise, 0.085f);
    }

    private static Vector4 SunsetBonnet(Vector2 p)
    {
        var x = MathF.Abs(p.X);
        return SunsetBand(x - 0.05f, 0.08f) is { W: > 0 } c && p.Y > 0.05f ? c : None;
    }

    // ---- shapes ----

    private static float Hash(int a, int b)
    {
        var h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }

    private static bool InPolygon(Vector2 p, Vector2[] poly)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float EdgeDistance(Vector2 p, Vector2[] poly)
    {
        var best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[j], b = poly[i];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
