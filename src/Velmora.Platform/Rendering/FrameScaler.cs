using System.Diagnostics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Holds the frame time by moving the 3D scene's resolution: a short while after the last change it looks at the
/// slowest frames since then (the 95th percentile of the intervals between presented frames) against the display's
/// frame budget. Far over budget it jumps near the scale that fits (a frame's fill cost goes with the square of the
/// scale), a little over it steps down, with clear room it steps up by a small step (two with plenty), so a heavy
/// level settles within a second instead of sliding down through several seconds of slow frames, and the picture
/// does not pump. Scales keep to a 0.05 grid so the scene's picture takes few sizes. Window thread; wall time by
/// design (it measures the machine, not the game).
/// </summary>
internal sealed class FrameScaler
{
    private const int Window = 60;

    /// <summary>Frames at one scale before the next look: enough for a p95 that is not one stray frame.</summary>
    private const int Settle = 20;

    private readonly double[] intervals = new double[Window];
    private readonly double[] sorted = new double[Window];
    private long last;
    private int head;
    private int count;
    private int sinceLook;

    public float Scale { get; private set; } = 1f;

    /// <summary>Frame budget in milliseconds (the display's refresh; 60 Hz when unknown).</summary>
    public double BudgetMs { get; set; } = 1000.0 / 60.0;

    public void Reset(float scale)
    {
        Scale = scale;
        count = sinceLook = 0;
        last = 0;
    }

    /// <summary>A frame with no scene: the next interval measured starts at the next <see cref="Tick"/>.</summary>
    public void Pause() => last = 0;

    /// <summary>Call once a presented frame, before drawing the scene.</summary>
    public void Tick(float min, float max)
    {
        var now = Stopwatch.GetTimestamp();
        if (last != 0) Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
        Scale = Math.Clamp(Scale, min, max);
        if (sinceLook < Settle) return;
        sinceLook = 0;
        // The last count intervals, all drawn at the current scale.
        for (var i = 0; i < count; i++) sorted[i] = intervals[(head - 1 - i + Window) % Window];
        Array.Sort(sorted, 0, count);
        // Below the slowest one: a single stray frame (a collection, a stall elsewhere) never moves the scale.
        var next = Next(Scale, sorted[(int)((count - 1) * 0.95)], BudgetMs, min, max);
        if (next == Scale) return;
        // Frames drawn at the old scale say nothing about the new one.
        Scale = next;
        count = 0;
    }

    /// <summary>The scale after one look: p95 over budget steps down (in proportion when far over), well under it steps up.</summary>
    internal static float Next(float scale, double p95, double budget, float min, float max)
    {
        // A frame over a minute long is a stall (a dragged window, a breakpoint), not the scene's cost.
        if (p95 > 60_000) return scale;
        if (p95 > budget * 1.05)
        {
            var fits = scale * (float)Math.Sqrt(budget / p95);
            var step = Math.Clamp(scale - fits, 0.1f, 0.3f);
            return Math.Max(min, Grid(scale - step));
        }
        if (p95 < budget * 0.7) return Math.Min(max, Grid(scale + (p95 < budget * 0.5 ? 0.1f : 0.05f)));
        return scale;
    }

    private static float Grid(float scale) => MathF.Round(scale * 20f) / 20f;

    private void Add(double ms)
    {
        intervals[head] = ms;
        head = (head + 1) % Window;
        count = Math.Min(count + 1, Window);
        sinceLook++;
    }
}
