using System.Diagnostics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Holds the frame time by moving the 3D scene's resolution: every half second it looks at the slowest frames of the
/// last second (a moving 95th percentile of the intervals between presented frames) against the display's frame
/// budget, and steps the scale down when they are over it or up when there is clear room. Steps are small and
/// downward steps twice as large, so the picture settles instead of pumping. Window thread; wall time by design
/// (it measures the machine, not the game).
/// </summary>
internal sealed class FrameScaler
{
    private const int Window = 60;
    private const int StepEvery = 30;
    private readonly double[] intervals = new double[Window];
    private readonly double[] sorted = new double[Window];
    private long last;
    private int count;
    private int sinceStep;

    public float Scale { get; private set; } = 1f;

    /// <summary>Frame budget in milliseconds (the display's refresh; 60 Hz when unknown).</summary>
    public double BudgetMs { get; set; } = 1000.0 / 60.0;

    public void Reset(float scale)
    {
        Scale = scale;
        count = sinceStep = 0;
        last = 0;
    }

    /// <summary>Call once a presented frame, before drawing the scene.</summary>
    public void Tick(float min, float max)
    {
        var now = Stopwatch.GetTimestamp();
        if (last != 0) Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
        Scale = Math.Clamp(Scale, min, max);
        if (count < Window || ++sinceStep < StepEvery) return;
        sinceStep = 0;
        Array.Copy(intervals, sorted, Window);
        Array.Sort(sorted);
        Scale = Next(Scale, sorted[(int)(Window * 0.95)], BudgetMs, min, max);
    }

    /// <summary>The scale after one look: p95 over budget steps down, well under it steps up.</summary>
    internal static float Next(float scale, double p95, double budget, float min, float max)
    {
        // A frame over a minute long is a stall (a dragged window, a breakpoint), not the scene's cost.
        if (p95 > 60_000) return scale;
        if (p95 > budget * 1.05) return Math.Max(min, scale - 0.1f);
        if (p95 < budget * 0.7) return Math.Min(max, scale + 0.05f);
        return scale;
    }

    private void Add(double ms)
    {
        intervals[count % Window] = ms;
        count++;
        if (count >= 2 * Window) count = Window + count % Window;
    }
}
