namespace Velmora.Game.Content.Cars;

/// <summary>
/// A smooth line through keys (x ascending) that never overshoots them (monotone cubic Hermite), held flat
/// beyond the first and last key. Car outlines are drawn with it: a key pair close together makes a crisp bend.
/// </summary>
internal sealed class Curve
{
    private readonly float[] xs;
    private readonly float[] ys;
    private readonly float[] slopes;

    public Curve(params (float X, float Y)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.X).ToArray();
        xs = sorted.Select(k => k.X).ToArray();
        ys = sorted.Select(k => k.Y).ToArray();
        slopes = new float[xs.Length];
        if (xs.Length < 2) return;
        var d = new float[xs.Length - 1];
        for (var i = 0; i < d.Length; i++) d[i] = (ys[i + 1] - ys[i]) / MathF.Max(xs[i + 1] - xs[i], 1e-6f);
        slopes[0] = d[0];
        slopes[^1] = d[^1];
        for (var i = 1; i < xs.Length - 1; i++)
            slopes[i] = d[i - 1] * d[i] <= 0 ? 0 : 2f / (1f / d[i - 1] + 1f / d[i]);
    }

    public static Curve Constant(float y) => new((0f, y));

    public float First => xs[0];
    public float Last => xs[^1];

    public float this[float x] => Eval(x);

    public float Eval(float x)
    {
        if (x <= xs[0]) return ys[0];
        if (x >= xs[^1]) return ys[^1];
        var i = Array.BinarySearch(xs, x);
        if (i >= 0) return ys[i];
        i = ~i - 1;
        var h = xs[i + 1] - xs[i];
        var t = (x - xs[i]) / h;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * ys[i] + (t3 - 2 * t2 + t) * h * slopes[i] + (-2 * t3 + 3 * t2) * ys[i + 1] + (t3 - t2) * h * slopes[i + 1];
    }
}
