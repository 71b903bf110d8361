using Velmora.Game.Content.Levels;
using Velmora.Game.Data;

namespace Velmora.Game.Tests.Content.Levels;

/// <summary>Every level that ships reads, and a car-sized drive from its start through its stages into its bay exists.</summary>
public sealed class SampleLevelTests
{
    /// <summary>The levels that ship, as (mode, level).</summary>
    public static readonly (int Mode, int Level)[] Shipped = [(1, 1), (1, 2), (1, 3), (2, 1), (3, 1), (4, 1), (5, 1)];

    public static TheoryData<int, int> Samples
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var (m, l) in Shipped) data.Add(m, l);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_is_finishable(int mode, int level)
    {
        var data = LevelLibrary.Load(mode, level);
        var result = LevelSolver.Solve(data);
        Assert.True(result.Ok, $"mode {mode} level {level}: {result.Reason}");
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_agrees_with_the_game_tables(int mode, int level)
    {
        var data = LevelLibrary.Load(mode, level);
        // Modes 2 and 3 unlock the next mode through the second finish, so their bays carry it.
        Assert.All(data.Finishes, f => Assert.Equal(mode is 2 or 3 ? LevelTags.Finish2 : LevelTags.Finish, f.Tag));
        // The level manager lights odd levels of modes 3 to 5 as night; mode 5 is snow.
        var night = mode >= 3 && level % 2 == 1 && level <= 10;
        var look = mode == 5 ? (night ? LevelLook.SnowNight : LevelLook.Snow) : night ? LevelLook.Night : LevelLook.Day;
        Assert.Equal(look, data.Look);
        Assert.Equal(mode == 4 ? GameConstant.TIME_MODE[level - 1] : null, data.TimeLimit);
        Assert.True(data.TimeLimit is null || data.ParTime < data.TimeLimit, "a timed level must be drivable well inside its clock");
    }
}
