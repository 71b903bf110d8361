/*
 * Checks the countdown of timed levels, from its text format to what happens when time runs out.
 * The tests build or start a level through LevelFixture, advance it by frames or game seconds,
 * then compare the text in levels_times, the static Gmanager.time_limit and the fail_requests
 * count. A test that needs a short clock in mode 4 sets time_limit after Start, because building
 * such a level sets the limit itself.
 */
using Velmora.Game.Level;

namespace Velmora.Game.Tests.Level;

public sealed class LevelClockTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 59.5 stays at 00:59, and 0.4 already reads 00:00 with
    /// time still left.
    /// </summary>
    [Theory]
    [InlineData(20f, "00:20")]
    [InlineData(59.5f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(200f, "03:20")]
    [InlineData(0.4f, "00:00")]
    [InlineData(12.3f, "00:12")]
    public void The_clock_reads_whole_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, Gmanager.ClockText(seconds));

    [Fact]
    public void Time_attack_level_1_reads_0020_in_its_first_frame_and_counts_down_on_game_time_only()
    {
        using var f = new LevelFixture();
        var gm = f.Build(4, 1);
        Assert.Equal("20", gm.levels_times!.Value);
        f.Frame();
        Assert.Equal("00:20", gm.levels_times.Value);
        // The clock waits for the level intro; the count from here on is the point.
        LevelFixture.SkipIntro();

        // 20 less 1.05 leaves about 18.95, which is cut to 18.
        f.Seconds(1.05);
        Assert.Equal("00:18", gm.levels_times.Value);

        gm.buttons_func("pause");
        var paused = Gmanager.time_limit;
        f.Seconds(3);
        Assert.Equal(paused, Gmanager.time_limit);
        gm.buttons_func("resume");
        f.Seconds(1);
        Assert.Equal("00:17", gm.levels_times.Value);
        Assert.Equal(0, gm.fail_requests);
    }

    [Fact]
    public void A_finish_stops_the_clock_and_no_failure_follows()
    {
        using var f = new LevelFixture();
        var gm = f.Start(4, 2);
        Gmanager.time_limit = 12.3f;
        f.Frame();
        gm.istime_stop = true;
        // Fifteen seconds outlast the 12.3 left, so a clock still running would reach zero and ask
        // for a failure.
        f.Seconds(15);
        Assert.Equal("00:12", gm.levels_times!.Value);
        Assert.Equal(0, gm.fail_requests);
    }

    [Fact]
    public void At_time_out_the_failure_is_asked_for_and_the_car_frozen_every_frame()
    {
        using var f = new LevelFixture();
        var gm = f.Start(4, 5);
        Gmanager.time_limit = 0.05f;
        f.Frames(4);
        var asked = gm.fail_requests;
        Assert.True(asked >= 1);
        for (var i = 0; i < 5; i++)
        {
            // Released before each frame, so finding the car frozen again shows that this very
            // frame froze it.
            f.Body.IsKinematic = false;
            f.Frame();
            Assert.True(f.Body.IsKinematic);
        }
        Assert.Equal(asked + 5, gm.fail_requests);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Other_modes_leave_the_clock_alone(int mode)
    {
        using var f = new LevelFixture();
        // Set before the level is built, so the build as well as the second of play must leave it
        // alone.
        Gmanager.time_limit = 5f;
        var gm = f.Start(mode, 3);
        f.Seconds(1);
        Assert.Equal(5f, Gmanager.time_limit);
        Assert.Equal("", gm.levels_times!.Value);
        Assert.False(LevelFixture.Shown(gm.levels_times.Transform.Parent!.GameObject));
    }
}
