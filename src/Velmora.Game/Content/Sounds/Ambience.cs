using System.Runtime.CompilerServices;

namespace Velmora.Game.Content.Sounds;

/// <summary>Engine and road sounds: the traffic loop, the engine loop and the engine start.</summary>
internal static class Ambience
{
    /// <summary>Firing rate of the idling engine loop, Hz (a six-cylinder at 640 rpm).</summary>
    private const float IdleFiringHz = 32f;

    /// <summary>Relative strength of each cylinder's pulse: the unevenness is what makes an idle sound lumpy.</summary>
    private static readonly float[] Cylinders = [1f, 0.84f, 0.95f, 0.78f, 1.06f, 0.9f];

    /// <summary>
    /// Traffic heard from a car park: a low road rumble, cars passing by at a distance (a swell of tyre noise and
    /// engine hum that drops in pitch as each goes past) and a horn now and then. Loops every 16 s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Traffic()
    {
        var sine = Dsp.Sine;
        const int cars = 9;
        var length = Dsp.Samples(16);
        var x = new float[length];
        // Whole-loop buffers are made fresh and dropped: the shared pool would keep them (megabytes) for the run.
        var hiss = new float[length];
        var noise = new Noise(2024);

        // Draw every car's part first, so the cars can be rendered in any order and still come out the same.
        var plans = new (int At, int Length, float Amp, float TyreHz, float HumHz, uint Seed)[cars];
        for (var c = 0; c < cars; c++)
        {
            var seconds = noise.Range(2.6f, 5f);
            var at = (c + noise.Range(0.1f, 0.8f)) * 16f / cars - seconds / 2;
            plans[c] = (Dsp.Samples(at), Dsp.Samples(seconds), noise.Range(0.35f, 1f), noise.Range(650, 1100), noise.Range(70, 120), 3000u + (uint)c);
        }
        var passes = new float[cars][];
        Parallel.Invoke(
            () =>
            {
                // The bed: brown noise darkened to a rumble.
                var bed = new Noise(2025);
                for (var i = 0; i < length; i++) x[i] = bed.Next();
                var brown = new Leaky(0.997f);
                Dsp.FilterLoop(x, 1f, ref brown);
                var dark = Biquad.Lowpass(420, 0.6f);
                Dsp.FilterLoop(x, 0.2f, ref dark);
                var clean = Biquad.Highpass(28f);
                Dsp.FilterLoop(x, 0.3f, ref clean);
            },
            () =>
            {
                // A faint far-off tyre hiss over it.
                var air = new Noise(2026);
                var span = hiss.AsSpan(0, length);
                for (var i = 0; i < length; i++) span[i] = air.Next();
                var band = Biquad.Bandpass(1400, 0.6f);
                Dsp.FilterLoop(span, 0.2f, ref band);
                var soft = Biquad.Lowpass(3000, 0.6f);
                Dsp.FilterLoop(span, 0.2f, ref soft);
            },
            () => Parallel.For(0, cars, c =>
            {
                var plan = plans[c];
                passes[c] = new float[plan.Length];
                PassingCar(passes[c].AsSpan(0, plan.Length), plan.TyreHz, plan.HumHz, plan.Seed);
            }));

        // The whole bed breathes slowly, with whole cycles per loop so the start meets the end.
        uint p1 = 0, p3 = Dsp.PhaseOffset(1f);
        uint s1 = (uint)(4294967296.0 / length), s3 = 3 * s1;
        for (var i = 0; i < length; i++)
        {
            var breathe = 1f + 0.25f * sine.At(p1) + 0.15f * sine.At(p3);
            x[i] = (x[i] * 0.9f + hiss[i] * 0.035f) * breathe;
            p1 += s1;
            p3 += s3;
        }
        // A car passing across the loop point wraps to the start.
        for (var c = 0; c < cars; c++) Dsp.AddAt(x, plans[c].At, passes[c].AsSpan(0, plans[c].Length), plans[c].Amp, wrap: true);

        var scratch = new float[Dsp.Samples(1.4)];
        foreach (var (at, taps) in new[] { (5.3f, 1), (12.6f, 2) })
        {
            var n = Horn(scratch, taps, noise.Range(0.95f, 1.05f));
            Dsp.AddAt(x, Dsp.Samples(at), scratch.AsSpan(0, n), 0.16f, wrap: true);
        }
        Dsp.Level(x, -20f, wholeClip: true);
        return x;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PassingCar(Span<float> dst, float tyreHz, float humHz, uint seed)
    {
        const int block = 32;
        var noise = new Noise(seed);
        var n = dst.Length;
        var tyres = Biquad.Bandpass(tyreHz, 0.6f);
        var air = Biquad.Bandpass(2200, 0.9f);
        var distance = Biquad.Lowpass(3200, 0.6f);
        var humFilter = Biquad.Lowpass(500, 0.8f);
        var t = 0f;
        var half = n / 2f;
        for (var b = 0; b < n; b += block)
        {
            // Closest at the middle: loudness swells as 1/(1+d²), shaped by a window so it starts and ends at zero.
            // Loudness and pitch move slowly, so they are worked out once a block.
            var mid = b + block / 2;
            var d = (mid - half) / (half * 0.35f);
            var window = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * mid / n);
            var near = window / (1f + d * d);
            // Doppler: a little higher approaching, lower going away.
            var doppler = 1f - 0.07f * MathF.Tanh(d * 1.5f);
            tyres.SetBandpass(tyreHz * doppler * (0.8f + 0.4f * near), 0.6f);
            var dt = humHz * doppler / Dsp.Rate;
            var end = Math.Min(n, b + block);
            for (var i = b; i < end; i++)
            {
                var w = noise.Next();
                var saw = 2 * t - 1 - Dsp.PolyBlep(t, dt);
                t += dt;
                if (t >= 1) t -= 1;
                var edge = Math.Min(1f, Math.Min(i, n - 1 - i) / 64f);
                var road = distance.Process(tyres.Process(w) * 0.9f + air.Process(w) * 0.15f * near);
                dst[i] = (road + humFilter.Process(saw) * 0.25f) * near * edge;
            }
        }
    }

