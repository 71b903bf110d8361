using System.Diagnostics;
using System.Globalization;
using Velmora.Game;
using Velmora.Game.Autopilot;
using Velmora.Game.Content.Levels;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>
/// The bot drives the Classic levels headless (1–5 with --quick, all twenty otherwise) on the real physics, frames run back to back: simulated seconds per
/// wall second (planning included, after one warm-up drive), and each level's bot time from hand-over to the finish touch.
/// </summary>
internal sealed class BotBench : IBenchmark
{
    private const double LimitSeconds = 300;

    public string Name => "bot";
    public string Description => "bot drive of the Classic levels headless (1-5 with --quick): simulated s per wall s (goal >= 50x), bot time per level";

    public void Run(bool quick, TextWriter output)
    {
        var rounds = quick ? 1 : 3;
        var last = quick ? 5 : GameConstant.TOTAL_LEVELS[0];
        // One drive first so that compiling the game's code is not counted against the first level.
        Drive(1);
        var ratios = new List<double>();
        double simTotal = 0, wallTotal = 0, planTotal = 0;
        for (var level = 1; level <= last; level++)
        {
            if (!LevelLibrary.Exists(1, level))
            {
                output.WriteLine($"level 1:{level}: no level file yet");
                continue;
            }
            var times = new List<double>();
            var levelRatios = new List<double>();
            var outcome = "";
            for (var r = 0; r < rounds; r++)
            {
                var run = Drive(level);
                outcome = run.Summary;
                if (run.BotSeconds is { } s) times.Add(s);
                levelRatios.Add(run.Simulated / run.Wall);
                simTotal += run.Simulated;
                wallTotal += run.Wall;
                planTotal += run.Planning;
            }
            ratios.AddRange(levelRatios);
            var par = LevelLibrary.Load(1, level).ParTime;
            var botTime = times.Count > 0 ? Stats.Median(times).ToString("0.0", CultureInfo.InvariantCulture) + " s" : "none";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level 1:{level}: bot time {botTime} (par {par:0} s), {outcome}, speed median {Stats.Median(levelRatios):0}x real time"));
        }
        if (ratios.Count == 0) return;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed min: {ratios.Min():0} x real time"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed median: {Stats.Median(ratios):0} x real time"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed overall: {simTotal / wallTotal:0} x real time ({simTotal:0} s simulated in {wallTotal:0.0} s)"));
        // The path search is the bot's own thinking, not the game: without it, what the level and its physics cost.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed overall without the path search: {simTotal / Math.Max(1e-9, wallTotal - planTotal):0} x real time (search {planTotal:0.0} s of {wallTotal:0.0} s)"));
    }

    private sealed record Outcome(double? BotSeconds, double Simulated, double Wall, double Planning, string Summary);

    private static Outcome Drive(int level)
    {
        MainMenu.ResetSelection();
        Gmanager.gm = null;
        Gmanager.failcounter = 0;
        using var engine = new Engine();
        var host = new HeadlessHost(engine);
        PlatformServices.Install(engine, new PlatformConfig { Store = new MemoryStore(), LaunchLinks = false });
        GameSetup.Install(engine, new GameSettings { Ads = new Velmora.Platform.Services.AdSettings { Fill = false } });
        engine.Scenes.CancelPendingLoad();
        MainMenu.current_mode = 1;
        MainMenu.currentlevel = level;
        var wall = Stopwatch.StartNew();
        engine.Scenes.Replace(3);
        var bot = new GameObject("Autopilot").AddComponent<Bot>();
        host.RunUntil(() => bot.State is not (BotState.Waiting or BotState.Driving), (int)(LimitSeconds * 60));
        wall.Stop();
        var outcome = bot.State == BotState.Finished
            ? $"{bot.Replans} re-plans, {bot.Path?.Segments.Count ?? 0} legs"
            : $"{bot.State} {bot.Problem}".Trim();
        return new Outcome(bot.FinishSeconds, host.Elapsed, wall.Elapsed.TotalSeconds, bot.PlanningSeconds, outcome);
    }
}
