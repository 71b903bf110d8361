using System.Numerics;
using Velmora.Game.Autopilot;
using Velmora.Game.Content.Levels;
using Velmora.Game.Level;
using Velmora.Game.Scenes;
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
        f.Engine.SetService(new LevelSource((m, n) => LevelLibrary.LoadFile(LevelLibrary.PathFor(m, n))));
        f.Build(mode, level);
        return (f, new GameObject("Autopilot").AddComponent<Bot>());
    }

    private static bool Ended(Bot bot) => bot.State is not (BotState.Waiting or BotState.Driving);

    /// <summary>
    /// Every Classic level (the platform rides of 13, 15 and 18, the ramps of 9, 13 and 19, the gates of
    /// 10, 14, 16, 19 and 20), and the first level of each other mode: stage pauses (3:1), the Time Attack clock (4:1),
    /// snow grip (5:1).
    /// </summary>
    [SkippableTheory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(1, 3)]
    [InlineData(1, 4)]
    [InlineData(1, 5)]
    [InlineData(1, 6)]
    [InlineData(1, 7)]
    [InlineData(1, 8)]
    [InlineData(1, 9)]
    [InlineData(1, 10)]
    [InlineData(1, 11)]
    [InlineData(1, 12)]
    [InlineData(1, 13)]
    [InlineData(1, 14)]
    [InlineData(1, 15)]
    [InlineData(1, 16)]
    [InlineData(1, 17)]
    [InlineData(1, 18)]
    [InlineData(1, 19)]
    [InlineData(1, 20)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 3)]
    [InlineData(2, 4)]
    [InlineData(2, 5)]
    [InlineData(2, 6)]
    [InlineData(2, 7)]
    [InlineData(2, 8)]
    [InlineData(2, 9)]
    [InlineData(2, 10)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(3, 5)]
    [InlineData(3, 6)]
    [InlineData(3, 7)]
    [InlineData(3, 8)]
    [InlineData(3, 9)]
    [InlineData(3, 10)]
    [InlineData(4, 1)]
    [InlineData(4, 2)]
    [InlineData(4, 3)]
    [InlineData(4, 4)]
    [InlineData(4, 5)]
    [InlineData(4, 6)]
    [InlineData(4, 7)]
    [InlineData(4, 8)]
    [InlineData(4, 9)]
    [InlineData(4, 10)]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(5, 3)]
    [InlineData(5, 4)]
    [InlineData(5, 5)]
    [InlineData(5, 6)]
    [InlineData(5, 7)]
    [InlineData(5, 8)]
    [InlineData(5, 9)]
    [InlineData(5, 10)]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level)
    {
        var file = LevelLibrary.PathFor(mode, level);
        Skip.IfNot(File.Exists(file), $"level {mode}:{level} is not in this build yet ({file})");
        var (f, bot) = Drive(level, mode);
        using var _ = f;
        var gm = f.Gm;

        Assert.True(f.Game.Host.RunUntil(() => Ended(bot), (int)(Limit * 60)),
            $"the bot was still driving after {Limit} s at {f.Car.Transform.Position}");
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
}
