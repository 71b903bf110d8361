using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Bench;

/// <summary>Window frame times under the current display: an empty raylib window (the floor), the menu, and sample levels.</summary>
internal sealed class WindowFrameBench : IBenchmark
{
    public string Name => "frames";
    public string Description => "window frame time p50/p99: empty window floor, menu, levels (needs DISPLAY)";

    public void Run(bool quick, TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no DISPLAY (run under xvfb-run)");
            return;
        }
        var seconds = quick ? 5 : 9;
        foreach (var msaa in new[] { true, false })
        {
            var floor = Floor(msaa, quick ? 120 : 400);
            output.WriteLine($"empty window{(msaa ? "" : " (no MSAA)")}: p50 {floor.P50:F2} ms, p99 {floor.P99:F2} ms");
            foreach (var (label, args, extra) in Targets())
            {
                var run = Game(args.Concat(msaa ? [] : new[] { "--no-msaa" }).ToArray(), seconds + extra);
                if (run is { } r)
                    output.WriteLine($"{label}{(msaa ? "" : " (no MSAA)")}: p50 {r.P50:F2} ms, p99 {r.P99:F2} ms over {r.N} frames; p50 ratio to the empty window {r.P50 / floor.P50:F1}x");
                else output.WriteLine($"{label}: no frame figures (did the run fail?)");
            }
        }
    }

    private static IEnumerable<(string Label, string[] Args, int ExtraSeconds)> Targets()
    {
        yield return ("menu", [], 0);
        var levels = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        if (!Directory.Exists(levels)) yield break;
        // VELMORA_FRAME_LEVELS="1:8,1:19" measures just those levels (after the menu).
        var chosen = Environment.GetEnvironmentVariable("VELMORA_FRAME_LEVELS") is { Length: > 0 } list
            ? list.Split(',').Select(p => p.Split(':')).Select(p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray()
            : null;
        foreach (var (mode, level) in chosen ?? [(1, 1), (1, 8), (1, 17), (1, 19), (1, 20), (3, 1), (5, 1), (4, 1)])
            if (File.Exists(Path.Combine(levels, $"mode{mode}", $"level{level:00}.lvl")))
                yield return ($"level {mode}:{level}", ["--level", $"{mode}:{level}"], 0);
        if (chosen is null && File.Exists(Path.Combine(levels, "mode4", "level01.lvl")))
            yield return ("level 4:1 crash (alert sign, red flash, failure popup, ad overlay)", ["--level", "4:1", "--script", CrashScript()], 4);
    }

    /// <summary>
    /// Two cones in a row on the Time Attack sample: the alert sign and buzzer, then the red flash, the failure
    /// popup and the interstitial's full-screen overlay, all inside the measured frames.
    /// </summary>
    private static string CrashScript()
    {
        var file = Path.Combine(Path.GetTempPath(), "velmora-frames-crash.txt");
        File.WriteAllText(file, """
            at 3.0 hold Up 6
            at 3.0 hold Right 0.6
            at 3.6 hold Left 0.6
            at 12.5 quit
            """);
        return file;
    }

    private static (double P50, double P99) Floor(bool msaa, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "floor");
        Raylib.SetTargetFPS(0);
        var times = new List<double>();
        var sw = new Stopwatch();
        for (var i = 0; i < frames + 30; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.EndDrawing();
            if (i >= 30) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Raylib.CloseWindow();
        return (Stats.Median(times), Stats.Percentile(times, 99));
    }

    private static (double P50, double P99, int N)? Game(string[] args, int seconds)
    {
        var dir = Directory.CreateTempSubdirectory("velmora-frames-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "splash_seconds": 0.3, "loading_seconds": 0.3 }""");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.dll"), "--data-dir", dir, "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(args))
                psi.ArgumentList.Add(a);
            psi.Environment["VELMORA_BENCH_FRAMES"] = "1";
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("frames:", StringComparison.Ordinal));
            if (line is null) return null;
            var w = line.Split(' ');
            double At(string key) => double.Parse(w[Array.IndexOf(w, key) + 1], System.Globalization.CultureInfo.InvariantCulture);
            return (At("p50"), At("p99"), (int)At("n"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
