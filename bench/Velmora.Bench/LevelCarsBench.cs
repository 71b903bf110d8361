using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.Game.Content.Cars;

namespace Velmora.Bench;

/// <summary>
/// The built game's own bot run (<c>--headless --bot --level M:L --car N</c>) over every level file in the content
/// folder with every car, one process per drive, several at once: a table of finished and failed drives with the
/// reason, the bot's drive time and each process's wall time, then the count and the whole table's wall time. The
/// short mode drives each level with car 0 and one more car picked by the level's number, so the twelve cars are all
/// covered across the levels. The last line is "level-cars: N of M finished".
/// </summary>
internal sealed partial class LevelCarsBench : IBenchmark
{
    /// <summary>Wall seconds one drive may take before its process is stopped and the drive counts as failed.</summary>
    private const int ProcessLimitSeconds = 300;

    public string Name => "level-cars";
    public string Description => "every level x every car in the built game's headless bot run, in parallel processes (--quick: car 0 and one more per level)";

    public void Run(bool quick, TextWriter output)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Velmora.dll");
        var levels = Levels(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        var drives = levels.SelectMany(l => CarsFor(l, quick).Select(c => new Drive(l.Mode, l.Level, c))).ToList();
        var jobs = Jobs();
        output.WriteLine($"{drives.Count} drives over {levels.Count} levels, {jobs} at once");
        var results = new ConcurrentDictionary<Drive, Result>();
        var wall = Stopwatch.StartNew();
        var scratch = Directory.CreateTempSubdirectory("velmora-cars-");
        try
        {
            Parallel.ForEach(drives, new ParallelOptions { MaxDegreeOfParallelism = jobs }, d => results[d] = RunOne(game, d, scratch.FullName));
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
        wall.Stop();
        foreach (var d in drives)
        {
            var r = results[d];
            var name = CarModels.DimensionsOf(d.Car).Name;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{d.Mode}:{d.Level,-3} car {d.Car,2} {name,-10} {(r.Finished ? "finished" : "FAILED  ")} {r.Text} (wall {r.Wall:0.0} s)"));
        }
        var done = drives.Count(d => results[d].Finished);
        foreach (var d in drives.Where(d => !results[d].Finished))
            output.WriteLine($"failure: {d.Mode}:{d.Level} car {d.Car}: {results[d].Text}");
        var simulated = results.Values.Sum(r => r.BotSeconds ?? 0);
        var busy = results.Values.Sum(r => r.Wall);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall time: {wall.Elapsed.TotalSeconds:0.0} s ({busy:0} s of processes, {jobs} at once)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bot time driven: {simulated:0} s of simulated driving"));
        output.WriteLine($"level-cars: {done} of {drives.Count} finished");
    }

    private sealed record LevelFile(int Mode, int Level);

    private sealed record Drive(int Mode, int Level, int Car);

    private sealed record Result(bool Finished, string Text, double? BotSeconds, double Wall);

    /// <summary>Every level file there is, "modeN/levelNN.lvl", in mode and level order.</summary>
    private static List<LevelFile> Levels(string root)
    {
        var found = new List<LevelFile>();
        if (!Directory.Exists(root)) return found;
        foreach (var dir in Directory.EnumerateDirectories(root))
        {
            var m = ModeFolder().Match(Path.GetFileName(dir));
            if (!m.Success) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.lvl"))
            {
                var l = LevelFileName().Match(Path.GetFileName(file));
                if (l.Success) found.Add(new LevelFile(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(l.Groups[1].Value, CultureInfo.InvariantCulture)));
            }
        }
        return [.. found.OrderBy(l => l.Mode).ThenBy(l => l.Level)];
    }

    /// <summary>All twelve, or car 0 and the car the level's number across all modes picks among the other eleven.</summary>
    private static IEnumerable<int> CarsFor(LevelFile level, bool quick)
    {
        if (!quick) return Enumerable.Range(0, CarModels.Count);
        // The one numbering over all modes: Classic 1–20, then ten a mode.
        var number = level.Mode == 1 ? level.Level : 20 + (level.Mode - 2) * 10 + level.Level;
        return [0, 1 + (number - 1) % (CarModels.Count - 1)];
    }

    /// <summary>Half the cores by default (the machine is often shared); VELMORA_BENCH_JOBS sets it.</summary>
    private static int Jobs() =>
        int.TryParse(Environment.GetEnvironmentVariable("VELMORA_BENCH_JOBS"), CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : Math.Max(1, Environment.ProcessorCount / 2);

    private static Result RunOne(string game, Drive d, string scratch)
    {
        var data = Path.Combine(scratch, $"{d.Mode}-{d.Level}-{d.Car}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", game, "--headless", "--bot", "--level", $"{d.Mode}:{d.Level}", "--car", d.Car.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
            start.ArgumentList.Add(a);
        var wall = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(ProcessLimitSeconds)))
        {
            p.Kill(entireProcessTree: true);
            return new Result(false, $"no outcome within {ProcessLimitSeconds} s of wall time", null, wall.Elapsed.TotalSeconds);
        }
        var line = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        wall.Stop();
        if (line.Length == 0) line = $"exit {p.ExitCode}: {stderr.Result.Trim().Split('\n').LastOrDefault()}";
        var m = FinishedLine().Match(line);
        double? bot = m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        return new Result(p.ExitCode == 0 && m.Success, line, bot, wall.Elapsed.TotalSeconds);
    }

    [GeneratedRegex(@"^mode(\d+)$")]
    private static partial Regex ModeFolder();

    [GeneratedRegex(@"^level(\d+)\.lvl$")]
    private static partial Regex LevelFileName();

    [GeneratedRegex(@"^finished in ([0-9.]+) s")]
    private static partial Regex FinishedLine();
}
