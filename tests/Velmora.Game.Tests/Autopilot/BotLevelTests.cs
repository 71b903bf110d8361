using Velmora.Game.Level;
using Velmora.Game.Tests.Level;

namespace Velmora.Game.Tests.Autopilot;

/// <summary>
/// The bot drives every level of every mode with the starting car, started as the built game's --bot run starts it:
/// the Classic platform rides (13, 15, 18), ramps (9, 13, 19) and gates (10, 14, 16, 19, 20), the Mission stage
/// pauses, the Time Attack clock and snow grip. The other eleven cars drive every level in the built game
/// (scripts/level-cars.sh, run by CI for car 0 and one more car per level). The table is cut into the classes
/// below only so that its slices run side by side; the slow levels have a class each.
/// </summary>
internal static class BotLevels
{
    /// <summary>Simulated seconds a level may take: several times any par, so only a stuck or lost bot runs out.</summary>
    private const double Limit = 240;

    public static TheoryData<int, int, int> Of(int mode, int first, int last)
    {
        var data = new TheoryData<int, int, int>();
        for (var level = first; level <= last; level++) data.Add(mode, level, 0);
        return data;
    }

    public static void Finish(int mode, int level, int car)
    {
        using var f = LevelFixture.Launch(mode, level, car, bot: true);
        var gm = f.Gm;

        Assert.True(f.Game.Host.RunUntil(() => f.Bot is not null, (int)(Limit * 60)),
            $"the bot was still driving after {Limit} s at {f.Car.Transform.Position}");
        var bot = f.Bot!;
        Assert.True(bot.State == Velmora.Game.Autopilot.BotState.Finished, $"{bot.State}: {bot.Problem}");
        Assert.True(col.cl!.oneee);
        Assert.Equal(0, gm.fail_requests);
        // No touch forgiven on the way, and parked: the handbrake holds the car on the finish.
        Assert.Equal(1, col.cl.hit_counter);
        Assert.True(f.Vehicle.Handbrake);
    }
}

[LongRunning]
public sealed class BotClassic1To5Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 1, 1, 5, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotClassic6To10Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 1, 6, 10, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotClassic11To15Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 1, 11, 15, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotClassic16To17Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 1, 16, 17, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotClassic18Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 1, 18, 18, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotClassic19Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 1, 19, 19, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotClassic20Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 1, 20, 20, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotModern1To5Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 2, 1, 5, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotModern6To8Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 2, 6, 8, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotModern9To10Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 2, 9, 10, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotMission1Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 3, 1, 1, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotMission2To3Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 3, 2, 3, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotMission4To5Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 3, 4, 5, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotMission6To7Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 3, 6, 7, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotMission8To10Tests
{
    [Theory, MemberData(nameof(BotLevels.Of), 3, 8, 10, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotTimeAttackTests
{
    [Theory, MemberData(nameof(BotLevels.Of), 4, 1, 10, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

[LongRunning]
public sealed class BotSnowTests
{
    [Theory, MemberData(nameof(BotLevels.Of), 5, 1, 10, MemberType = typeof(BotLevels))]
    public void The_bot_finishes_a_level_on_the_real_physics(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}

/// <summary>A long car driven onto the ferry's deck of Time Attack 7: the grass under the deck is nothing to stop short of.</summary>
[LongRunning]
public sealed class BotFerryTests
{
    [Fact]
    public void A_long_car_drives_onto_the_ferry_deck() => BotLevels.Finish(4, 7, 4);
}

/// <summary>
/// Long cars whose turns in a tight spot take several shuffles (the foot of the far dock's ramp in Classic 18, the
/// turn around in Time Attack 9): each shuffle ends a little off its mark, and the turn has to be driven on as
/// planned, not begun afresh from every miss until the clock or the room runs out.
/// </summary>
[LongRunning]
public sealed class BotShuffleTests
{
    [Theory]
    [InlineData(1, 18, 5)]
    [InlineData(1, 18, 9)]
    [InlineData(4, 9, 4)]
    public void A_long_car_drives_a_turn_of_several_shuffles_through(int mode, int level, int car) => BotLevels.Finish(mode, level, car);
}
