using Velmora.Game.Content.Levels;
using Velmora.Game.Data;

namespace Velmora.Game.Tests.Content.Levels;

/// <summary>Every level that ships reads, and a car-sized drive from its start through its stages into its bay exists.</summary>
public sealed class SampleLevelTests
{
    /// <summary>The levels that ship, as (mode, level): every level of every mode, twenty Classic and ten of each other.</summary>
    public static readonly (int Mode, int Level)[] Shipped =
        [.. Enumerable.Range(1, 5).SelectMany(m => Enumerable.Range(1, m == 1 ? 20 : 10).Select(n => (m, n)))];

    /// <summary>Classic levels whose scene shows the reset button: each needs a checkpoint to reset to.</summary>
    private static readonly int[] ResetLevels = [4, 9, 13, 15, 18, 19];

    /// <summary>Classic levels whose reset waits for a moving platform, found by its pad's tag.</summary>
    private static readonly Dictionary<int, string> PlatformLevels = new() { [13] = LevelTags.Downwards, [15] = LevelTags.Forward, [18] = LevelTags.SideLift };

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
        // Modes 2 and 3 unlock the next mode through the second finish, so their bays carry it; Time Attack's last
        // lot has a second-finish bay beside its first.
        var tags = data.Finishes.Select(f => f.Tag).Distinct().Order(StringComparer.Ordinal);
        string[] expected = mode is 2 or 3 ? [LevelTags.Finish2] : mode == 4 && level == 10 ? [LevelTags.Finish, LevelTags.Finish2] : [LevelTags.Finish];
        Assert.Equal(expected, tags);
        // The level manager lights odd levels of modes 3 to 5 as night; mode 5 is snow. Modes 1 and 2 keep the
        // lot's own light, day or night, but never snow.
        var night = mode >= 3 && level % 2 == 1 && level <= 10;
        var look = mode == 5 ? (night ? LevelLook.SnowNight : LevelLook.Snow) : night ? LevelLook.Night : LevelLook.Day;
        if (mode >= 3) Assert.Equal(look, data.Look);
        else Assert.True(data.Look is LevelLook.Day or LevelLook.Night, $"{data.Look} in mode {mode}");
        Assert.Equal(mode == 4 ? GameConstant.TIME_MODE[level - 1] : null, data.TimeLimit);
        Assert.True(data.TimeLimit is null || data.ParTime < data.TimeLimit, "a timed level must be drivable well inside its clock");
    }

    public static TheoryData<int> Classic => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(Classic))]
    public void Classic_level_gives_its_scene_what_it_looks_for(int level)
    {
        const int mode = 1;
        var data = LevelLibrary.Load(mode, level);
        // The manager puts ground entry level - 1 on the lot; a lot built on another tone would change under the player.
        Assert.Equal(level - 1, data.GroundIndex);
        if (ResetLevels.Contains(level)) Assert.NotEmpty(data.Checkpoints);
        if (PlatformLevels.TryGetValue(level, out var tag))
        {
            var platform = Assert.Single(data.Platforms);
            Assert.Equal(tag, platform.Tag);
            // Without the ride there is no way to the bay: the level is about the platform.
            var grounded = LevelReader.Parse(string.Join('\n', File.ReadAllLines(LevelLibrary.PathFor(mode, level)).Where(l => !l.StartsWith("platform", StringComparison.Ordinal))), "grounded.lvl");
            Assert.False(LevelSolver.Check(grounded).Ok, $"level {level} can be finished without riding its platform");
        }
    }
}
