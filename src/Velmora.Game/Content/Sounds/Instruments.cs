namespace Velmora.Game.Content.Sounds;

/// <summary>
/// One note or hit at a time, written into the start of a scratch span; each returns the samples it wrote.
/// Times in seconds, pitches in hertz, <c>vel</c> 0..1. Every voice starts and ends at zero so notes can be laid
/// anywhere without clicks.
/// </summary>
internal static class Instruments
{
    /// <summary>Electric piano: a 1:1 FM pair whose index falls after the strike, with a faint short tine on top.</summary>
    public static int EPiano(Span<float> dst, float hz, float hold, float vel)
    {
        const float release = 0.22f;
        var n = Math.Min(dst.Length, Dsp.Samples(hold + release));
        var h = Dsp.Samples(hold);
        var attack = Dsp.Samples(0.003);
        var step = Dsp.PhaseStep(hz);
        var tineStep = Dsp.PhaseStep(hz * 7.02f);
        uint pc = 0, pt = 0;
        var amp = 1f;
        var ampK = Dsp.Decay(1.8f);
        var idx = 1.5f * (0.5f + 0.5f * vel);
        var idxK = Dsp.Decay(0.28f);
        var tine = 0.12f * vel;
        var tineK = Dsp.Decay(0.025f);
        var relK = 1f / Dsp.Samples(release);
        var rel = 1f;
        for (var i = 0; i < n; i++)
        {
            var mod = Dsp.Sin(pc) * (0.18f + idx);
            var v = Dsp.Sin(pc + Dsp.PhaseOffset(mod)) + tine * Dsp.Sin(pt);
            var env = amp * (i < attack ? i / (float)attack : 1f);
            if (i >= h) rel = Math.Max(0f, rel - relK);
            dst[i] = v * env * rel * vel;
            pc += step;
            pt += tineStep;
            amp *= ampK;
            idx *= idxK;
            tine *= tineK;
        }
        return n;
    }

    /// <summary>Round electric bass: sine with a little second and third harmonic that fade faster.</summary>
    public static int Bass(Span<float> dst, float hz, float hold, float vel)
    {
        const float release = 0.06f;
        var n = Math.Min(dst.Length, Dsp.Samples(hold + release));
        var h = Dsp.Samples(hold);
        var attack = Dsp.Samples(0.004);
        var step = Dsp.PhaseStep(hz);
        uint p = 0;
        var body = 1f;
        var bodyK = Dsp.Decay(0.9f);
        var bright = 0.45f;
        var brightK = Dsp.Decay(0.12f);
        var relK = 1f / Dsp.Samples(release);
        var rel = 1f;
        for (var i = 0; i < n; i++)
        {
            var v = Dsp.Sin(p) + bright * (0.8f * Dsp.Sin(p * 2) + 0.4f * Dsp.Sin(p * 3));
            if (i >= h) rel = Math.Max(0f, rel - relK);
            var env = (i < attack ? i / (float)attack : 1f) * (0.55f + 0.45f * body) * rel;
            dst[i] = Dsp.SoftClip(1.3f * v) * env * vel;
            p += step;
            body *= bodyK;
            bright *= brightK;
        }
        return n;
    }

    /// <summary>Synth bass: a band-limited saw through a resonant low-pass whose cutoff snaps down after the attack.</summary>
    public static int SawBass(Span<float> dst, float hz, float hold, float vel)
    {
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
        var relK = 1f / Dsp.Samples(release);
        var rel = 1f;
        for (var i = 0; i < n; i++)
        {
            if ((i & 15) == 0) filter.SetLowpass(260f + 2200f * cut * vel, 1.4f);
            var saw = 2f * t - 1f - Dsp.PolyBlep(t, dt);
            var v = filter.Process(saw) * 0.6f + 0.55f * Dsp.Sin(sub);
            if (i >= h) rel = Math.Max(0f, rel - relK);
            dst[i] = v * (i < attack ? i / (float)attack : 1f) * rel * vel;
            t += dt;
            if (t >= 1f) t -= 1f;
            sub += subStep;
            cut *= cutK;
        }
        return n;
    }

    /// <summary>Soft pluck: four harmonics, the higher ones dying sooner, like a muted string or a kalimba.</summary>
    public static int Pluck(Span<float> dst, float hz, float tau, float vel)
    {
        var n = Math.Min(dst.Length, Dsp.Samples(tau * 5));
        var attack = Dsp.Samples(0.002);
        var step = Dsp.PhaseStep(hz);
        uint p = 0;
        float e1 = 1f, e2 = 0.5f, e3 = 0.3f, e4 = 0.14f;
        float k1 = Dsp.Decay(tau), k2 = Dsp.Decay(tau / 2), k3 = Dsp.Decay(tau / 3), k4 = Dsp.Decay(tau / 4);
        var fadeFrom = n - Dsp.Samples(0.02);
        for (var i = 0; i < n; i++)
        {
            var v = e1 * Dsp.Sin(p) + e2 * Dsp.Sin(p * 2) + e3 * Dsp.Sin(p * 3) + e4 * Dsp.Sin(p * 4);
            var env = i < attack ? i / (float)attack : 1f;
            if (i > fadeFrom) env *= (n - i) / (float)(n - fadeFrom);
            dst[i] = v * env * vel;
            p += step;
            e1 *= k1;
            e2 *= k2;
            e3 *= k3;
            e4 *= k4;
        }
        return n;
    }

