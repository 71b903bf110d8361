/*
 * Maps linear progress to shaped progress without keeping state: Evaluate clamps its input and
 * picks a formula by Ease, leaving the piecewise OutBounce curve to Bounce.
 */
namespace Velmora.Platform.UI;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    OutElastic,
    OutBounce,

    /// <summary>Holds the start value until the end, then jumps.</summary>
    Step,
}

/// <summary>Easing curves on 0..1 → 0..1 (the back and elastic ones overshoot on the way).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Progress past either end gives the curve's end value, and Bounce relies on this range.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InBack:
                // The coefficients differ by 1, so the curve ends at 1; it dips to about -0.1 near
                // t = 0.42.
                return 2.70158f * t * t * t - 1.70158f * t * t;
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + 2.70158f * u * u * u + 1.70158f * u * u;
                }
            case Ease.OutElastic:
                // The ends are returned directly because the formula gives about 1.0005 at t = 1.
                return t is 0f or 1f ? t : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBounce: return Bounce(t);
            case Ease.Step: return t >= 1f ? 1f : 0f;
            // Linear lands here, as does an undefined enum value.
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // n equals d squared, so the first arc reaches 1 at t = 1/d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            // Re-centres t on this arc's low point: 0.5 becomes about -0.045, giving 0.7656.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        // At t = 1 the square term adds 0.015625, ending exactly on 1.
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
