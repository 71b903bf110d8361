using Velmora.Game.Content.Levels;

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
}
