using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Platform.Hosting;

/// <summary>
/// Per-frame figures of a window run for the frame benchmark: wall time of each pass of the loop, the main thread's
/// own CPU time in it (what the game's code and the driver's per-draw work cost, without the time it sleeps in the
/// present waiting for the rasteriser), the engine's update before drawing, the drawing stages, fixed steps and
/// collections. With a file path it writes one line per frame, so the slowest frames can be read against the rest.
/// Window thread only.
/// </summary>
internal sealed partial class FrameTrace
{
    private readonly string? path;
    private readonly List<Row> rows = [];
    private readonly Stopwatch watch = new();
    private Row current;
    private double rasterStart = double.NaN;
    private double cpuStart;
    private int gc0, gc1, gc2;

    /// <summary>One loop pass; stage figures in milliseconds.</summary>
    internal record struct Row(
        double Wall, double Cpu, double Update, double Offscreen, double Scene, double Ui, double Present,
        int Steps, int Gc0, int Gc1, int Gc2, float Scale, int Draws, int Uploads);

    public FrameTrace(string? path) => this.path = path;

    public IReadOnlyList<Row> Rows => rows;

    public void BeginFrame()
    {
        if (rows.Count == 0) rasterStart = WorkerCpuMs();
        current = default;
        (gc0, gc1, gc2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        cpuStart = ThreadCpuMs();
        watch.Restart();
    }

    /// <summary>The engine has updated and drawing starts.</summary>
    public void DrawStarts() => current.Update = watch.Elapsed.TotalMilliseconds;

    public void Stages(double offscreen, double scene, double ui, double present) =>
        (current.Offscreen, current.Scene, current.Ui, current.Present) = (offscreen, scene, ui, present);

    public void EndFrame(int steps, float scale, int draws, int uploads)
    {
        current.Wall = watch.Elapsed.TotalMilliseconds;
        current.Cpu = ThreadCpuMs() - cpuStart;
        current.Steps = steps;
        current.Gc0 = GC.CollectionCount(0) - gc0;
        current.Gc1 = GC.CollectionCount(1) - gc1;
        current.Gc2 = GC.CollectionCount(2) - gc2;
        (current.Scale, current.Draws, current.Uploads) = (scale, draws, uploads);
        rows.Add(current);
    }

    /// <summary>Median main-thread CPU and median wall time less the present, in milliseconds.</summary>
    public string Summary()
    {
        if (rows.Count == 0) return "";
        var cpu = double.IsNaN(rows[0].Cpu) ? "n/a" : Median(rows.Select(r => r.Cpu)).ToString("F2", CultureInfo.InvariantCulture);
        var busy = Median(rows.Select(r => r.Wall - r.Present)).ToString("F2", CultureInfo.InvariantCulture);
        var raster = (WorkerCpuMs() - rasterStart) / rows.Count;
        return string.Create(CultureInfo.InvariantCulture, $"cpu p50 {cpu} ms busy p50 {busy} ms raster-cpu {raster:F2} ms");
    }

    /// <summary>Writes every frame, slowest last marked, when a path was given.</summary>
    public void Save()
    {
        if (path is null || rows.Count == 0) return;
        var sb = new StringBuilder("wall,cpu,update,offscreen,scene,ui,present,steps,gc0,gc1,gc2,scale,draws,uploads\n");
        foreach (var r in rows)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Wall:F3},{r.Cpu:F3},{r.Update:F3},{r.Offscreen:F3},{r.Scene:F3},{r.Ui:F3},{r.Present:F3},{r.Steps},{r.Gc0},{r.Gc1},{r.Gc2},{r.Scale:F2},{r.Draws},{r.Uploads}"));
        try
        {
            File.WriteAllText(path, sb.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Velmora: could not write the frame trace {path}: {e.Message}");
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// CPU milliseconds so far of the GL driver's worker threads (Mesa names its rasteriser threads "llvmpipe-N"):
    /// the shading work a frame hands off, which machine load stretches in wall time but not in CPU time. NaN where
    /// the system cannot say.
    /// </summary>
    internal static double WorkerCpuMs()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return double.NaN;
        var ticks = 0L;
        foreach (var dir in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var open = stat.IndexOf('(');
                var close = stat.LastIndexOf(')');
                if (open < 0 || close < open || !stat[(open + 1)..close].StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                var f = stat[(close + 2)..].Split(' ');
                ticks += long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
                // A thread that ended while being read.
            }
        }
        return ticks * 10.0; // USER_HZ is 100 on Linux
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private static bool clockWorks = OperatingSystem.IsLinux();

    /// <summary>CPU milliseconds the calling thread has run, or NaN where the system cannot say.</summary>
    internal static double ThreadCpuMs()
    {
        if (!clockWorks) return double.NaN;
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            clockWorks = false;
            return double.NaN;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
