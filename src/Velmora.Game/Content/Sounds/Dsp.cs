using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Game.Content.Sounds;

/// <summary>Sample rate and small helpers shared by every generator. All signals are mono floats in −1..1.</summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const float Dt = 1f / Rate;

    /// <summary>Phase units per hertz: a full cycle is 2^32 so the phase wraps for free.</summary>
    private const double PhasePerHz = 4294967296.0 / Rate;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private const int FracBits = 32 - TableBits;
    private const float FracScale = 1f / (1 << FracBits);

    // One guard entry at the end lets the interpolation read index + 1 without wrapping.
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static uint PhaseStep(double hz) => (uint)(long)(hz * PhasePerHz);

    /// <summary>Phase offset for a phase-modulation amount in radians (FM).</summary>
    /// <remarks>Valid for |radians| below π (the int range); the FM voices stay well inside it.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint PhaseOffset(float radians) => (uint)(int)(radians * 683565275.6f);

    /// <summary>
    /// The sine table, to be held in a local by every sample loop: a loop compiled before this class is
    /// initialised would otherwise re-check the static on every sample.
    /// </summary>
    public static Wave Sine => new(SineTable);

    /// <summary>Table sine of a 32-bit phase (2^32 = one cycle), linearly interpolated: about −100 dB error.</summary>
    internal readonly struct Wave(float[] table)
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float At(uint phase)
        {
            // The index is at most TableSize - 1 by construction (top 12 bits), so the bounds check is dropped.
            var i = (nint)(phase >> FracBits);
            var f = (phase & ((1u << FracBits) - 1)) * FracScale;
            ref var t = ref MemoryMarshal.GetArrayDataReference(table);
            var a = Unsafe.Add(ref t, i);
            return a + (Unsafe.Add(ref t, i + 1) - a) * f;
        }
    }

    public static float MidiHz(double note) => (float)(440.0 * Math.Pow(2, (note - 69) / 12.0));

    public static float Db(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Per-sample multiplier for an exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float Decay(float tau) => MathF.Exp(-1f / (tau * Rate));

    /// <summary>Smooth saturation: linear near zero, never beyond ±1.</summary>
    public static float SoftClip(float x) => x / (1f + MathF.Abs(x));

    /// <summary>PolyBLEP correction at a discontinuity; t and dt in cycles.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="start"/>, wrapping past the end when looping.</summary>
    /// <param name="length">Length of the loop in <paramref name="dst"/> (a pooled array may be longer); all of it when 0.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddAt(float[] dst, int start, ReadOnlySpan<float> src, float gain, bool wrap, int length = 0)
    {
        var n = length > 0 ? length : dst.Length;
        if (wrap)
        {
            start %= n;
            if (start < 0) start += n;
        }
        var i = 0;
        while (i < src.Length)
        {
            if (start >= n)
            {
                if (!wrap) return;
                start -= n;
            }
            if (start < 0)
            {
                var skip = Math.Min(-start, src.Length - i);
                i += skip;
                start += skip;
                continue;
            }
            var count = Math.Min(src.Length - i, n - start);
            AddScaled(dst.AsSpan(start, count), src.Slice(i, count), gain);
            i += count;
            start += count;
        }
    }

    /// <summary>dst += src × gain, a vector at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        var k = 0;
        if (Vector.IsHardwareAccelerated && dst.Length >= Vector<float>.Count)
        {
            var g = new Vector<float>(gain);
            var dv = MemoryMarshal.Cast<float, Vector<float>>(dst);
            var sv = MemoryMarshal.Cast<float, Vector<float>>(src);
            for (var v = 0; v < dv.Length; v++) dv[v] += sv[v] * g;
            k = dv.Length * Vector<float>.Count;
        }
        for (; k < dst.Length; k++) dst[k] += src[k] * gain;
    }

    /// <summary>
    /// Runs a linear time-invariant filter over a looping signal so the result loops too: the signal is filtered
    /// once from rest, the filter then rings out on silence for <paramref name="tailSeconds"/>, and that ringing
    /// is what the previous pass of the loop would have carried into its start, so it is added there.
    /// </summary>
    public static void FilterLoop<T>(Span<float> x, float tailSeconds, ref T filter) where T : struct, IFilter
    {
        filter.Run(x);
        var n = Math.Min(Samples(tailSeconds), x.Length);
        var tail = ArrayPool<float>.Shared.Rent(n);
        var ring = tail.AsSpan(0, n);
        ring.Clear();
        filter.Run(ring);
        AddScaled(x[..n], ring, 1f);
        ArrayPool<float>.Shared.Return(tail);
    }

    /// <summary>
    /// Sets the level: the loudest 50 ms window (or the whole clip, for loops) is brought to
    /// <paramref name="rmsDb"/>, and peaks are rounded off so none passes <paramref name="ceiling"/>.
    /// Gain is capped so at most about 3.5 dB of peak is squeezed; a spiky sound ends up quieter instead of crushed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Level(float[] x, float rmsDb, bool wholeClip, float ceiling = 0.88f)
    {
        if (wholeClip)
        {
            // A loop has no ends to click at, so taking out its mean is the exact DC fix.
            double mean = 0;
            foreach (var v in x) mean += v;
            var dc = (float)(mean / x.Length);
            for (var i = 0; i < x.Length; i++) x[i] -= dc;
        }
        var rms = wholeClip ? Rms(x) : MaxWindowRms(x, Samples(0.05));
        var peak = 0f;
        foreach (var v in x) peak = Math.Max(peak, MathF.Abs(v));
        if (rms <= 0f || peak <= 0f) return;
        var gain = Db(rmsDb) / rms;
        gain = Math.Min(gain, ceiling * 1.5f / peak);
        var knee = ceiling * 0.55f;
        var room = ceiling - knee;
        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i] * gain;
            var a = MathF.Abs(v);
            if (a > knee) v = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), v);
            x[i] = v;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(sum / x.Length);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float MaxWindowRms(ReadOnlySpan<float> x, int window)
    {
        if (x.Length <= window) return Rms(x);
        double sum = 0, best = 0;
        for (var i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
            if (i >= window) sum -= x[i - window] * x[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(best, 0) / window);
    }

    /// <summary>Takes DC and sub-sonic drift out of a one-shot (20 Hz high-pass); run it before the end fade.</summary>
    public static void RemoveDc(Span<float> x)
    {
        var dc = Biquad.Highpass(20f);
        dc.Run(x);
    }

    /// <summary>Short linear fades at both ends so a one-shot starts and stops without a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEnds(Span<float> x, float inSeconds, float outSeconds)
    {
        var a = Math.Min(Samples(inSeconds), x.Length);
        for (var i = 0; i < a; i++) x[i] *= i / (float)a;
        var b = Math.Min(Samples(outSeconds), x.Length);
        for (var i = 0; i < b; i++) x[x.Length - 1 - i] *= i / (float)b;
    }
}

