/*
 * Builds one-shot sounds from sines, corrected saws and squares, and filtered noise, returning a
 * newly allocated mono array. A public method creates the clip, mixes in its layers with its own
 * sample loop or with the private building blocks, which add to what is already there, and then
 * finishes it. The finish runs in a fixed order: DC removal, end fades, then Dsp.Level, which
 * keeps zero samples at zero. ReverseBeep and Buzzer need only the last step, as their envelopes
 * already close to silence. Noise starts from fixed seeds, so a rebuilt clip has the same random
 * layers.
 */
using System.Runtime.CompilerServices;

namespace Velmora.Game.Content.Sounds;

/// <summary>The short one-shot sounds: interface, pickups, alarms and impacts.</summary>
internal static class Effects
{
    /// <summary>Level of the loudest 50 ms of a one-shot, dBFS.</summary>
    private const float EffectDb = -11f;

    /// <summary>Crisp button click: a bright tick over a short wooden body, gone in 40 ms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Click()
    {
        var sine = Dsp.Sine;
        var x = new float[Dsp.Samples(0.06)];
        var noise = new Noise(7);
        var air = Biquad.Highpass(4500);
        uint pTick = 0, pBody = 0;
        var tick = Dsp.PhaseStep(2400);
        var body = Dsp.PhaseStep(520);
        // The layers die in turn: noise with a 1.2 ms time constant, the 2400 Hz tick with 4.5 ms
        // and the 520 Hz body with 9 ms. After 27 ms the body is at 0.7 × e^-3, about 0.035.
        float eTick = 1f, kTick = Dsp.Decay(0.0045f), eBody = 0.7f, kBody = Dsp.Decay(0.009f), eAir = 0.6f, kAir = Dsp.Decay(0.0012f);
        for (var i = 0; i < x.Length; i++)
        {
            var v = sine.At(pTick) * eTick + sine.At(pBody) * eBody + air.Process(noise.Next()) * eAir;
            // The ramp lasts 12 samples, about 0.27 ms. It makes the clip start at exactly zero
            // despite the noise, yet is short enough to leave the 1.2 ms noise tick audible.
            x[i] = v * Math.Min(1f, i / 12f);
            pTick += tick;
            pBody += body;
            eTick *= kTick;
            eBody *= kBody;
            eAir *= kAir;
        }
        // The high-pass can leave the last samples away from zero, so it runs before the fade.
        // Level comes last because both steps change the energy it measures. An in-time of 0 means
        // no fade-in, which the 12-sample ramp already provides.
        Dsp.RemoveDc(x);
        Dsp.FadeEnds(x, 0, 0.01f);
        Dsp.Level(x, -14f, wholeClip: false);
        return x;
    }

    /// <summary>Popup chime: a soft pop, then a quick rising G–C–E of bell tones that ring out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Popup()
    {
        var x = new float[Dsp.Samples(1.3)];
        Pop(x, 0, 0.5f);
        var notes = new[] { 79, 84, 88 };
        // The notes enter at 30, 105 and 180 ms with time constants of 0.7, 0.85 and 1.0 s, so
        // they overlap and still ring when the 1.3 s clip ends. The 80 ms fade closes them.
        for (var k = 0; k < notes.Length; k++) Bell(x, Dsp.Samples(0.03 + k * 0.075), Dsp.MidiHz(notes[k]), 0.55f, 0.7f + 0.15f * k);
        var room = new Room(0.4f, 0.4f);
        // The wet signal is made from the mix as it stands here, so layers added after this call
        // would stay dry.
        AddWet(x, ref room, 0.35f);
        Dsp.RemoveDc(x);
        Dsp.FadeEnds(x, 0, 0.08f);
        Dsp.Level(x, EffectDb - 1, wholeClip: false);
        return x;
    }

