using System.Diagnostics;
using System.Globalization;
using Velmora.Game.Content.Levels;
using Velmora.Platform.Core;

namespace Velmora.Bench;

/// <summary>
/// Every shipped level file: read and check it, build the lot headless (meshes, colliders, lights), and search for a
/// finishing drive. Reports the medians per level and what the search found, so a level that has grown slow to
/// check, load or build shows here, not in a test.
/// </summary>
internal sealed class LevelBench : IBenchmark
{
    public string Name => "levels";
    public string Description => "level files: read+check, headless build and solvability search per level, medians";

    public void Run(bool quick, TextWriter output)
    {
        var runs = quick ? 3 : 15;
        foreach (var (mode, level) in Shipped())
        {
            var text = File.ReadAllText(LevelLibrary.PathFor(mode, level));
            var read = new List<double>();
            var build = new List<double>();
            var solve = new List<double>();
            var objects = 0;
            SolverResult? result = null;
            for (var i = 0; i < runs; i++)
            {
                var sw = Stopwatch.StartNew();
                var data = LevelReader.Parse(text, $"mode{mode}/level{level:00}.lvl");
                read.Add(sw.Elapsed.TotalMilliseconds);
                using (var engine = new Engine())
                {
                    sw.Restart();
                    LevelBuilder.Build(data);
                    build.Add(sw.Elapsed.TotalMilliseconds);
                    objects = engine.Objects.Count;
                }
                sw.Restart();
                result = LevelSolver.Solve(data);
                solve.Add(sw.Elapsed.TotalMilliseconds);
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"mode {mode} level {level:00}: read {Stats.Median(read):0.00} ms, build {Stats.Median(build):0.0} ms ({objects} objects), solve {Stats.Median(solve):0.0} ms (p90 {Stats.Percentile(solve, 90):0.0}); {result!.Reason}"));
        }
    }

    /// <summary>Every level file that exists, or only those named in VELMORA_LEVELS ("1:4,1:13") while one is being worked on.</summary>
    private static IEnumerable<(int Mode, int Level)> Shipped()
    {
        var only = Environment.GetEnvironmentVariable("VELMORA_LEVELS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (var mode = 1; mode <= 5; mode++)
            for (var level = 1; level <= 20; level++)
                if (LevelLibrary.Exists(mode, level) && (only is not { Length: > 0 } || only.Contains(string.Create(CultureInfo.InvariantCulture, $"{mode}:{level}"))))
                    yield return (mode, level);
    }
}
