namespace Velmora.Game.Content.Sounds;

/// <summary>
/// Small room reverb (four damped combs into two all-passes); returns the wet signal only.
/// Linear, so it can run over a loop with <see cref="Dsp.FilterLoop"/>.
/// </summary>
internal struct Room : IFilter
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] PassLengths = [556, 441];

    private readonly float[][] combs;
    private readonly float[][] passes;
    private readonly int[] combPos;
    private readonly int[] passPos;
    private readonly float[] damped;
    private readonly float feedback;
    private readonly float damp;

    public Room(float size, float damp)
    {
        combs = CombLengths.Select(l => new float[l]).ToArray();
        passes = PassLengths.Select(l => new float[l]).ToArray();
        combPos = new int[combs.Length];
        passPos = new int[passes.Length];
        damped = new float[combs.Length];
        feedback = 0.7f + 0.28f * size;
        this.damp = damp;
    }

    public float Process(float x)
    {
        var input = x * 0.06f;
        var sum = 0f;
        for (var c = 0; c < combs.Length; c++)
        {
            var buf = combs[c];
            var i = combPos[c];
            var y = buf[i];
            damped[c] = y * (1 - damp) + damped[c] * damp;
            buf[i] = input + damped[c] * feedback;
            combPos[c] = i + 1 == buf.Length ? 0 : i + 1;
            sum += y;
        }
        for (var a = 0; a < passes.Length; a++)
        {
            var buf = passes[a];
            var i = passPos[a];
            var b = buf[i];
            var y = b - sum;
            buf[i] = sum + b * 0.5f;
            passPos[a] = i + 1 == buf.Length ? 0 : i + 1;
            sum = y;
        }
        return sum;
    }
}

/// <summary>Feedback echo with a darker repeat each time; returns the repeats only.</summary>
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

    public float Process(float x)
    {
        var y = line[pos];
        line[pos] = tone.Process(x + y * feedback);
        pos = pos + 1 == line.Length ? 0 : pos + 1;
        return y;
    }
}