    /// <summary>A distant two-tone car horn, one or two taps, with a faint echo off the buildings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Horn(float[] dst, int taps, float tune)
    {
        var n = Math.Min(dst.Length, Dsp.Samples(1.4));
        dst.AsSpan(0, n).Clear();
        float t1 = 0, t2 = 0, d1 = 415f * tune / Dsp.Rate, d2 = 523f * tune / Dsp.Rate;
        var filter = Biquad.Lowpass(1700, 0.8f);
        var edge = Dsp.Samples(0.015);
        (int Start, int End)[] presses = taps == 1
            ? [(0, Dsp.Samples(0.45))]
            : [(0, Dsp.Samples(0.14)), (Dsp.Samples(0.24), Dsp.Samples(0.6))];
        for (var i = 0; i < n; i++)
        {
            var env = 0f;
            foreach (var (start, end) in presses)
                if (i >= start && i < end) env = Math.Min(1f, Math.Min(i - start, end - i) / (float)edge);
            var sq1 = (t1 < 0.5f ? 1f : -1f) + Dsp.PolyBlep(t1, d1) - Dsp.PolyBlep((t1 + 0.5f) % 1f, d1);
            var sq2 = (t2 < 0.5f ? 1f : -1f) + Dsp.PolyBlep(t2, d2) - Dsp.PolyBlep((t2 + 0.5f) % 1f, d2);
            dst[i] = filter.Process((sq1 + sq2) * 0.5f * env);
            t1 = (t1 + d1) % 1f;
            t2 = (t2 + d2) % 1f;
        }
        var echo = new Echo(0.13f, 0.3f, 1200f);
        var wet = dst.AsSpan(0, n).ToArray();
        echo.Run(wet);
        Dsp.AddScaled(dst.AsSpan(0, n), wet, 0.45f);
        return n;
    }

    /// <summary>
    /// Idling engine, 2.25 s: 72 firings, a whole number of turns of all six cylinders, so it loops without a seam.
    /// Kept dark enough that it still sounds like an engine when played back up to twice as fast.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EngineLoop()
    {
        var length = Dsp.Samples(72 / IdleFiringHz);
        var exc = new float[length];
        var noise = new Noise(808);
        var period = Dsp.Rate / IdleFiringHz;
        for (var k = 0; k < 72; k++)
        {
            var at = (int)Math.Round(k * period + noise.Range(-0.02f, 0.02f) * period);
            var amp = Cylinders[k % Cylinders.Length] * noise.Range(0.93f, 1.07f);
            Firing(exc, at, amp, wrap: true, ref noise);
        }
        var exhaust = new Exhaust();
        Dsp.FilterLoop(exc, 0.4f, ref exhaust);
        var rumble = new float[length];
        for (var i = 0; i < length; i++) rumble[i] = noise.Next();
        var low = Biquad.Lowpass(650, 0.7f);
        Dsp.FilterLoop(rumble, 0.1f, ref low);
        for (var i = 0; i < length; i++) exc[i] = MathF.Tanh(exc[i] * 1.8f + rumble[i] * 0.06f);
        var clean = Biquad.Highpass(22f);
        Dsp.FilterLoop(exc, 0.3f, ref clean);
        Dsp.Level(exc, -13f, wholeClip: true);
        return exc;
    }

