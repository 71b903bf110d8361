using System.Diagnostics;
using System.Globalization;

namespace Velmora.Bench;

/// <summary>
/// Window frame times under the current display. Each round runs, one process at a time: the empty window with
/// and without MSAA (the floors of the present), then for each target the game and a content floor with the draw
/// calls and triangles that target drew. Figures are medians over rounds; ratios are taken within a round (so
/// machine load cancels) and then their median is reported. Levels are judged against their content floor, the
/// menu against the empty window.
/// </summary>
internal sealed class WindowFrameBench : IBenchmark
{
    public string Name => "frames";
    public string Description => "window frame time p50/p99 of the menu and levels against an empty window and a content floor (needs DISPLAY)";

    /// <summary>Wall p50/p99; Cpu is the median main-thread CPU per frame, Raster the driver's worker threads' mean CPU per frame (NaN where unknown).</summary>
    private sealed record Figures(double P50, double P99, string Extra = "", double Cpu = double.NaN, double Raster = double.NaN);

    public void Run(bool quick, TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("skipped: no DISPLAY (run under xvfb-run)");
            return;
        }
        var rounds = quick ? 1 : int.TryParse(Environment.GetEnvironmentVariable("VELMORA_FRAME_ROUNDS"), out var r) && r > 0 ? r : 3;
        var seconds = quick ? 5 : 8;
        var targets = Targets().ToList();
        var results = targets.ToDictionary(t => t.Label, _ => new List<(Figures Game, Figures Floor)>());
        var empty = new List<Figures>();
        var emptyMsaa = new List<Figures>();
        for (var round = 0; round < rounds; round++)
        {
            empty.Add(Floor("empty", quick ? 150 : 400));
            emptyMsaa.Add(Floor("empty", quick ? 150 : 400, "--msaa"));
            foreach (var (label, args, extra, isLevel) in targets)
            {
                if (Game(args, seconds + extra) is not { } game)
                {
                    output.WriteLine($"{label}: no frame figures (did the run fail?)");
                    continue;
                }
                var floor = isLevel && Draws(game.Extra) is var (draws, tris)
                    ? Floor("content", quick ? 150 : 400, "--draws", draws.ToString(CultureInfo.InvariantCulture), "--tris", tris.ToString(CultureInfo.InvariantCulture))
                    : empty[^1];
                results[label].Add((game, floor));
            }
        }
        output.WriteLine($"empty window, no MSAA: p50 {Median(empty, f => f.P50):F2} ms, p99 {Median(empty, f => f.P99):F2} ms, cpu {Median(empty, f => f.Cpu):F2} ms, raster cpu {Median(empty, f => f.Raster):F1} ms");
        output.WriteLine($"empty window, 4x MSAA: p50 {Median(emptyMsaa, f => f.P50):F2} ms, p99 {Median(emptyMsaa, f => f.P99):F2} ms");
        foreach (var (label, _, _, isLevel) in targets)
        {
            var runs = results[label];
            if (runs.Count == 0) continue;
            var against = isLevel ? "content floor" : "empty window";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: p50 {Median(runs, x => x.Game.P50):F2} ms, p99 {Median(runs, x => x.Game.P99):F2} ms, cpu {Median(runs, x => x.Game.Cpu):F2} ms, raster cpu {Median(runs, x => x.Game.Raster):F1} ms ({runs[^1].Game.Extra}); " +
                $"{against} p50 {Median(runs, x => x.Floor.P50):F2} / p99 {Median(runs, x => x.Floor.P99):F2} ms / cpu {Median(runs, x => x.Floor.Cpu):F2} / raster cpu {Median(runs, x => x.Floor.Raster):F1} ms; " +
                $"ratio p50 {Median(runs, x => x.Game.P50 / x.Floor.P50):F2}x, p99 {Median(runs, x => x.Game.P99 / x.Floor.P99):F2}x"));
        }
    }

    private static double Median<T>(List<T> items, Func<T, double> pick) => Stats.Median(items.Select(pick).ToList());

    /// <summary>The number after the first <paramref name="key"/> among the words, or NaN.</summary>
    private static double After(string[] words, string key) =>
        Array.IndexOf(words, key) is var i and >= 0 && i + 1 < words.Length && double.TryParse(words[i + 1], CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    private static IEnumerable<(string Label, string[] Args, int ExtraSeconds, bool IsLevel)> Targets()
    {
        var extra = Environment.GetEnvironmentVariable("VELMORA_FRAME_ARGS") is { Length: > 0 } a ? a.Split(' ') : [];
        yield return ("menu", extra, 0, false);
        var levels = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        // VELMORA_FRAME_LEVELS="1:8,1:19" measures just those levels (after the menu).
        var chosen = Environment.GetEnvironmentVariable("VELMORA_FRAME_LEVELS") is { Length: > 0 } list
            ? list.Split(',').Select(p => p.Split(':')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture))).ToArray()
            : [(1, 1), (1, 19), (2, 1), (3, 1), (4, 1), (5, 1)];
        foreach (var (mode, level) in chosen)
            if (File.Exists(Path.Combine(levels, $"mode{mode}", $"level{level:00}.lvl")))
                yield return ($"level {mode}:{level}", ["--level", $"{mode}:{level}", "--script", PlayScript.Value, .. extra], 0, true);
    }

    /// <summary>
    /// What a player does in a level's first seconds, so the frames are those of play and not of the level standing
    /// under its opening camera tip: the tip closed when it shows, the camera dragged round the car three times, a little throttle
    /// and the brake. The autopilot is not used: its path search would compete with the rasteriser for the cores.
    /// </summary>
    private static readonly Lazy<string> PlayScript = new(() =>
    {
        // The wait moves every later step to the level's first seconds, however long the start took.
        var lines = new List<string> { "at 0.1 wait startnow 8", "at 0.2 click startnow" };
        var t = 1.0;
        for (var drag = 0; drag < 3; drag++, t += 1.8)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {t:0.00} press 300 400"));
            for (var step = 1; step <= 30; step++)
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {t + step * 0.05:0.00} pointer {300 + step * 22} 400"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {t + 1.6:0.00} release"));
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {t:0.00} hold Up 1.2"));
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"at {t + 1.5:0.00} hold Down 1.0"));
        var path = Path.Combine(Path.GetTempPath(), $"velmora-frames-play-{Environment.ProcessId}.txt");
        File.WriteAllLines(path, lines);
        return path;
    });

    private static (long Draws, long Tris)? Draws(string extra)
    {
        var w = extra.Split(' ');
        var d = Array.IndexOf(w, "draws");
        var t = Array.IndexOf(w, "tris");
        return d >= 0 && t >= 0 ? (long.Parse(w[d + 1], CultureInfo.InvariantCulture), long.Parse(w[t + 1], CultureInfo.InvariantCulture)) : null;
    }

    private static Figures Floor(string kind, int frames, params string[] more)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.Bench.dll"), "--floor", kind, "--frames", frames.ToString(CultureInfo.InvariantCulture) }.Concat(more))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("floor:", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the {kind} floor printed no figures: {text}");
        var w = line.Split(' ');
        return new Figures(double.Parse(w[2], CultureInfo.InvariantCulture), double.Parse(w[4], CultureInfo.InvariantCulture), Cpu: After(w, "cpu-p50"), Raster: After(w, "raster-cpu"));
    }

    private static Figures? Game(string[] args, int seconds)
    {
        var dir = Directory.CreateTempSubdirectory("velmora-frames-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "splash_seconds": 0.3, "loading_seconds": 0.3 }""");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.dll"), "--data-dir", dir, "--quit-after", seconds.ToString(CultureInfo.InvariantCulture) }.Concat(args))
                psi.ArgumentList.Add(a);
            psi.Environment["VELMORA_BENCH_FRAMES"] = "1";
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            var lines = text.Split('\n');
            var line = lines.FirstOrDefault(l => l.StartsWith("frames:", StringComparison.Ordinal));
            if (line is null) return null;
            var w = line.Split(' ');
            double At(string key) => double.Parse(w[Array.IndexOf(w, key) + 1], CultureInfo.InvariantCulture);
            var scene = lines.FirstOrDefault(l => l.StartsWith("scene:", StringComparison.Ordinal))?[7..].Trim() ?? "";
            // "main thread: cpu p50 X ms busy p50 Y ms raster-cpu Z": CPU per frame of the main and the driver's threads.
            var main = lines.FirstOrDefault(l => l.StartsWith("main thread:", StringComparison.Ordinal))?.Split(' ') ?? [];
            return new Figures(At("p50"), At("p99"), scene, After(main, "p50"), After(main, "raster-cpu"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
