using System.Numerics;
using Velmora.Game.Autopilot;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Tests.Level;
using Velmora.Platform.Core;

namespace Velmora.Game.Tests.Autopilot;

/// <summary>
/// Time Attack and Snow driven by the bot on their own lots, on the real physics: the clock a careful driver beats,
/// and where the last level of each mode leads.
/// </summary>
[LongRunning]
public sealed class TimeAttackSnowPlayTests
{
    /// <summary>Simulated seconds a drive may take: several times any par.</summary>
    private const double Limit = 240;

    /// <summary>The starting car: the clock is set for a careful player with the car every player has.</summary>
    private const int StartingCar = 0;

    /// <summary>The level started as the game's --level --bot starts it: the bot drives once the intro hands over.</summary>
    private static LevelFixture Drive(int mode, int level, int car = 0) => LevelFixture.Launch(mode, level, car, bot: true);

    /// <summary>Runs the bot to its end: parked in a bay with no touch forgiven.</summary>
    private static void Park(LevelFixture f)
    {
        Assert.True(f.Game.Host.RunUntil(() => f.Bot is not null, (int)(Limit * 60)),
            $"the bot was still driving after {Limit} s at {f.Car.Transform.Position}");
        var bot = f.Bot!;
        Assert.True(bot.State == BotState.Finished, $"{bot.State}: {bot.Problem}");
        Assert.Equal(0, f.Gm.fail_requests);
        Assert.Equal(1, col.cl!.hit_counter);
    }

    public static TheoryData<int> TimeAttackLevels => [.. Enumerable.Range(1, 10)];

    [Theory]
    [MemberData(nameof(TimeAttackLevels))]
    public void The_starting_car_parks_with_a_quarter_of_the_clock_still_to_run(int level)
    {
        var f = Drive(4, level, StartingCar);
        using var _ = f;
        Park(f);
        // The clock ran from the scene start, through the intro and the first-drive tip, and stopped at the bay.
        var limit = GameConstant.TIME_MODE[level - 1];
        Assert.True(f.Gm.istime_stop);
        Assert.True(Gmanager.time_limit >= 0.25f * limit, $"{Gmanager.time_limit:0.0} s of {limit} s left");
    }

    [Fact]
    public void Parking_time_attacks_last_lot_opens_snow_and_next_announces_it()
    {
        var f = Drive(4, 10);
        using var _ = f;
        Assert.Equal(0, f.Store.GetInt("10wala5"));
        Park(f);
        Assert.Equal(1, f.Store.GetInt("10wala5"));
        f.Seconds(1.5);
        Assert.True(LevelFixture.Shown(f.Gm.level_complete));
        Assert.Equal(10, f.Store.GetInt("level4"));

        f.Gm.buttons_func("next");
        f.Frame();
        Assert.True(LevelFixture.Shown(f.Gm.mode5_switch_panel));
        Assert.False(LevelFixture.Shown(f.Gm.static_game_ad));
    }

    [Fact]
    public void Time_attacks_second_bay_ends_the_run_at_once_without_the_prize()
    {
        var f = Drive(4, 10);
        using var _ = f;
        // Once driving, the car is set down in the second bay itself: what the bay does is the subject here, the
        // drive to it is the bot table's.
        Assert.True(f.Game.Host.RunUntil(() => Desi_rcc.handed_over, 600));
        var bay = GameObject.FindGameObjectsWithTag("Finish2").Single().Transform;
        var coins = f.Store.GetInt("coins");
        f.Car.Transform.Position = bay.Position + new Vector3(0, 0.05f, 0);
        f.Car.Transform.Rotation = bay.Rotation;
        f.Seconds(1);

        Assert.True(f.Gm.istime_stop);
        Assert.True(LevelFixture.Shown(f.Gm.level_complete));
        Assert.Equal(10, f.Store.GetInt("level4"));
        Assert.Equal(coins, f.Store.GetInt("coins"));
        Assert.Equal(0, f.Store.GetInt("10wala5"));
    }

    [Fact]
    public void Parking_snows_last_lot_ends_the_game_on_the_full_screen_promotion()
    {
        var f = Drive(5, 10);
        using var _ = f;
        Park(f);
        f.Seconds(1.5);
        Assert.True(LevelFixture.Shown(f.Gm.level_complete));
        Assert.Equal(10, f.Store.GetInt("level5"));

        f.Gm.buttons_func("next");
        f.Frame();
        Assert.True(LevelFixture.Shown(f.Gm.static_game_ad));
        Assert.False(LevelFixture.Shown(f.Gm.mode5_switch_panel));
        Assert.Equal(7, f.Engine.Scenes.ActiveIndex);
    }
}