    /// <summary>Vibraphone-like mallet: fundamental and a fast-fading fourth harmonic, with a gentle tremolo.</summary>
    public static int Mallet(Span<float> dst, float hz, float hold, float vel)
    {
        const float release = 0.18f;
        var n = Math.Min(dst.Length, Dsp.Samples(hold + release));
        var h = Dsp.Samples(hold);
        var attack = Dsp.Samples(0.002);
        var step = Dsp.PhaseStep(hz);
        var tremStep = Dsp.PhaseStep(5.2);
        uint p = 0, tp = 0;
        var e1 = 1f;
        var k1 = Dsp.Decay(1.1f);
        var e4 = 0.35f;
        var k4 = Dsp.Decay(0.08f);
        var relK = 1f / Dsp.Samples(release);
        var rel = 1f;
        for (var i = 0; i < n; i++)
        {
            var v = e1 * Dsp.Sin(p) * (1f - 0.18f * (0.5f + 0.5f * Dsp.Sin(tp))) + e4 * Dsp.Sin(p * 4);
            if (i >= h) rel = Math.Max(0f, rel - relK);
            dst[i] = v * (i < attack ? i / (float)attack : 1f) * rel * vel;
            p += step;
            tp += tremStep;
            e1 *= k1;
            e4 *= k4;
        }
        return n;
    }

    /// <summary>Square lead, softened by a low-pass, with vibrato that comes in once the note has settled.</summary>
    public static int Lead(Span<float> dst, float hz, float hold, float vel)
    {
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
            var depth = i > vibStart ? Math.Min(1f, (i - vibStart) / (float)vibStart) * 0.006f : 0f;
            var dt = hz * (1f + depth * Dsp.Sin(vp)) / Dsp.Rate;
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
    public static int Kick(Span<float> dst, float vel, uint seed)
    {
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
            var v = Dsp.Sin(p) * amp + click.Process(noise.Next()) * clickAmp;
            var fade = i > n - 400 ? (n - i) / 400f : 1f;
            dst[i] = v * vel * fade * Math.Min(1f, i / 30f);
            p += Dsp.PhaseStep(45 + 85 * sweep);
            sweep *= sweepK;
            amp *= ampK;
            clickAmp *= clickK;
        }
        return n;
    }

    /// <summary>Snare: a short tone for the shell and band-passed noise for the wires.</summary>
    public static int Snare(Span<float> dst, float vel, uint seed, float wires = 0.12f)
    {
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
            var v = Dsp.Sin(p) * tone + (band.Process(w) * 1.4f + air.Process(w) * 0.35f) * hiss;
            var fade = i > n - 300 ? (n - i) / 300f : 1f;
            dst[i] = v * vel * fade * Math.Min(1f, i / 20f);
            p += step;
            tone *= toneK;
            hiss *= hissK;
        }
        return n;
    }

    /// <summary>Hand clap: three quick bursts of noise and then one longer one.</summary>
    public static int Clap(Span<float> dst, float vel, uint seed)
    {
        var n = Math.Min(dst.Length, Dsp.Samples(0.3));
        var noise = new Noise(seed);
        var band = Biquad.Bandpass(1300, 0.9f);
        var gap = Dsp.Samples(0.009);
        var tailK = Dsp.Decay(0.07f);
        var burstK = Dsp.Decay(0.004f);
        var env = 1f;
        for (var i = 0; i < n; i++)
        {
            if (i < 3 * gap)
            {
                env = (i % gap) == 0 ? 1f : env * burstK;
            }
            else
            {
                env = i == 3 * gap ? 1f : env * tailK;
            }
            var fade = i > n - 300 ? (n - i) / 300f : 1f;
            dst[i] = band.Process(noise.Next()) * 1.8f * env * vel * fade * Math.Min(1f, (i % gap + 1) / 8f);
        }
        return n;
    }

    /// <summary>Hi-hat: high-passed noise; an open hat rings longer.</summary>
    public static int Hat(Span<float> dst, float vel, uint seed, bool open)
    {
        var tau = open ? 0.16f : 0.028f;
        var n = Math.Min(dst.Length, Dsp.Samples(tau * 4.5f));
        var noise = new Noise(seed);
        var hp1 = Biquad.Highpass(7000, 0.8f);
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
            var a = i < rise ? i / (float)rise : env *= k;
            var fade = i > n - 200 ? (n - i) / 200f : 1f;
            dst[i] = band.Process(noise.Next()) * a * vel * fade;
        }
        return n;
    }
}