    /// <summary>Engine start, 3.2 s: the starter cranks against compression, the engine catches, flares and settles to idle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] EngineStart()
    {
        var x = new float[Dsp.Samples(3.2)];
        var exc = new float[x.Length];
        var noise = new Noise(909);
        const float catchAt = 0.95f;

        // Starter: a buzzing motor that slows on each compression stroke (about 6.5 per second).
        var crank = 0.0;
        float t = 0;
        var buzz = Biquad.Bandpass(900, 0.7f);
        var body = Biquad.Lowpass(2200, 0.7f);
        var grind = Biquad.Lowpass(2500, 0.7f);
        var lastCycle = -1;
        var stop = Dsp.Samples(catchAt + 0.12);
        for (var i = 0; i < stop; i++)
        {
            var time = i * Dsp.Dt;
            var load = 0.5f + 0.5f * MathF.Cos(2 * MathF.PI * (float)crank);
            crank += (6.5 * (1 - 0.3 * load)) / Dsp.Rate;
            var cycle = (int)crank;
            if (cycle != lastCycle && time < catchAt)
            {
                Firing(exc, i + Dsp.Samples(0.03), 0.25f, wrap: false, ref noise);
                lastCycle = cycle;
            }
            var hz = 150f * (0.8f + 0.2f * (1 - load)) * Math.Min(1f, 0.7f + time);
            var dt = hz / Dsp.Rate;
            var saw = 2 * t - 1 - Dsp.PolyBlep(t, dt);
            t += dt;
            if (t >= 1) t -= 1;
            var env = Math.Min(1f, time / 0.03f) * (time > catchAt ? Math.Max(0f, 1 - (time - catchAt) / 0.12f) : 1f);
            var v = buzz.Process(saw) * 0.5f + body.Process(saw) * 0.25f + grind.Process(noise.Next()) * 0.08f;
            x[i] = v * (0.55f + 0.45f * (1 - load)) * env * 1.6f;
        }

        // Firing: slow first catches, a quick flare to about 1800 rpm, then down to idle.
        var phase = 0.0;
        var fired = 0;
        for (var i = Dsp.Samples(catchAt); i < x.Length; i++)
        {
            var s = i * Dsp.Dt - catchAt;
            var rate = s < 0.35f ? 8 + 52 * (s / 0.35f) * (s / 0.35f) : IdleFiringHz + (60 - IdleFiringHz) * MathF.Exp(-(s - 0.35f) / 0.3f);
            phase += rate / Dsp.Rate;
            if (phase >= 1)
            {
                phase -= 1;
                var flare = s < 0.6f ? 1.25f : 1f;
                Firing(exc, i, Cylinders[fired % Cylinders.Length] * noise.Range(0.9f, 1.1f) * flare, wrap: false, ref noise);
                fired++;
            }
        }
        var exhaust = new Exhaust();
        exhaust.Run(exc);
        for (var i = 0; i < x.Length; i++) x[i] += MathF.Tanh(exc[i] * 1.8f);
        Dsp.RemoveDc(x);
        Dsp.FadeEnds(x, 0, 0.6f);
        Dsp.Level(x, -12f, wholeClip: false);
        return x;
    }

    /// <summary>One cylinder firing: a sharp pressure pulse with a breath of combustion noise, into the excitation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Firing(float[] exc, int at, float amp, bool wrap, ref Noise noise)
    {
        Span<float> pulse = stackalloc float[Dsp.Samples(0.02)];
        const float tau = 0.0022f;
        for (var i = 0; i < pulse.Length; i++)
        {
            var u = i * Dsp.Dt / tau;
            var shape = u * MathF.Exp(1 - u);
            // The pressure pulse, and a short crack of broadband noise that gives the mid-range bark.
            pulse[i] = (shape * (1f + 0.35f * noise.Next()) + 0.9f * noise.Next() * MathF.Exp(-0.8f * u)) * amp;
        }
        Dsp.AddAt(exc, at, pulse, 1f, wrap);
    }

    /// <summary>The exhaust as a bank of resonances plus a little of the dry pulse.</summary>
    private struct Exhaust : IFilter
    {
        private Biquad pipe = Biquad.Bandpass(92, 2.4f);
        private Biquad box = Biquad.Bandpass(205, 3f);
        private Biquad tip = Biquad.Bandpass(520, 1.8f);
        private Biquad valve = Biquad.Bandpass(1150, 2f);
        private Biquad dry = Biquad.Lowpass(1400);

        public Exhaust()
        {
        }

        public void Run(Span<float> x)
        {
            var input = x.ToArray();
            var part = new float[x.Length];
            x.Clear();
            Band(x, input, part, ref pipe, 1.6f);
            Band(x, input, part, ref box, 0.7f);
            Band(x, input, part, ref tip, 1f);
            Band(x, input, part, ref valve, 0.9f);
            Band(x, input, part, ref dry, 0.3f);
        }

        private static void Band(Span<float> sum, float[] input, float[] part, ref Biquad filter, float gain)
        {
            input.CopyTo(part, 0);
            filter.Run(part);
            Dsp.AddScaled(sum, part, gain);
        }
    }

    /// <summary>Leaky integrator: white noise in, brown noise out.</summary>
    private struct Leaky(float keep) : IFilter
    {
        private float y;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(Span<float> x)
        {
            var s = y;
            var gain = (1 - keep) * 8f;
            for (var i = 0; i < x.Length; i++) x[i] = s = s * keep + x[i] * gain;
            y = s;
        }
    }
}
