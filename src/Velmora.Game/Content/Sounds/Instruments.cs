/*
 * Renders single notes and drum hits from index 0 of the caller's span and returns the sample
 * count, which is cut to the span's length. Voices without a filter work in blocks of Simd.Width
 * samples, carrying phases and decays from block to block. The filtered ones go sample by sample,
 * because a recursive filter needs its previous output. Pitched voices with a hold last for hold
 * plus a release; the others take their length from a decay time or a constant. No state survives
 * a call, and the noise voices depend on the caller's seed, so equal arguments give equal sound.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmora.Game.Content.Sounds;

/// <summary>
/// One note or hit at a time, written into the start of a scratch span; each returns the samples it wrote.
/// Times in seconds, pitches in hertz, <c>vel</c> 0..1. Every voice starts and ends at zero so notes can be laid
/// anywhere without clicks.
/// </summary>
internal static class Instruments
{
    /// <summary>Electric piano: a 1:1 FM pair whose index falls after the strike, with a faint short tine on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int EPiano(Span<float> dst, float hz, float hold, float vel)
    {
        const float release = 0.22f;
        var n = Math.Min(dst.Length, Dsp.Samples(hold + release));
        // Kept apart from n so the release stays tied to the note's length and not to the span.
        // With a hold of 1 s it lies between samples 44100 and 53802, so dst needs room for hold +
        // release if the note is to finish fading.
        var end = Dsp.Samples(hold + release);
        var index = Simd.Lanes();
        var advance = new Vector<float>(Simd.Width);
        var (carrier, carrierStep) = Simd.Phase(hz);
        // The ratio 7.02 is not whole, so the tine needs its own phase; a multiple of the wrapped
        // carrier phase would jump at each wrap.
        var (tinePhase, tineStep) = Simd.Phase(hz * 7.02);
        var (amp, ampK) = Simd.Decay(vel, Dsp.Decay(1.8f));
        // Modulation depth in cycles (radians / 2π): a floor that stays plus a strike that fades.
        var (depth, depthK) = Simd.Decay(1.5f * (0.5f + 0.5f * vel) / (2 * MathF.PI), Dsp.Decay(0.28f));
        var floor = new Vector<float>(0.18f / (2 * MathF.PI));
        var (tine, tineK) = Simd.Decay(0.12f * vel, Dsp.Decay(0.025f));
        var attack = Simd.Edge(0, Dsp.Samples(0.003));
        var fall = Simd.Edge(end, end - Dsp.Samples(release));
        for (var i = 0; i < n; i += Simd.Width)
        {
            // The carrier's own phase drives the modulator, which is what makes the pair 1:1. At
            // vel = 1 the depth starts at 1.5 + 0.18 radians and settles to 0.18; at vel = 0.5 it
            // starts at 1.305, so softer notes are also duller.
            var mod = Simd.Sin(carrier) * (floor + depth);
            var v = Simd.Sin(carrier + mod) + tine * Simd.Sin(tinePhase);
            // amp already contains vel and also scales the tine, which has a vel of its own. The
            // tine thus follows vel squared: 12 % of the carrier at full velocity, 6 % at half.
            var env = amp * attack.At(index) * fall.At(index);
            Simd.Store(dst, i, n, v * env);
            carrier = Simd.Wrap(carrier + carrierStep);
            tinePhase = Simd.Wrap(tinePhase + tineStep);
            amp *= ampK;
            depth *= depthK;
            tine *= tineK;
            index += advance;
        }
        return n;
    }

    /// <summary>Round electric bass: sine with a little second and third harmonic that fade faster.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bass(Span<float> dst, float hz, float hold, float vel)
    {
        const float release = 0.06f;
        var n = Math.Min(dst.Length, Dsp.Samples(hold + release));
        var end = Dsp.Samples(hold + release);
        var index = Simd.Lanes();
        var advance = new Vector<float>(Simd.Width);
        var (phase, step) = Simd.Phase(hz);
        var (body, bodyK) = Simd.Decay(0.45f, Dsp.Decay(0.9f));
        var (bright, brightK) = Simd.Decay(0.45f, Dsp.Decay(0.12f));
        var one = Vector<float>.One;
        var attack = Simd.Edge(0, Dsp.Samples(0.004));
        var fall = Simd.Edge(end, end - Dsp.Samples(release));
        for (var i = 0; i < n; i += Simd.Width)
        {
            // Whole multiples of the wrapped phase remain valid harmonics, so one phase serves all
            // three sines. The overtones start at 0.36 and 0.18 and fade with a 0.12 s time
            // constant.
            var v = Simd.Sin(phase) + bright * (new Vector<float>(0.8f) * Simd.Sin(phase * 2) + new Vector<float>(0.4f) * Simd.Sin(phase * 3));
            v *= new Vector<float>(1.3f);
            // The same curve as Dsp.SoftClip, a vector at a time. A bare sine peak of 1.3 comes
            // out at about 0.57, which rounds the wave and adds harmonics even after bright has
            // died.
            v /= one + Vector.Abs(v);
            // The level starts at 0.55 + 0.45 = 1 and sinks towards 0.55 while the note is held.
            // Since vel is applied after the saturation, it changes loudness but not tone.
            var env = (new Vector<float>(0.55f) + body) * attack.At(index) * fall.At(index);
            Simd.Store(dst, i, n, v * env * vel);
            phase = Simd.Wrap(phase + step);
            body *= bodyK;
            bright *= brightK;
            index += advance;
        }
        return n;
    }

    /// <summary>Synth bass: a band-limited saw through a resonant low-pass whose cutoff snaps down after the attack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int SawBass(Span<float> dst, float hz, float hold, float vel)
    {
        var sine = Dsp.Sine;
        const float release = 0.04f;
        var n = Math.Min(dst.Length, Dsp.Samples(hold + release));
        var h = Dsp.Samples(hold);
        var attack = Dsp.Samples(0.003);
        var dt = hz / Dsp.Rate;
        var t = 0f;
        uint sub = 0;
        var subStep = Dsp.PhaseStep(hz);
        var filter = Biquad.Lowpass(2000, 1.4f);
        var cut = 1f;
        var cutK = Dsp.Decay(0.09f);
        // A linear release that loses 1/1764 per sample and so takes 40 ms. It starts at h, and n
        // leaves the same 40 ms after it.
        var relK = 1f / Dsp.Samples(release);
        var rel = 1f;
        for (var i = 0; i < n; i++)
        {
            // At vel = 1 the cutoff falls from 2460 Hz towards 260 Hz; at vel = 0.5 it starts at
            // 1360 Hz, so harder notes open brighter. Updating every 16 samples keeps the cost
            // down, and the filter's memory survives the change.
            if ((i & 15) == 0) filter.SetLowpass(260f + 2200f * cut * vel, 1.4f);
            var saw = 2f * t - 1f - Dsp.PolyBlep(t, dt);
            // The sine runs at the note's own pitch and bypasses the filter, so the fundamental
            // keeps its weight as the cutoff closes.
            var v = filter.Process(saw) * 0.6f + 0.55f * sine.At(sub);
            if (i >= h) rel = Math.Max(0f, rel - relK);
            dst[i] = v * (i < attack ? i / (float)attack : 1f) * rel * vel;
            t += dt;
            // A single subtraction is enough while dt is below 1, that is, for pitches under the
            // sample rate. It keeps the fraction, so the pitch does not drift.
            if (t >= 1f) t -= 1f;
            sub += subStep;
            cut *= cutK;
        }
        return n;
    }

    /// <summary>Soft pluck: four harmonics, the higher ones dying sooner, like a muted string or a kalimba.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pluck(Span<float> dst, float hz, float tau, float vel)
    {
        // After 4.5 time constants the fundamental is at about 1 % of its start. A tau of 0.3 s
        // gives 1.35 s, or 59535 samples.
        var n = Math.Min(dst.Length, Dsp.Samples(tau * 4.5f));
        var index = Simd.Lanes();
        var advance = new Vector<float>(Simd.Width);
        var (phase, step) = Simd.Phase(hz);
        var (e1, k1) = Simd.Decay(vel, Dsp.Decay(tau));
        var (e2, k2) = Simd.Decay(0.5f * vel, Dsp.Decay(tau / 2));
        var (e3, k3) = Simd.Decay(0.3f * vel, Dsp.Decay(tau / 3));
        var (e4, k4) = Simd.Decay(0.14f * vel, Dsp.Decay(tau / 4));
        var attack = Simd.Edge(0, Dsp.Samples(0.002));
        // Counted back from n, not from the full length, so the 20 ms fade also closes a note that
        // a short dst cuts off.
        var fall = Simd.Edge(n, n - Dsp.Samples(0.02));
        for (var i = 0; i < n; i += Simd.Width)
        {
            var v = e1 * Simd.Sin(phase) + e2 * Simd.Sin(phase * 2) + e3 * Simd.Sin(phase * 3) + e4 * Simd.Sin(phase * 4);
            var env = attack.At(index) * fall.At(index);
            Simd.Store(dst, i, n, v * env);
            phase = Simd.Wrap(phase + step);
            e1 *= k1;
            e2 *= k2;
            e3 *= k3;
            e4 *= k4;
            index += advance;
        }
        return n;
    }

    /// <summary>Vibraphone-like mallet: fundamental and a fast-fading fourth harmonic, with a gentle tremolo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Mallet(Span<float> dst, float hz, float hold, float vel)
    {
        const float release = 0.18f;
        var n = Math.Min(dst.Length, Dsp.Samples(hold + release));
        var end = Dsp.Samples(hold + release);
        var index = Simd.Lanes();
        var advance = new Vector<float>(Simd.Width);
        var (phase, step) = Simd.Phase(hz);
        var (trem, tremStep) = Simd.Phase(5.2);
        var (e1, k1) = Simd.Decay(vel, Dsp.Decay(1.1f));
        var (e4, k4) = Simd.Decay(0.35f * vel, Dsp.Decay(0.08f));
        var attack = Simd.Edge(0, Dsp.Samples(0.002));
        var fall = Simd.Edge(end, end - Dsp.Samples(release));
        for (var i = 0; i < n; i += Simd.Width)
        {
            // The tremolo only ever lowers the level, between 1 and 0.82, so it cannot push the
            // peak up. It touches the fundamental alone; the fourth harmonic has mostly gone
            // before one 5.2 Hz swing is over.
            var wobble = Vector<float>.One - new Vector<float>(0.09f) * (Vector<float>.One + Simd.Sin(trem));
            var v = e1 * Simd.Sin(phase) * wobble + e4 * Simd.Sin(phase * 4);
            var env = attack.At(index) * fall.At(index);
            Simd.Store(dst, i, n, v * env);
            phase = Simd.Wrap(phase + step);
            trem = Simd.Wrap(trem + tremStep);
            e1 *= k1;
            e4 *= k4;
            index += advance;
        }
        return n;
    }

    /// <summary>Square lead, softened by a low-pass, with vibrato that comes in once the note has settled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Lead(Span<float> dst, float hz, float hold, float vel)
    {
        var sine = Dsp.Sine;
        const float release = 0.08f;
        var n = Math.Min(dst.Length, Dsp.Samples(hold + release));
        var h = Dsp.Samples(hold);
        var attack = Dsp.Samples(0.012);
        var vibStart = Dsp.Samples(0.15);
        var vibStep = Dsp.PhaseStep(5.5);
        uint vp = 0;
        var t = 0f;
        var filter = Biquad.Lowpass(2600, 0.8f);
        var relK = 1f / Dsp.Samples(release);
        var rel = 1f;
        for (var i = 0; i < n; i++)
        {
            // There is no vibrato for the first 0.15 s, then it grows over the next 0.15 s to ±0.6
            // % of the pitch, about 10 cents. Growing from zero avoids a pitch jump, as vp has
            // been running since the note began.
            var depth = i > vibStart ? Math.Min(1f, (i - vibStart) / (float)vibStart) * 0.006f : 0f;
            var dt = hz * (1f + depth * sine.At(vp)) / Dsp.Rate;
            // PolyBlep gets the current dt, vibrato included, so the width of its correction
            // matches the real step. Half a cycle is added to bring the falling edge to phase 0.
            var sq = (t < 0.5f ? 1f : -1f) + Dsp.PolyBlep(t, dt) - Dsp.PolyBlep((t + 0.5f) % 1f, dt);
            if (i >= h) rel = Math.Max(0f, rel - relK);
            dst[i] = filter.Process(sq) * (i < attack ? i / (float)attack : 1f) * rel * vel * 0.6f;
            t += dt;
            if (t >= 1f) t -= 1f;
            vp += vibStep;
        }
        return n;
    }

    /// <summary>Kick: a sine that drops from about 130 Hz to 45 Hz, with a little click of noise on the front.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Kick(Span<float> dst, float vel, uint seed)
    {
        var sine = Dsp.Sine;
        var n = Math.Min(dst.Length, Dsp.Samples(0.42));
        var noise = new Noise(seed);
        var click = Biquad.Lowpass(3000);
        uint p = 0;
        var sweep = 1f;
        var sweepK = Dsp.Decay(0.035f);
        var amp = 1f;
        var ampK = Dsp.Decay(0.22f);
        var clickAmp = 0.35f;
        var clickK = Dsp.Decay(0.004f);
        for (var i = 0; i < n; i++)
        {
            var v = sine.At(p) * amp + click.Process(noise.Next()) * clickAmp;
            // The sine is still at about 15 % of its level after 0.42 s, so it needs this fade.
            // Counting from n ends on 1/400 even when dst is shorter.
            var fade = i > n - 400 ? (n - i) / 400f : 1f;
            dst[i] = v * vel * fade * Math.Min(1f, i / 30f);
            // The pitch starts at 130 Hz, is near 76 Hz after 35 ms and approaches 45 Hz. Adding
            // up the changing step keeps the wave continuous.
            p += Dsp.PhaseStep(45 + 85 * sweep);
            sweep *= sweepK;
            amp *= ampK;
            clickAmp *= clickK;
        }
        return n;
    }

    /// <summary>Snare: a short tone for the shell and band-passed noise for the wires.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Snare(Span<float> dst, float vel, uint seed, float wires = 0.12f)
    {
        var sine = Dsp.Sine;
        // Here wires is the decay time of the noise, and four of them leave about 2 % for the fade
        // to remove. The default of 0.12 gives 0.48 s.
        var n = Math.Min(dst.Length, Dsp.Samples(wires * 4));
        var noise = new Noise(seed);
        var band = Biquad.Bandpass(2200, 0.7f);
        var air = Biquad.Highpass(5000);
        uint p = 0;
        var step = Dsp.PhaseStep(190);
        float tone = 0.45f, toneK = Dsp.Decay(0.045f);
        float hiss = 1f, hissK = Dsp.Decay(wires);
        for (var i = 0; i < n; i++)
        {
            var w = noise.Next();
            // Both filters take the same noise sample, so body and air come from one hiss; a
            // second draw would advance the generator twice per sample. The tone has its own,
            // faster decay.
            var v = sine.At(p) * tone + (band.Process(w) * 1.4f + air.Process(w) * 0.35f) * hiss;
            var fade = i > n - 300 ? (n - i) / 300f : 1f;
            dst[i] = v * vel * fade * Math.Min(1f, i / 20f);
            p += step;
            tone *= toneK;
            hiss *= hissK;
        }
        return n;
    }

    /// <summary>Hand clap: three quick bursts of noise and then one longer one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Clap(Span<float> dst, float vel, uint seed)
    {
        var n = Math.Min(dst.Length, Dsp.Samples(0.3));
        var noise = new Noise(seed);
        var band = Biquad.Bandpass(1300, 0.9f);
        // Spacing of the bursts: 397 samples, so they start at 0, 397 and 794 and the tail begins
        // at 1191.
        var gap = Dsp.Samples(0.009);
        var tailK = Dsp.Decay(0.07f);
        var burstK = Dsp.Decay(0.004f);
        var env = 1f;
        for (var i = 0; i < n; i++)
        {
            if (i < 3 * gap)
            {
                // Each burst restarts the envelope at 1. With a 4 ms time constant it has dropped
                // to about 0.1 when the next one comes 9 ms later, which keeps the bursts
                // distinct.
                env = (i % gap) == 0 ? 1f : env * burstK;
            }
            else
            {
                // The envelope returns to 1 once more and then decays with 70 ms, which turns the
                // fourth burst into the long one.
                env = i == 3 * gap ? 1f : env * tailK;
            }
            var fade = i > n - 300 ? (n - i) / 300f : 1f;
            dst[i] = band.Process(noise.Next()) * 1.8f * env * vel * fade * Math.Min(1f, (i % gap + 1) / 8f);
        }
        return n;
    }

    /// <summary>Hi-hat: high-passed noise; an open hat rings longer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Hat(Span<float> dst, float vel, uint seed, bool open)
    {
        var tau = open ? 0.16f : 0.028f;
        // The length follows the decay: about 0.126 s closed and 0.72 s open, both ending near 1 %
        // before the fade.
        var n = Math.Min(dst.Length, Dsp.Samples(tau * 4.5f));
        var noise = new Noise(seed);
        var hp1 = Biquad.Highpass(7000, 0.8f);
        // Two equal filters in series double the slope below 7 kHz. They must be separate
        // variables, since each one holds the memory of its own signal.
        var hp2 = Biquad.Highpass(7000, 0.8f);
        var env = 1f;
        var k = Dsp.Decay(tau);
        for (var i = 0; i < n; i++)
        {
            var fade = i > n - 200 ? (n - i) / 200f : 1f;
            dst[i] = hp2.Process(hp1.Process(noise.Next())) * env * vel * fade * Math.Min(1f, i / 10f);
            env *= k;
        }
        return n;
    }

    /// <summary>Shaker: a soft swell of band-passed noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Shaker(Span<float> dst, float vel, uint seed)
    {
        var n = Math.Min(dst.Length, Dsp.Samples(0.09));
        var noise = new Noise(seed);
        var band = Biquad.Bandpass(6500, 1.2f);
        var rise = Dsp.Samples(0.012);
        var k = Dsp.Decay(0.02f);
        var env = 1f;
        for (var i = 0; i < n; i++)
        {
            // The assignment inside the expression is intended to run only after the rise. env
            // stays at 1 for the first 529 samples, so the decay takes over from the full level
            // the swell has just reached.
            var a = i < rise ? i / (float)rise : env *= k;
            var fade = i > n - 200 ? (n - i) / 200f : 1f;
            dst[i] = band.Process(noise.Next()) * a * vel * fade;
        }
        return n;
    }
}
