using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Picks the point and spot lights that reach each object: up to <see cref="Light.MaxLocalLights"/> per draw, from the
/// <see cref="MaxCandidates"/> lights of the view nearest the camera. Per object rather than per view, so a lot with
/// twenty lamps still lights every car by the lamps beside it, and pixels of an object no lamp reaches skip the loop.
/// Headless: plain maths on the lights' data, read by the window's renderer.
/// </summary>
internal sealed class LocalLights
{
    public const int MaxCandidates = 64;

    private readonly List<(Light Light, float Score)> found = [];

    /// <summary>Per candidate: xyz position and w range; rgb colour × intensity and w the cosine of the outer cone (−2 for a point light); xyz direction and w the inner cone's cosine.</summary>
    public Vector4[] Position { get; } = new Vector4[MaxCandidates];
    public Vector4[] Color { get; } = new Vector4[MaxCandidates];
    public Vector4[] Direction { get; } = new Vector4[MaxCandidates];
    public int Count { get; private set; }

    /// <summary>Collects the lights that are on and whose reach shows in the view, nearest the camera first.</summary>
    public void Gather(IReadOnlyList<Light> lights, in Frustum frustum, Vector3 camPos)
    {
        found.Clear();
        foreach (var l in lights)
        {
            if (l.Type == LightType.Directional || !l.IsActiveAndEnabled || l.Intensity <= 0 || l.Range <= 0) continue;
            var p = l.Transform.Position;
            if (!frustum.Intersects(new BoundingSphere(p, l.Range))) continue;
            found.Add((l, Vector3.Distance(p, camPos) - l.Range));
        }
        found.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        Count = Math.Min(found.Count, MaxCandidates);
        for (var i = 0; i < Count; i++)
        {
            var l = found[i].Light;
            var half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Core.MathUtil.Deg2Rad;
            var spot = l.Type == LightType.Spot;
            var k = l.Intensity;
            Position[i] = new Vector4(l.Transform.Position, l.Range);
            Color[i] = new Vector4(l.Color.R * k, l.Color.G * k, l.Color.B * k, spot ? MathF.Cos(half) : -2f);
            Direction[i] = new Vector4(l.Direction, spot ? MathF.Cos(half * 0.7f) : 1f);
        }
    }

    /// <summary>The candidates that reach <paramref name="s"/>, as a bit mask over candidate indices: the ones nearest it when more than the shader's limit do.</summary>
    public ulong Pick(BoundingSphere s, int limit = Light.MaxLocalLights)
    {
        limit = Math.Clamp(limit, 0, Light.MaxLocalLights);
        if (limit == 0) return 0;
        Span<int> best = stackalloc int[limit];
        Span<float> score = stackalloc float[limit];
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            var p = Position[i];
            var d = Vector3.Distance(new Vector3(p.X, p.Y, p.Z), s.Center);
            if (d >= p.W + s.Radius) continue;
            var sc = d - p.W;
            if (n < best.Length)
            {
                best[n] = i;
                score[n] = sc;
                n++;
                continue;
            }
            var worst = 0;
            for (var j = 1; j < n; j++) if (score[j] > score[worst]) worst = j;
            if (sc < score[worst])
            {
                best[worst] = i;
                score[worst] = sc;
            }
        }
        var mask = 0UL;
        for (var j = 0; j < n; j++) mask |= 1UL << best[j];
        return mask;
    }
}
