using Velmora.Game.Autopilot;
using Velmora.Game.Content.Levels;
using Velmora.Game.Level;
using Velmora.Game.Scenes;
using Velmora.Game.Tests.Level;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Autopilot;

public sealed class BotTests
{
    /// <summary>Simulated seconds a level may take: several times any par, so only a stuck or lost bot runs out.</summary>
    private const double Limit = 240;

    private static (LevelFixture Level, Bot Bot) Drive(int level)
    {
        var f = new LevelFixture();
        f.Engine.SetService(new LevelSource((mode, n) => LevelLibrary.LoadFile(LevelLibrary.PathFor(mode, n))));
        f.Build(1, level);
        return (f, new GameObject("Autopilot").AddComponent<Bot>());
    }

    private static bool Ended(Bot bot) => bot.State is not (BotState.Waiting or BotState.Driving);

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_bot_finishes_a_classic_level_on_the_real_physics(int level)
    {
        var file = LevelLibrary.PathFor(1, level);
        Skip.IfNot(File.Exists(file), $"classic level {level} is not in this build yet ({file})");
        var (f, bot) = Drive(level);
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
        CanvasGroup? intro = null;
        if (holder == "hud") f.Gm.rcc_R_hud!.SetActive(false);
        else intro = new GameObject("HUD") { Tag = "main_canvas" }.AddComponent<CanvasGroup>();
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
}