    /// <summary>Coin pickup: a short B5, then a ringing E6 — a bright fourth up.</summary>
    public static float[] Coin()
    {
        var x = new float[Dsp.Samples(0.6)];
        Ding(x, 0, Dsp.MidiHz(83), 0.075f, 0.05f);
        // Starts at 75 ms, where the first ding's hold ends and its fast cut begins, so the two
        // pitches barely overlap. Its own hold ends at 0.575 s, just inside the 0.6 s clip.
        Ding(x, Dsp.Samples(0.075), Dsp.MidiHz(88), 0.5f, 0.22f);
        Dsp.RemoveDc(x);
        Dsp.FadeEnds(x, 0, 0.03f);
        Dsp.Level(x, EffectDb, wholeClip: false);
        return x;
    }

    /// <summary>Reversing beeper: three beeps at about 1 kHz, 0.3 s on and 0.28 s off.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ReverseBeep()
    {
        var sine = Dsp.Sine;
        var x = new float[Dsp.Samples(1.5)];
        var step = Dsp.PhaseStep(1046);
        var on = Dsp.Samples(0.3);
        // Measured from start to start, so the beeps begin at 0, 0.58 and 1.16 s and the last one
        // ends at 1.46 s, inside the 1.5 s clip.
        var period = Dsp.Samples(0.58);
        var edge = Dsp.Samples(0.008);
        uint p = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var inBeep = i % period;
            var beep = i / period;
            if (beep < 3 && inBeep < on)
            {
                // The distance to the nearer edge of the beep shapes both ramps at once. With edge
                // at 353 samples, sample 0 gives 0, sample 353 gives full level and the last
                // sample gives 1/353.
                var env = Math.Min(1f, Math.Min(inBeep, on - inBeep) / (float)edge);
                // Multiplying the phase overflows modulo 2^32, which drops whole cycles only, so p
                // * 3 and p * 2 stay exact harmonics locked to the fundamental.
                x[i] = (sine.At(p) + 0.18f * sine.At(p * 3) + 0.06f * sine.At(p * 2)) * env;
            }
            // The phase also advances through the gaps. That causes no click, because the envelope
            // is zero on the first sample of a beep whatever the phase is.
            p += step;
        }
        Dsp.Level(x, EffectDb - 1, wholeClip: false);
        return x;
    }

    /// <summary>Alert buzzer: two short buzzes of beating saws with a sub-octave square, darkened.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Buzzer()
    {
        var x = new float[Dsp.Samples(0.62)];
        var filter = Biquad.Lowpass(2300, 0.9f);
        var body = Biquad.Bandpass(700, 0.8f);
        float t1 = 0, t2 = 0.3f, t3 = 0;
        // Steps are in cycles per sample. The saws at 150 and 151.7 Hz beat 1.7 times a second,
        // and the square at 75 Hz lies an octave below the first.
        float d1 = 150f / Dsp.Rate, d2 = 151.7f / Dsp.Rate, d3 = 75f / Dsp.Rate;
        var on = Dsp.Samples(0.24);
        var gap = Dsp.Samples(0.34);
        var edge = Dsp.Samples(0.006);
        for (var i = 0; i < x.Length; i++)
        {
            // Folds the second buzz onto the first so one envelope serves both: 0.40 s becomes
            // 0.06 s. The buzzes cover 0 to 0.24 s and 0.34 to 0.58 s.
            var local = i < gap ? i : i - gap;
            var env = local < on ? Math.Min(1f, Math.Min(local, on - local) / (float)edge) : 0f;
            var saw1 = 2 * t1 - 1 - Dsp.PolyBlep(t1, d1);
            var saw2 = 2 * t2 - 1 - Dsp.PolyBlep(t2, d2);
            // A square jumps twice a cycle. The rise at 0 has its correction added; the fall at
            // 0.5 is shifted by half a cycle to where PolyBlep expects a jump, and subtracted. At
            // t3 = 0 the sum is 1 − 1 − 0 = 0, the middle of the jump.
            var sq = (t3 < 0.5f ? 1f : -1f) + Dsp.PolyBlep(t3, d3) - Dsp.PolyBlep((t3 + 0.5f) % 1f, d3);
            var v = filter.Process(0.5f * saw1 + 0.5f * saw2 + 0.35f * sq);
            // The envelope is applied after both filters, so the gap is truly silent although the
            // filters keep running. Gating their input instead would let them ring into the gap.
            x[i] = (v + 0.6f * body.Process(v)) * env;
            t1 = (t1 + d1) % 1f;
            t2 = (t2 + d2) % 1f;
            t3 = (t3 + d3) % 1f;
        }
        Dsp.Level(x, EffectDb - 1, wholeClip: false);
        return x;
    }

    /// <summary>Ray alarm: three wails that rise over 0.55 s and fall back quickly, with a fast shimmer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RayAlarm()
    {
        var sine = Dsp.Sine;
        const float cycle = 0.8f;
        var x = new float[Dsp.Samples(cycle * 3 + 0.05)];
        uint p = 0, sub = 0, shimmer = 0;
        var shimmerStep = Dsp.PhaseStep(14);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dsp.Dt % cycle;
            // Climbs for 0.55 s and falls over the remaining 0.25 s. The cubic below flattens the
            // turning points, and the power makes the glide even in musical terms: 520 Hz at the
            // bottom, about 806 Hz halfway and 1248 Hz at the top.
            var rise = t < 0.55f ? t / 0.55f : 1f - (t - 0.55f) / (cycle - 0.55f);
            var shaped = rise * rise * (3 - 2 * rise);
            var hz = 520f * MathF.Pow(2.4f, shaped);
            var tone = sine.At(p) + sine.At(p * 3) / 9f + sine.At(p * 5) / 25f;
            var v = tone * (0.85f + 0.15f * sine.At(shimmer)) + 0.3f * sine.At(sub);
            x[i] = v;
            // The step is summed while the pitch moves, which keeps the wave continuous. The
            // half-pitch tone needs its own accumulator, because p / 2 would jump by half a cycle
            // at each wrap of p.
            p += Dsp.PhaseStep(hz);
            sub += Dsp.PhaseStep(hz * 0.5f);
            shimmer += shimmerStep;
        }
        Dsp.RemoveDc(x);
        // The clip holds three 0.8 s wails plus 50 ms of a fourth rise, so it ends in mid-tone;
        // the 120 ms fade hides that start.
        Dsp.FadeEnds(x, 0.01f, 0.12f);
        Dsp.Level(x, EffectDb - 1, wholeClip: false);
        return x;
    }

    /// <summary>Gear shift: lever click, a low clunk, then the heavier click of the gear going in and a little rattle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] GearShift()
    {
        var x = new float[Dsp.Samples(0.42)];
        // One generator passes by ref through the noisy parts, and each draw moves it on. Adding,
        // reordering or lengthening a part therefore changes the random values of those after it.
        var noise = new Noise(31);
        MetalClick(x, 0, 2900, 0.55f, ref noise);
        Thunk(x, Dsp.Samples(0.025), 140, 0.75f, 0.035f, ref noise);
        MetalClick(x, Dsp.Samples(0.135), 2100, 0.8f, ref noise);
        Thunk(x, Dsp.Samples(0.14), 105, 1f, 0.05f, ref noise);
        // The rattles start at random between 0.16 and 0.28 s, and their amplitude steps down from
        // 0.12 to 0.048.
        for (var k = 0; k < 5; k++)
            Grain(x, Dsp.Samples(0.16 + noise.Unit() * 0.12), noise.Range(1500, 4000), 0.004f, 0.12f * (1 - k * 0.15f), ref noise);
        Dsp.RemoveDc(x);
        Dsp.FadeEnds(x, 0, 0.03f);
        Dsp.Level(x, EffectDb, wholeClip: false);
        return x;
    }

    /// <summary>Car hit: a low body thud, a crunch of panel and plastic, ringing metal and a few falling bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CarHit()
    {
        var x = new float[Dsp.Samples(0.95)];
        var noise = new Noise(47);
        Sweep(x, 0, 115, 42, 0.09f, 0.14f, 1f);
        var hit = Biquad.Lowpass(1400);
        var e = 0.7f;
        var k = Dsp.Decay(0.035f);
        // This noise stops after 0.2 s, more than five time constants, when e has fallen to about
        // 0.002 and the cut leaves almost no step.
        for (var i = 0; i < Dsp.Samples(0.2); i++)
        {
            x[i] += hit.Process(noise.Next()) * e * Math.Min(1f, i / 20f);
            e *= k;
        }
        for (var g = 0; g < 46; g++)
        {
            // An exponent above 1 crowds the grains towards the impact: a draw of 0.5 lands at
            // about 0.114 s, not 0.17 s. The latest start is 0.335 s, which keeps the factor 1 −
            // at / 0.4 positive.
            var at = 0.005f + 0.33f * MathF.Pow(noise.Unit(), 1.6f);
            var amp = 0.55f * (1f - at / 0.4f) * noise.Range(0.4f, 1f);
            Grain(x, Dsp.Samples(at), noise.Range(900, 5200), noise.Range(0.003f, 0.012f), amp, ref noise);
        }
        foreach (var (hz, tau, amp) in new[] { (523f, 0.22f, 0.1f), (1187f, 0.16f, 0.07f), (1811f, 0.1f, 0.05f), (2730f, 0.07f, 0.04f) })
            Ring(x, Dsp.Samples(0.004), hz, tau, amp);
        // The last possible start is 0.75 s and a grain here lasts 24 ms, so these bits finish
        // before the closing 50 ms fade.
        for (var g = 0; g < 6; g++)
            Grain(x, Dsp.Samples(noise.Range(0.35f, 0.75f)), noise.Range(3000, 6500), 0.006f, 0.08f * noise.Range(0.5f, 1f), ref noise);
        Dsp.RemoveDc(x);
        Dsp.FadeEnds(x, 0, 0.05f);
        Dsp.Level(x, EffectDb, wholeClip: false);
        return x;
    }

    /// <summary>Small blast: a deep thump, a burst of noise whose brightness falls away, crackle and a rumbling tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Blast()
    {
        var x = new float[Dsp.Samples(1.9)];
        var noise = new Noise(59);
        Sweep(x, 0, 95, 32, 0.12f, 0.32f, 1f);
        var burst = Biquad.Lowpass(6000, 0.8f);
        var rumble = Biquad.Lowpass(160, 0.9f);
        var brown = 0f;
        var eBurst = 1f;
        var kBurst = Dsp.Decay(0.22f);
        var eRumble = 1f;
        var kRumble = Dsp.Decay(0.55f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = i * Dsp.Dt;
            // Retuning every 16 samples saves most of the trigonometry. SetLowpass replaces the
            // coefficients but keeps the filter's memory, so the sweep does not restart it. The
            // cutoff goes from 6000 Hz through about 2400 Hz at 0.2 s towards 300 Hz.
            if ((i & 15) == 0) burst.SetLowpass(300f + 5700f * MathF.Exp(-t / 0.2f), 0.8f);
            var w = noise.Next();
            // A leaky running sum favours the low end of the noise. The 0.995 leak stops it
            // wandering off and bounds it at 0.1 / 0.005 = 20 either way.
            brown = brown * 0.995f + w * 0.1f;
            var attack = Math.Min(1f, i / 60f);
            x[i] += burst.Process(w) * eBurst * 0.8f * attack + rumble.Process(brown) * eRumble * 1.6f * attack;
            eBurst *= kBurst;
            eRumble *= kRumble;
        }
        for (var g = 0; g < 60; g++)
        {
            var at = 0.02f + 0.7f * MathF.Pow(noise.Unit(), 1.8f);
            Grain(x, Dsp.Samples(at), noise.Range(700, 4500), noise.Range(0.002f, 0.006f), 1.6f * (1 - at) * noise.Range(0.3f, 1f), ref noise);
        }
        // Must follow the mixing, since saturation acts on the sum of the layers. A sample of 1
        // becomes 1.4 / 2.4 = 0.58 while 0.1 becomes 0.12, so the quiet tail rises against the
        // thump.
        for (var i = 0; i < x.Length; i++) x[i] = Dsp.SoftClip(x[i] * 1.4f);
        Dsp.RemoveDc(x);
        Dsp.FadeEnds(x, 0, 0.3f);
        Dsp.Level(x, EffectDb + 1, wholeClip: false);
        return x;
    }

    // ---- building blocks ----

    private static void AddWet<T>(float[] x, ref T space, float wet) where T : struct, IFilter
    {
        // Run overwrites its input, so the filter works on a copy and x keeps the dry signal that
        // the wet one is added to.
        var copy = (float[])x.Clone();
        space.Run(copy);
        Dsp.AddScaled(x, copy, wet);
    }

    /// <summary>
    /// Adds a 50 ms sine gliding from 300 to 1200 Hz. The squared half-sine envelope is zero with
    /// no slope at both ends, so it needs no further fade unless the end of x cuts it short.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pop(float[] x, int at, float amp)
    {
        var sine = Dsp.Sine;
        uint p = 0;
        var n = Math.Min(Dsp.Samples(0.05), x.Length - at);
        for (var i = 0; i < n; i++)
        {
            var t = i * Dsp.Dt;
            var env = MathF.Sin(MathF.PI * t / 0.05f);
            x[at + i] += sine.At(p) * env * env * amp;
            p += Dsp.PhaseStep(300 + 900 * t / 0.05f);
        }
    }

    /// <summary>Bell tone: partials 1, 2, 3 and 4.2 with shorter lives the higher they are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bell(float[] x, int at, float hz, float amp, float tau)
    {
        var sine = Dsp.Sine;
        // Writes to the end of the clip without a fade of its own, so the caller must fade the
        // end.
        var n = x.Length - at;
        uint p1 = 0, p2 = 0, p3 = 0, p4 = 0;
        // The ratios 3.01 and 4.2 are not whole, so those partials cannot be multiples of one
        // wrapping phase and have their own accumulators.
        uint s1 = Dsp.PhaseStep(hz), s2 = Dsp.PhaseStep(hz * 2), s3 = Dsp.PhaseStep(hz * 3.01), s4 = Dsp.PhaseStep(hz * 4.2);
        float e1 = 1f, e2 = 0.3f, e3 = 0.14f, e4 = 0.1f;
        float k1 = Dsp.Decay(tau), k2 = Dsp.Decay(tau * 0.4f), k3 = Dsp.Decay(tau * 0.2f), k4 = Dsp.Decay(tau * 0.08f);
        for (var i = 0; i < n; i++)
        {
            var v = e1 * sine.At(p1) + e2 * sine.At(p2) + e3 * sine.At(p3) + e4 * sine.At(p4);
            x[at + i] += v * amp * Math.Min(1f, i / 40f);
            p1 += s1;
            p2 += s2;
            p3 += s3;
            p4 += s4;
            e1 *= k1;
            e2 *= k2;
            e3 *= k3;
            e4 *= k4;
        }
    }

    /// <summary>Bright ding: a few strong harmonics, held for <paramref name="hold"/> then decaying.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ding(float[] x, int at, float hz, float hold, float tau)
    {
        var sine = Dsp.Sine;
        var n = x.Length - at;
        var h = Dsp.Samples(hold);
        var step = Dsp.PhaseStep(hz);
        uint p = 0;
        var e = 1f;
        var k = Dsp.Decay(tau);
        var cut = Dsp.Decay(0.004f);
        for (var i = 0; i < n; i++)
        {
            var v = sine.At(p) + 0.28f * sine.At(p * 2) + 0.3f * sine.At(p * 3) + 0.1f * sine.At(p * 4);
            x[at + i] += v * e * Math.Min(1f, i / 30f) * 0.6f;
            // The tone decays with tau from its first sample; hold only marks where an extra 4 ms
            // decay joins in. With tau = 0.05 the time constant then drops from 50 ms to about 3.7
            // ms.
            e *= i < h ? k : cut * k;
            p += step;
        }
    }

    /// <summary>Sine whose pitch falls from <paramref name="fromHz"/> to <paramref name="toHz"/>: the body of a thump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Sweep(float[] x, int at, float fromHz, float toHz, float sweepTau, float tau, float amp)
    {
        var sine = Dsp.Sine;
        // Seven time constants bring the level to about 0.001 of amp. In Blast that would be 2.24
        // s, so the 1.9 s clip cuts it.
        var n = Math.Min(x.Length - at, Dsp.Samples(tau * 7));
        uint p = 0;
        var e = amp;
        var k = Dsp.Decay(tau);
        var sweep = 1f;
        var ks = Dsp.Decay(sweepTau);
        // The last 30 ms fade linearly, counted back from n, so a sweep cut short by the end of
        // the clip still closes.
        var fadeFrom = n - Dsp.Samples(0.03);
        for (var i = 0; i < n; i++)
        {
            var fade = i > fadeFrom ? (n - i) / (float)(n - fadeFrom) : 1f;
            x[at + i] += sine.At(p) * e * Math.Min(1f, i / 40f) * fade;
            p += Dsp.PhaseStep(toHz + (fromHz - toHz) * sweep);
            e *= k;
            sweep *= ks;
        }
    }

    /// <summary>
    /// Adds a decaying sine of fixed pitch. It stops after six time constants, at about 0.25 % of
    /// amp, which is why it has no end fade.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Ring(float[] x, int at, float hz, float tau, float amp)
    {
        var sine = Dsp.Sine;
        var n = Math.Min(x.Length - at, Dsp.Samples(tau * 6));
        uint p = 0;
        var step = Dsp.PhaseStep(hz);
        var e = amp;
        var k = Dsp.Decay(tau);
        for (var i = 0; i < n; i++)
        {
            x[at + i] += sine.At(p) * e * Math.Min(1f, i / 20f);
            p += step;
            e *= k;
        }
    }

    /// <summary>A few milliseconds of band-passed noise: one crackle, crunch or rattle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Grain(float[] x, int at, float hz, float seconds, float amp, ref Noise noise)
    {
        // The argument seconds is the decay time, not the length: a value of 0.004 runs for 16 ms
        // and stops at about 2 % of amp. A start beyond the clip gives a negative n, so nothing is
        // written or drawn.
        var n = Math.Min(x.Length - at, Dsp.Samples(seconds * 4));
        var band = Biquad.Bandpass(hz, 1.5f);
        var e = amp;
        var k = Dsp.Decay(seconds);
        for (var i = 0; i < n; i++)
        {
            x[at + i] += band.Process(noise.Next()) * e * 2f * Math.Min(1f, i / 8f);
            e *= k;
        }
    }

    /// <summary>
    /// Joins a noise grain to two short rings at 0.66 and 1.37 times hz, ratios that form no
    /// harmonic series and so sound metallic. For 2900 Hz the rings lie near 1914 and 3973 Hz.
    /// </summary>
    private static void MetalClick(float[] x, int at, float hz, float amp, ref Noise noise)
    {
        Grain(x, at, hz, 0.004f, amp, ref noise);
        Ring(x, at, hz * 0.66f, 0.012f, amp * 0.5f);
        Ring(x, at, hz * 1.37f, 0.008f, amp * 0.3f);
    }

    /// <summary>
    /// Layers a sine that drops quickly from 1.4 × hz to hz with a 60 ms knock of noise below 900
    /// Hz. The knock decays in 12 ms steps of e, so it is under 1 % of its start when it stops.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Thunk(float[] x, int at, float hz, float amp, float tau, ref Noise noise)
    {
        Sweep(x, at, hz * 1.4f, hz, 0.01f, tau, amp);
        var low = Biquad.Lowpass(900);
        var n = Math.Min(x.Length - at, Dsp.Samples(0.06));
        var e = amp * 0.5f;
        var k = Dsp.Decay(0.012f);
        for (var i = 0; i < n; i++)
        {
            x[at + i] += low.Process(noise.Next()) * e * Math.Min(1f, i / 20f);
            e *= k;
        }
    }
}
