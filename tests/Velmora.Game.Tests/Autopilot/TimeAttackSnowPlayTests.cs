using System.Numerics;
using Velmora.Game.Autopilot;
using Velmora.Game.Content.Levels;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Scenes;
using Velmora.Game.Tests.Level;
using Velmora.Platform.Core;

namespace Velmora.Game.Tests.Autopilot;

/// <summary>
/// Time Attack and Snow driven by the bot on their own lots, on the real physics: the clock a careful driver beats,
/// and where the last level of each mode leads.
/// </summary>
public sealed class TimeAttackSnowPlayTests
{
    /// <summary>Simulated seconds a drive may take: several times any par.</summary>
    private const double Limit = 240;

    /// <summary>The longest of the cars, and the slowest into a bay.</summary>
    private const int LongestCar = 5;

    /// <summary>The level scene of that level's own file, with a bot in it; no frame has run yet.</summary>
    private static (LevelFixture Level, Bot Bot) Drive(int mode, int level, int car = 0)
    {
        var f = new LevelFixture();
        f.Engine.SetService(new LevelSource((m, n) => LevelLibrary.LoadFile(LevelLibrary.PathFor(m, n))));
        f.Build(mode, level, car);
        return (f, new GameObject("Autopilot").AddComponent<Bot>());
    }

    /// <summary>Runs the bot to its end: parked in a bay with no touch forgiven.</summary>
    private static void Park(LevelFixture f, Bot bot)
    {
        Assert.True(f.Game.Host.RunUntil(() => bot.State is not (BotState.Waiting or BotState.Driving), (int)(Limit * 60)),
            $"the bot was still driving after {Limit} s at {f.Car.Transform.Position}");
        Assert.True(bot.State == BotState.Finished, $"{bot.State}: {bot.Problem}");
        Assert.Equal(0, f.Gm.fail_requests);
        Assert.Equal(1, col.cl!.hit_counter);
    }

    public static TheoryData<int> TimeAttackLevels => [.. Enumerable.Range(1, 10)];

    [Theory]
    [MemberData(nameof(TimeAttackLevels))]
    public void The_longest_car_parks_with_a_quarter_of_the_clock_still_to_run(int level)
    {
        var (f, bot) = Drive(4, level, LongestCar);
        using var _ = f;
        Park(f, bot);
        // The clock ran from the scene start, through the intro and the first-drive tip, and stopped at the bay.
        var limit = GameConstant.TIME_MODE[level - 1];
        Assert.True(f.Gm.istime_stop);
        Assert.True(Gmanager.time_limit >= 0.25f * limit, $"{Gmanager.time_limit:0.0} s of {limit} s left");
    }

    [Fact]
    public void Parking_time_attacks_last_lot_opens_snow_and_next_announces_it()
    {
        var (f, bot) = Drive(4, 10);
        using var _ = f;
        Assert.Equal(0, f.Store.GetInt("10wala5"));
        Park(f, bot);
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
        var (f, bot) = Drive(4, 10);
        using var _ = f;
        // Set down in the north aisle below the second bay, before the first frame: the bot plans from here.
        f.Car.Transform.Position = new Vector3(18f, f.Car.Transform.Position.Y, 37.5f);
        f.Car.Transform.Rotation = Quaternion.Identity;
        var coins = f.Store.GetInt("coins");
        Park(f, bot);
        f.Frames(2);

        Assert.True(f.Gm.istime_stop);
        Assert.True(LevelFixture.Shown(f.Gm.level_complete));
        Assert.Equal(10, f.Store.GetInt("level4"));
        Assert.Equal(coins, f.Store.GetInt("coins"));
        Assert.Equal(0, f.Store.GetInt("10wala5"));
    }

    [Fact]
    public void Parking_snows_last_lot_ends_the_game_on_the_full_screen_promotion()
    {
        var (f, bot) = Drive(5, 10);
        using var _ = f;
        Park(f, bot);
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
