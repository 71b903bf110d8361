using System.Diagnostics;
using System.Globalization;
using Velmora.Game;
using Velmora.Game.Autopilot;
using Velmora.Game.Content.Levels;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>
/// The bot drives every level there is headless (Classic 1–5 with --quick) on the real physics, started as the
/// game's --bot run starts it (with a data folder's cache, kept from drive to drive), frames run back to back: simulated seconds per wall second (planning included, after
/// one warm-up drive), and each level's bot time from hand-over to the finish touch. Then the level whose search
/// took longest is driven again with the search on a pool thread, as a window drives it: the longest time one fixed
/// step of the bot spent on planning is the main-thread stall a window would show.
/// </summary>
internal sealed class BotBench : IBenchmark
{
    private const double LimitSeconds = 300;

    /// <summary>How much faster than real time the drive with the search on a pool thread runs its frames.</summary>
    private const double PooledSpeedUp = 10;

    public string Name => "bot";
    public string Description => "bot drive of every level headless (Classic 1-5 with --quick): simulated s per wall s (goal >= 100x), bot time per level, main-thread stall from planning";

    public void Run(bool quick, TextWriter output)
    {
        var rounds = quick ? 1 : 3;
        var levels = new List<(int Mode, int Level)>();
        for (var mode = 1; mode <= 5; mode++)
            for (var level = 1; level <= GameConstant.TOTAL_LEVELS[mode - 1]; level++)
                if (LevelLibrary.Exists(mode, level) && (!quick || (mode == 1 && level <= 5))) levels.Add((mode, level));
        // The data folder's cache, kept between drives as a player's is between runs (the first drive fills it).
        var cache = Directory.CreateTempSubdirectory("velmora-bot-cache-");
        try
        {
            Run(levels, rounds, cache.FullName, output);
        }
        finally
        {
            cache.Delete(recursive: true);
        }
    }

    private static void Run(List<(int Mode, int Level)> levels, int rounds, string cache, TextWriter output)
    {
        // One drive first so that compiling the game's code is not counted against the first level.
        Drive(1, 1, pool: false, cache);
        var ratios = new List<double>();
        double simTotal = 0, wallTotal = 0, planTotal = 0;
        var heaviest = (Mode: 1, Level: 1, Seconds: 0.0);
        foreach (var (mode, level) in levels)
        {
            var times = new List<double>();
            var levelRatios = new List<double>();
            var outcome = "";
            for (var r = 0; r < rounds; r++)
            {
                var run = Drive(mode, level, pool: false, cache);
                if (run.Planning > heaviest.Seconds) heaviest = (mode, level, run.Planning);
                outcome = run.Summary;
                if (run.BotSeconds is { } s) times.Add(s);
                levelRatios.Add(run.Simulated / run.Wall);
                simTotal += run.Simulated;
                wallTotal += run.Wall;
                planTotal += run.Planning;
            }
            ratios.AddRange(levelRatios);
            var par = LevelLibrary.Load(mode, level).ParTime;
            var botTime = times.Count > 0 ? Stats.Median(times).ToString("0.0", CultureInfo.InvariantCulture) + " s" : "none";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {mode}:{level}: bot time {botTime} (par {par:0} s), {outcome}, speed median {Stats.Median(levelRatios):0}x real time"));
        }
        if (ratios.Count == 0) return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed min: {ratios.Min():0} x real time"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed median: {Stats.Median(ratios):0} x real time"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed overall: {simTotal / wallTotal:0} x real time ({simTotal:0} s simulated in {wallTotal:0.0} s)"));
        // The path search is the bot's own thinking, not the game: without it, what the level and its physics cost.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed overall without the path search: {simTotal / Math.Max(1e-9, wallTotal - planTotal):0} x real time (search {planTotal:0.0} s of {wallTotal:0.0} s)"));
        var pooled = Drive(heaviest.Mode, heaviest.Level, pool: true, cache);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"main-thread stall from planning, search on a pool thread: longest {pooled.Stall * 1000:0.0} ms on {heaviest.Mode}:{heaviest.Level} ({pooled.Planning:0.0} s of search; {pooled.Summary}; goal <= 50 ms)"));
    }

    private sealed record Outcome(double? BotSeconds, double Simulated, double Wall, double Planning, double Stall, string Summary);

    /// <summary>One drive as <c>--headless --bot --level M:L</c> starts it (the start-up scene, then straight into the level).</summary>
    private static Outcome Drive(int mode, int level, bool pool, string cache)
    {
        // Each engine starts the game's statics (the selection, the level manager) from their first values.
        using var engine = new Engine();
        var host = new HeadlessHost(engine);
        PlatformServices.Install(engine, new PlatformConfig { Store = new MemoryStore(), LaunchLinks = false });
        GameSetup.Install(engine, new GameSettings { Ads = new Velmora.Platform.Services.AdSettings { Fill = false } }, new LaunchRequest(mode, level, 0), cache);
        Bot? bot = null;
        BotDriver.Install(engine, b => bot = b, planOnPool: pool);
        var wall = Stopwatch.StartNew();
        if (pool)
        {
            // Frames paced at ten times real time, as a window's frames are paced by the display: a search on the
            // pool then takes its share of game time, and no frame is run faster than one could be shown.
            while (bot is null && host.Elapsed < LimitSeconds)
            {
                host.RunFrame();
                var due = host.Elapsed / PooledSpeedUp;
                SpinWait.SpinUntil(() => wall.Elapsed.TotalSeconds >= due);
            }
        }
        else host.RunUntil(() => bot is not null, (int)(LimitSeconds * 60));
        wall.Stop();
        var found = engine.Objects.Select(o => o.GetComponent<Bot>()).OfType<Bot>().FirstOrDefault();
        if (found is null) return new Outcome(null, host.Elapsed, wall.Elapsed.TotalSeconds, 0, 0, "no bot");
        var outcome = found.State == BotState.Finished
            ? $"{found.Replans} re-plans, {found.Path?.Segments.Count ?? 0} legs"
            : $"{found.State} {found.Problem}".Trim();
        return new Outcome(found.FinishSeconds, host.Elapsed, wall.Elapsed.TotalSeconds, found.PlanningSeconds, found.LongestPlanningStall, outcome);
    }
}
