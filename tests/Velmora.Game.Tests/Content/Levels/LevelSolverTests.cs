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

    /// <summary>
    /// A 12 × 31 m lot cut in two by a grass pit from z 9 to 24; a 4 × 6 m platform waits at the south edge of the
    /// pit. Travelling 9 m north it docks at the far edge; shorter, it leaves the car over the pit.
    /// </summary>
    private static string Pit(string platform)
    {
        var rows = new List<string> { "############", "#...FFF....#", "#...FFF....#", "#...FFF....#", "#...FFF....#", "#...FFF....#", "#...FFF....#" };
        while (rows.Count < 7) rows.Add("#..........#");
        rows.Add("#..........#");
        while (rows.Count < 22) rows.Add("#          #");
        while (rows.Count < 30) rows.Add("#..........#");
        rows.Add("############");
        return $"name pit\npar 30\nground 0\nlook day\nmap\n{string.Join('\n', rows)}\nend\nstart 5.5 4 0\ncamera overview 6 30 -6 60 0\n{platform}\n";
    }

    public static TheoryData<string, bool> Rides => new()
    {
        { "platform 5.5 12 4 6 0 tag=forward travel=0,0,9", true },
        { "platform 5.5 12 4 6 0 tag=forward travel=0,0,4", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void Platform_carries_the_car_from_its_start_to_its_end_pose(string platform, bool finishable)
    {
        var level = LevelReader.Parse(Pit(platform), "pit.lvl");
        var solved = LevelSolver.Solve(level);
        Assert.True(solved.Ok == finishable, solved.Reason);
        if (!solved.Ok) return;
        // The ride is one jump of the travel between two poses, from the platform's start to its end.
        var jump = solved.Path.Zip(solved.Path.Skip(1)).Single(p => MathF.Abs(p.Second.Z - p.First.Z) > 5f);
        Assert.Equal(9f, jump.Second.Z - jump.First.Z, 3);
        Assert.InRange(jump.First.Z, 9f + 2f, 15f - 2f);
    }

    public static TheoryData<string, bool> Gates => new()
    {
        // A wall across the lot with a 5 m gap; a boom closes it, its post stands at the east end of the gap.
        { "gate 3.25 6.5 4.45 0 period=6", true },
        // The same bar as a fixed block: only the width of the post is left.
        { "box 3.25 6.5 4.45 0.2 1 0", false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Gate_boom_is_waited_for_but_its_post_is_solid(string gate, bool finishable)
    {
        var text = LevelFixture.With(14, "#.....####", gate);
        var (ok, reason) = LevelSolver.Check(LevelReader.Parse(text, "gate.lvl"));
        Assert.True(ok == finishable, reason);
    }
}

/// <summary>The extra rules the bot plans with: ramps driven straight, a stage at a time.</summary>
public sealed class LevelSolverRuleTests
{
    /// <summary>An area over the whole fixture lot, start and bay included, its axis north (0) or east (90).</summary>
    private static Footprint Everywhere(float yaw) => new(new System.Numerics.Vector2(5f, 7.5f), yaw == 90f ? 15f : 10f, yaw == 90f ? 10f : 15f, yaw);

    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, true)]
    [InlineData(90f, false)]
    public void In_an_aligned_area_the_car_points_along_it(float yaw, bool finishable)
    {
        // The car starts facing north and its bay runs north: it can only drive up or down the axis.
        var r = LevelSolver.Solve(LevelReader.Parse(LevelFixture.Text, "aligned.lvl"), aligned: [Everywhere(yaw)]);
        Assert.True(r.Ok == finishable, r.Reason);
    }

    [Theory]
    [InlineData(1, 16)]
    [InlineData(1, 19)]
    [InlineData(4, 7)]
    public void The_quick_clearance_answer_is_the_exact_rectangle_tests_answer(int mode, int number)
    {
        // Tight lots with kerbs, turned props, mines and a platform: the distance field's shortcut must never
        // clear a pose the rectangles block, nor block one they clear.
        var level = LevelLibrary.Load(mode, number);
        var car = new SolverCar(2.2f, 4.8f);
        var grid = new LevelSolver.Clearance(level, car);
        var disagree = new List<string>();
        for (var z = 0.1f; z < level.Depth; z += 0.37f)
            for (var x = 0.1f; x < level.Width; x += 0.37f)
                for (var yaw = 0f; yaw < 360f; yaw += 22.5f)
                {
                    var quick = grid.Free(x, z, yaw * Velmora.Platform.Core.MathUtil.Deg2Rad);
                    var exact = grid.Free(new Footprint(new System.Numerics.Vector2(x, z), car.Width + 0.1f, car.Length + 0.1f, yaw));
                    if (quick != exact) disagree.Add($"({x:0.00}, {z:0.00}) {yaw}°: quick {quick}, exact {exact}");
                }
        Assert.True(disagree.Count == 0, string.Join("; ", disagree.Take(5)));
    }

    [Fact]
    public void Until_a_stage_the_drive_ends_in_that_stage()
    {
        var level = LevelReader.Parse(Velmora.Game.Tests.Level.TestLots.Text("stage 1 18 16 4 4"), "stage.lvl");
        var r = LevelSolver.Solve(level, untilStage: 1);
        Assert.True(r.Ok, r.Reason);
        var end = r.Path[^1];
        Assert.True(new Footprint(new System.Numerics.Vector2(18f, 16f), 4f, 4f, 0f).Contains(new System.Numerics.Vector2(end.X, end.Z)));
    }
}
