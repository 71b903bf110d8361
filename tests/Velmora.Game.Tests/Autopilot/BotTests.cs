using System.Numerics;
using Velmora.Game.Autopilot;
using Velmora.Game.Level;
using Velmora.Game.Tests.Level;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Autopilot;

public sealed class BotTests
{
    /// <summary>Simulated seconds a level may take: several times any par, so only a stuck or lost bot runs out.</summary>
    private const double Limit = 240;

    /// <summary>The level scene of that level's own file, with a bot in it; no frame has run yet.</summary>
    private static (LevelFixture Level, Bot Bot) Drive(int level, int mode = 1)
    {
        var f = new LevelFixture();
        f.Build(mode, level);
        var bot = new GameObject("Autopilot").AddComponent<Bot>();
        // As in a headless run: each search in the fixed step that asks for it, so a drive is the same every run.
        bot.PlanOnPool = false;
        return (f, bot);
    }

    private static bool Ended(Bot bot) => bot.State is not (BotState.Waiting or BotState.Driving);

    /// <summary>
    /// Every Classic level (the platform rides of 13, 15 and 18, the ramps of 9, 13 and 19, the gates of
    /// 10, 14, 16, 19 and 20), and the first level of each other mode: stage pauses (3:1), the Time Attack clock (4:1),
    /// snow grip (5:1). Started as the built game's --bot run starts it, each with the car its number picks, so the
    /// twelve cars, short and long, narrow and wide, each drive two of them (scripts/level-cars.sh drives them all).
    /// </summary>
    public static TheoryData<int, int, int> Levels()
    {
        var data = new TheoryData<int, int, int>();
        // Every level of every mode with the starting car; the other eleven cars drive every level in the built game
        // (scripts/level-cars.sh, run by CI for car 0 and one more car per level).
        foreach (var (mode, level) in Enumerable.Range(1, 5).SelectMany(m => Enumerable.Range(1, m == 1 ? 20 : 10).Select(l => (m, l))))
            data.Add(mode, level, 0);
        // A long car driven onto the ferry's deck: the grass under the deck is nothing to stop short of.
        data.Add(4, 7, 4);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car)
    {
        using var f = LevelFixture.Launch(mode, level, car, bot: true);
        var gm = f.Gm;

        Assert.True(f.Game.Host.RunUntil(() => f.Bot is not null, (int)(Limit * 60)),
            $"the bot was still driving after {Limit} s at {f.Car.Transform.Position}");
        var bot = f.Bot!;
        Assert.True(bot.State == BotState.Finished, $"{bot.State}: {bot.Problem}");
        Assert.True(col.cl!.oneee);
        Assert.Equal(0, gm.fail_requests);
        // No touch forgiven on the way, and parked: the handbrake holds the car on the finish.
        Assert.Equal(1, col.cl.hit_counter);
        Assert.True(f.Vehicle.Handbrake);
    }

    [Theory]
    [InlineData("hud")]
    [InlineData("intro")]
    public void The_bot_keeps_the_car_still_until_the_player_would_have_control(string holder)
    {
        var (f, bot) = Drive(1);
        using var _ = f;
        f.Frame();
        // The level's own intro is cut short, then its interface held half faded, as a longer opening would.
        LevelFixture.SkipIntro();
        CanvasGroup? intro = null;
        if (holder == "hud") f.Gm.rcc_R_hud!.SetActive(false);
        else intro = Desi_rcc.desi!.main_2;
        if (intro is not null) intro.Alpha = 0.4f;
        var start = f.Car.Transform.Position;

        f.Seconds(3);
        Assert.Equal(BotState.Waiting, bot.State);
        Assert.True(Vector3.Distance(start, f.Car.Transform.Position) < 0.05f, "the car moved before the hand-over");
        Assert.True(f.Vehicle.Handbrake);

        if (intro is not null) intro.Alpha = 1f;
        else f.Gm.rcc_R_hud!.SetActive(true);
        Assert.True(f.Game.Host.RunUntil(() => Ended(bot), (int)(Limit * 60)));
        Assert.Equal(BotState.Finished, bot.State);
        // The clock starts at the hand-over, not at the scene start.
        Assert.True(bot.FinishSeconds < f.Game.Host.Elapsed - 3);
    }

    [Fact]
    public void A_car_knocked_off_its_path_is_planned_again_and_still_parks()
    {
        var (f, bot) = Drive(1);
        using var _ = f;
        f.Seconds(4);
        Assert.Equal(BotState.Driving, bot.State);
        // Shoved 1.5 m sideways and turned 35° while rolling, as a bump might leave it.
        var t = f.Car.Transform;
        t.Position += new Vector3(1.5f, 0f, 0f);
        t.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 35f * MathUtil.Deg2Rad);

        Assert.True(f.Game.Host.RunUntil(() => Ended(bot), (int)(Limit * 60)));
        Assert.True(bot.State == BotState.Finished, $"{bot.State}: {bot.Problem}");
        Assert.True(bot.Replans >= 1);
        Assert.Equal(1, col.cl!.hit_counter);
    }

    [Fact]
    public void The_players_keys_do_not_fight_the_bot()
    {
        var (f, bot) = Drive(1);
        using var _ = f;
        // Brake, handbrake and full left held all the way: only the bot's inputs may reach the car.
        foreach (var key in new[] { Velmora.Platform.Input.Key.Down, Velmora.Platform.Input.Key.Space, Velmora.Platform.Input.Key.Left })
            f.Game.Host.Input.Hold(key);

        Assert.True(f.Game.Host.RunUntil(() => Ended(bot), (int)(Limit * 60)));
        Assert.True(bot.State == BotState.Finished, $"{bot.State}: {bot.Problem}");
    }

    [Fact]
    public void While_the_search_runs_on_a_pool_thread_the_frames_go_on_and_the_car_stands_on_its_handbrake()
    {
        var (f, bot) = Drive(1);
        using var _ = f;
        bot.PlanOnPool = true;
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var searchThread = -1;
        int started = 0, done = 0;
        bot.Planner = (level, car, from, stages, tier) =>
        {
            Interlocked.Increment(ref started);
            searchThread = Environment.CurrentManagedThreadId;
            entered.Set();
            release.Wait();
            var plan = BotPlanner.Plan(level, car, from, stages, tier);
            Interlocked.Increment(ref done);
            return plan;
        };
        Assert.True(f.Game.Host.RunUntil(() => bot.Planning, 60 * 30), "the bot never started planning");
        Assert.True(entered.Wait(TimeSpan.FromMinutes(1)), "the search never started");
        var start = f.Car.Transform.Position;

        // Three game seconds of frames while the search is held: none of them waits for it.
        f.Seconds(3);
        Assert.True(bot.Planning);
        Assert.NotEqual(Environment.CurrentManagedThreadId, searchThread);
        Assert.True(f.Vehicle.Handbrake);
        Assert.True(Vector3.Distance(start, f.Car.Transform.Position) < 0.05f, "the car moved while the bot planned");

        release.Set();
        // Headless frames outrun any search: from here each frame waits until the searches asked for so far have returned.
        bool Searched() => SpinWait.SpinUntil(() => Volatile.Read(ref done) == Volatile.Read(ref started), TimeSpan.FromMinutes(1));
        Assert.True(f.Game.Host.RunUntil(() => Searched() && Ended(bot), (int)(Limit * 60)), $"{bot.State} after the search, at {f.Car.Transform.Position}");
        Assert.True(bot.State == BotState.Finished, $"{bot.State}: {bot.Problem}");
    }
}
