using System.Runtime.CompilerServices;

namespace Velmora.Game.Content.Sounds;

/// <summary>
/// Small room reverb (four damped combs into two all-passes); replaces the block with the wet signal only.
/// Linear, so it can run over a loop with <see cref="Dsp.FilterLoop"/>.
/// </summary>
internal struct Room : IFilter
{
    private readonly float[] comb0 = new float[1116], comb1 = new float[1188], comb2 = new float[1277], comb3 = new float[1356];
    private readonly float[] pass0 = new float[556], pass1 = new float[441];
    private readonly float feedback;
    private readonly float damp;
    private int p0, p1, p2, p3, q0, q1;
    private float d0, d1, d2, d3;

    public Room(float size, float damp)
    {
        feedback = 0.7f + 0.28f * size;
        this.damp = damp;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(Span<float> x)
    {
        // Everything in locals: the four combs are independent chains, so they overlap in the pipeline.
        float[] c0 = comb0, c1 = comb1, c2 = comb2, c3 = comb3, a0 = pass0, a1 = pass1;
        float fb = feedback, keep = damp, take = 1 - damp;
        int i0 = p0, i1 = p1, i2 = p2, i3 = p3, j0 = q0, j1 = q1;
        float s0 = d0, s1 = d1, s2 = d2, s3 = d3;
        for (var i = 0; i < x.Length; i++)
        {
            var input = x[i] * 0.06f;
            var y0 = c0[i0];
            var y1 = c1[i1];
            var y2 = c2[i2];
            var y3 = c3[i3];
            s0 = y0 * take + s0 * keep;
            s1 = y1 * take + s1 * keep;
            s2 = y2 * take + s2 * keep;
            s3 = y3 * take + s3 * keep;
            c0[i0] = input + s0 * fb;
            c1[i1] = input + s1 * fb;
            c2[i2] = input + s2 * fb;
            c3[i3] = input + s3 * fb;
            if (++i0 == c0.Length) i0 = 0;
            if (++i1 == c1.Length) i1 = 0;
            if (++i2 == c2.Length) i2 = 0;
            if (++i3 == c3.Length) i3 = 0;
            var sum = y0 + y1 + y2 + y3;
            var b = a0[j0];
            a0[j0] = sum + b * 0.5f;
            sum = b - sum;
            if (++j0 == a0.Length) j0 = 0;
            b = a1[j1];
            a1[j1] = sum + b * 0.5f;
            sum = b - sum;
            if (++j1 == a1.Length) j1 = 0;
            x[i] = sum;
        }
        (p0, p1, p2, p3, q0, q1) = (i0, i1, i2, i3, j0, j1);
        (d0, d1, d2, d3) = (s0, s1, s2, s3);
    }
}

/// <summary>Feedback echo with a darker repeat each time; replaces the block with the repeats only.</summary>
internal struct Echo : IFilter
{
    private readonly float[] line;
    private readonly float feedback;
    private int pos;
    private Biquad tone;

    public Echo(float seconds, float feedback, float toneHz)
    {
        line = new float[Math.Max(1, Dsp.Samples(seconds))];
        this.feedback = feedback;
        tone = Biquad.Lowpass(toneHz);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Run(Span<float> x)
    {
        var buf = line;
        var at = pos;
        var t = tone;
        for (var i = 0; i < x.Length; i++)
        {
            var y = buf[at];
            buf[at] = t.Process(x[i] + y * feedback);
            if (++at == buf.Length) at = 0;
            x[i] = y;
        }
        pos = at;
        tone = t;
    }
}