/// <summary>Seeded white noise (xorshift32): the same seed gives the same sound on every run.</summary>
internal struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in −1..1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (int)state * (1f / 2147483648f);
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => Next() * 0.5f + 0.5f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();
}

/// <summary>A linear filter run in place over a block; its state carries on into the next block.</summary>
internal interface IFilter
{
    void Run(Span<float> x);
}

/// <summary>RBJ biquad in transposed direct form II; frequencies in hertz.</summary>
internal struct Biquad : IFilter
{
    private float b0, b1, b2, a1, a2, z1, z2;

    public static Biquad Lowpass(float hz, float q = 0.7071f)
    {
        var f = default(Biquad);
        f.SetLowpass(hz, q);
        return f;
    }

    public static Biquad Highpass(float hz, float q = 0.7071f)
    {
        var f = default(Biquad);
        f.SetHighpass(hz, q);
        return f;
    }

    public static Biquad Bandpass(float hz, float q)
    {
        var f = default(Biquad);
        f.SetBandpass(hz, q);
        return f;
    }

    public void SetLowpass(float hz, float q)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighpass(float hz, float q)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public void SetBandpass(float hz, float q)
    {
        var (cos, alpha) = Prewarp(hz, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static (float Cos, float Alpha) Prewarp(float hz, float q)
    {
        var w = 2 * MathF.PI * Math.Clamp(hz, 10f, Dsp.Rate * 0.45f) / Dsp.Rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2 * q));
    }

    private void Set(float nb0, float nb1, float nb2, float na0, float na1, float na2)
    {
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(Span<float> x)
    {
        // Locals keep the state in registers; the recursion is latency-bound, so this is most of the speed.
        float c0 = b0, c1 = b1, c2 = b2, d1 = a1, d2 = a2, s1 = z1, s2 = z2;
        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i];
            var y = c0 * v + s1;
            s1 = c1 * v - d1 * y + s2;
            s2 = c2 * v - d2 * y;
            x[i] = y;
        }
        z1 = s1;
        z2 = s2;
    }
}
