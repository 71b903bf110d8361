using Velmora.Game.Content.Levels;

namespace Velmora.Game.Tests.Content.Levels;

/// <summary>The finishability check sees the car's size, not just a path for a point.</summary>
public sealed class LevelSolverTests
{
    public static TheoryData<string, bool> Gaps => new()
    {
        // A wall across the lot between the car and the bay, with a gap of so many metres.
        { "#########", false },
        { "###..####", false },
        { "##...####", true },
        { "##....###", true },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public void Wall_across_the_way_needs_a_car_wide_gap(string wallRow, bool finishable)
    {
        var text = LevelFixture.With(14, $"#{wallRow}");
        var (ok, reason) = LevelSolver.Check(LevelReader.Parse(text, "gap.lvl"));
        Assert.True(ok == finishable, reason);
        if (!ok) Assert.Contains("no car-sized path from the start to the finish", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Stages_are_driven_through_in_order_and_a_stage_out_of_reach_says_which()
    {
        // Stage 1 in a corner no car-wide footprint can centre on.
        var corner = LevelFixture.With(0, "", "stage 1 8.5 1.5 1 1");
        var (ok, reason) = LevelSolver.Check(LevelReader.Parse(corner, "stage.lvl"));
        Assert.False(ok);
        Assert.Contains("from the start to stage 1", reason, StringComparison.Ordinal);

        // Stage 1 is up in the bay, stage 2 back near the start: the drive goes in, comes back, and goes in again.
        var there = LevelFixture.With(0, "", "stage 1 4.5 11.5 3 1", "stage 2 4.5 5 3 1");
        var solved = LevelSolver.Solve(LevelReader.Parse(there, "stage.lvl"));
        Assert.True(solved.Ok, solved.Reason);
        var path = solved.Path;
        var first = path.ToList().FindIndex(p => MathF.Abs(p.Z - 11.5f) <= 0.5f);
        var back = path.ToList().FindIndex(Math.Max(0, first), p => MathF.Abs(p.Z - 5f) <= 0.5f);
        Assert.True(first >= 0 && back > first, $"stage 1 at pose {first}, stage 2 after it at pose {back}");
        Assert.True(path[^1].Z > 9.5f, $"the drive ends at z {path[^1].Z}, short of the back of the bay");
    }
}
