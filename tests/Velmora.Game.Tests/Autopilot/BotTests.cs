using System.Numerics;
using Velmora.Game.Autopilot;
using Velmora.Game.Level;
using Velmora.Game.Tests.Level;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Autopilot;

[LongRunning]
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
    public void With_no_plan_from_where_it_stands_the_car_backs_off_along_its_tracks_and_plans_again()
    {
        var (f, bot) = Drive(1);
        using var _ = f;
        var searches = 0;
        // The first search after the start finds nothing, as from a spot too tight to start a plan in.
        bot.Planner = (level, car, from, stages, tier) =>
            ++searches == 2 ? (null, "no way from this spot") : BotPlanner.Plan(level, car, from, stages, tier);
        f.Seconds(4);
        Assert.Equal(BotState.Driving, bot.State);
        // Turned 45° where it stands, as a spin on a kerb might leave it: too far off its line to go on.
        f.Car.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45f * MathUtil.Deg2Rad);

        Assert.True(f.Game.Host.RunUntil(() => Ended(bot) || bot.Path?.How == "back along its tracks", (int)(Limit * 60)));
        Assert.True(bot.State == BotState.Driving, $"{bot.State}: {bot.Problem}");
        Assert.True(f.Game.Host.RunUntil(() => Ended(bot), (int)(Limit * 60)));
        Assert.True(bot.State == BotState.Finished, $"{bot.State}: {bot.Problem}");
        Assert.True(searches >= 3);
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
