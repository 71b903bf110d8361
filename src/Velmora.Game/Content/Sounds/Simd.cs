using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmora.Game.Content.Sounds;

/// <summary>
/// Helpers for voices that compute a whole vector of samples at once (8 on AVX2). Phases are in cycles,
/// envelopes are per-lane exponentials stepped by one multiply per vector.
/// </summary>
internal static class Simd
{
    // sin(2πy) for |y| ≤ 1/4 as an odd polynomial (Taylor to y⁹): under 4e-6 error, about −108 dB.
    private const float C1 = 6.2831853f;
    private const float C3 = -41.341702f;
    private const float C5 = 81.605249f;
    private const float C7 = -76.705859f;
    private const float C9 = 42.058694f;

    public static int Width => Vector<float>.Count;

    /// <summary>0, 1, 2, … one per lane: the sample offset of each lane in a vector.</summary>
    public static Vector<float> Lanes()
    {
        Span<float> lanes = stackalloc float[Vector<float>.Count];
        for (var i = 0; i < lanes.Length; i++) lanes[i] = i;
        return new Vector<float>(lanes);
    }

    /// <summary>Phase of an oscillator at each lane, and how far it moves per vector.</summary>
    public static (Vector<float> Now, Vector<float> Step) Phase(double hz)
    {
        var perSample = (float)(hz / Dsp.Rate);
        return (Lanes() * perSample, new Vector<float>(perSample * Width));
    }

    /// <summary>An exponential envelope start·kⁱ at each lane, and its factor per vector.</summary>
    public static (Vector<float> Now, Vector<float> Step) Decay(float start, float k)
    {
        Span<float> lanes = stackalloc float[Width];
        var v = start;
        for (var i = 0; i < lanes.Length; i++, v *= k) lanes[i] = v;
        return (new Vector<float>(lanes), new Vector<float>(MathF.Pow(k, Width)));
    }

    /// <summary>Keeps a phase in 0..1 so it never loses precision.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Wrap(Vector<float> cycles) => cycles - Vector.Floor(cycles);

    /// <summary>sin(2π·cycles) for any cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Sin(Vector<float> cycles)
    {
        var quarter = new Vector<float>(0.25f);
        var x = cycles - Vector.Floor(cycles + new Vector<float>(0.5f));
        var y = quarter - Vector.Abs(Vector.Abs(x) - quarter);
        y = Vector.ConditionalSelect(Vector.LessThan(x, Vector<float>.Zero), -y, y);
        var y2 = y * y;
        return y * (new Vector<float>(C1) + y2 * (new Vector<float>(C3) + y2 * (new Vector<float>(C5) + y2 * (new Vector<float>(C7) + y2 * new Vector<float>(C9)))));
    }

    /// <summary>A ramp from 0 at sample <paramref name="from"/> to 1 at <paramref name="to"/> (either way round), clamped.</summary>
    public static Ramp Edge(float from, float to) => new(new Vector<float>(from), new Vector<float>(1f / (to - from)));

    public readonly struct Ramp(Vector<float> from, Vector<float> scale)
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector<float> At(Vector<float> index) => Vector.Min(Vector<float>.One, Vector.Max(Vector<float>.Zero, (index - from) * scale));
    }

    /// <summary>Writes the lanes that fall before <paramref name="n"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store(Span<float> dst, int i, int n, Vector<float> v)
    {
        if (i + Width <= n)
        {
            v.CopyTo(dst[i..]);
            return;
        }
        for (var k = 0; i + k < n; k++) dst[i + k] = v[k];
    }
}
