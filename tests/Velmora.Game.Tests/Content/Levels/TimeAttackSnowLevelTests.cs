using Velmora.Game.Content.Levels;

namespace Velmora.Game.Tests.Content.Levels;

/// <summary>The ten Time Attack and ten Snow lots give their scenes what the level manager and the rules look for.</summary>
public sealed class TimeAttackSnowLevelTests
{
    private const int TimeAttack = 4;
    private const int Snow = 5;

    /// <summary>Levels whose scene shows the reset button: each needs a checkpoint to reset to.</summary>
    private static readonly (int Mode, int Level)[] ResetLevels = [(TimeAttack, 3), (Snow, 1)];

    /// <summary>Levels built round a platform ride, by the tag of its pad.</summary>
    private static readonly Dictionary<(int Mode, int Level), string> RideLevels = new()
    {
        [(TimeAttack, 7)] = LevelTags.Forward,
        [(Snow, 6)] = LevelTags.SideLift,
        [(Snow, 8)] = LevelTags.Downwards,
    };

    public static TheoryData<int, int> Levels
    {
        get
        {
            var data = new TheoryData<int, int>();
            foreach (var mode in (int[])[TimeAttack, Snow])
                for (var level = 1; level <= 10; level++) data.Add(mode, level);
            return data;
        }
    }

    private static string[] Lines(int mode, int level) => File.ReadAllLines(LevelLibrary.PathFor(mode, level));

    private static LevelData Without(int mode, int level, Func<string, string> edit) =>
        LevelReader.Parse(string.Join('\n', Lines(mode, level).Select(edit)), "edited.lvl");

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_gives_its_scene_what_it_looks_for(int mode, int level)
    {
        var data = LevelLibrary.Load(mode, level);
        // The manager paints Snow level n with snow ground n - 1, whatever the file says; a lot drawn on another
        // tone would change under the player.
        if (mode == Snow) Assert.Equal(level - 1, data.GroundIndex);
        if (ResetLevels.Contains((mode, level))) Assert.NotEmpty(data.Checkpoints);
        if (RideLevels.TryGetValue((mode, level), out var tag))
        {
            Assert.Equal(tag, Assert.Single(data.Platforms).Tag);
            var grounded = Without(mode, level, l => l.StartsWith("platform", StringComparison.Ordinal) ? "" : l);
            Assert.False(LevelSolver.Check(grounded).Ok, $"{mode}:{level} can be finished without its ride");
        }
        else Assert.Empty(data.Platforms);
    }

    [Fact]
    public void Time_attacks_last_lot_has_a_second_finish_that_a_car_can_reach_on_its_own()
    {
        var data = LevelLibrary.Load(TimeAttack, 10);
        Assert.Equal([LevelTags.Finish, LevelTags.Finish2], data.Finishes.Select(f => f.Tag).Order(StringComparer.Ordinal));
        // With the first bay painted over, the drive still ends in the second one.
        var inMap = false;
        var secondOnly = Without(TimeAttack, 10, l =>
        {
            if (l == "map") inMap = true;
            else if (l == "end") inMap = false;
            return inMap ? l.Replace('F', '.') : l;
        });
        Assert.Equal(LevelTags.Finish2, Assert.Single(secondOnly.Finishes).Tag);
        var (ok, reason) = LevelSolver.Check(secondOnly);
        Assert.True(ok, reason);
    }

    [Fact]
    public void Every_rule_tag_the_two_modes_carry_stands_in_one_of_their_levels()
    {
        var all = Levels.Select(row => LevelLibrary.Load((int)row[0], (int)row[1])).ToList();
        var zones = all.SelectMany(l => l.Zones).Select(z => z.Tag).ToHashSet();
        var props = all.SelectMany(l => l.Props).Select(p => p.Kind).ToHashSet();
        var pads = all.SelectMany(l => l.Platforms).Select(p => p.Tag).ToHashSet();

        Assert.Superset(new HashSet<string> { LevelTags.TimedHazard, LevelTags.SeeThrough, LevelTags.Detach, LevelTags.Slope }, zones);
        Assert.Superset(new HashSet<PropKind> { PropKind.Mine, PropKind.Gate, PropKind.Coin, PropKind.Glass, PropKind.Cone, PropKind.Barrier }, props);
        Assert.Superset(new HashSet<string>(LevelTags.Platforms), pads);
        Assert.Contains(all, l => l.Stages.Count > 0);
        Assert.Contains(all, l => l.Decks.Count > 0);
    }
}
