using Velmora.Game.Content.Levels;
using Velmora.Game.Level;
using Velmora.Game.Scenes;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Game.Tests.Level;

/// <summary>
/// The stage rules of Modern and Mission on their own level files: the car is put into a stage zone (or onto the
/// coin) of the real lot and the physics reports it, as when a player drives in.
/// </summary>
public sealed class ModernMissionStageTests
{
    private static LevelFixture RealLevel(int mode, int level)
    {
        var f = new LevelFixture();
        f.Engine.SetService(new LevelSource((m, n) => LevelLibrary.LoadFile(LevelLibrary.PathFor(m, n))));
        f.Start(mode, level);
        return f;
    }

    private static GameObject Live(LevelFixture f, string tag, string? name = null) =>
        f.Engine.Objects.First(o => o.Tag == tag && (name is null || o.Name == name) && !o.IsDestroyed && o.ActiveSelf);

    /// <summary>Puts the car at the middle of a trigger volume and lets the physics see it.</summary>
    private static void DriveInto(LevelFixture f, GameObject zone)
    {
        var box = zone.GetComponent<BoxCollider>()!;
        f.Car.Transform.Position = zone.Transform.TransformPoint(box.Center) with { Y = f.Car.Transform.Position.Y };
        f.Body.Velocity = default;
        f.Seconds(0.3);
    }

    private static int[] ShownArrows(Gmanager gm) =>
        [.. gm.mode2_arrows.Select((a, i) => (a, i)).Where(x => x.a is { IsDestroyed: false, ActiveSelf: true }).Select(x => x.i)];

    private static bool Running(Gmanager gm, int hurdle) => gm.mode2_animtor_hurdles[hurdle] is { Enabled: true };

    public static TheoryData<int, int, int, int, int[]> StageRows => new()
    {
        // mode, level, arrow hidden by the stage, arrow shown by it, stage hurdles it starts
        { 2, 4, 0, 1, [0] },
        { 2, 5, 2, 3, [] },
        { 2, 9, 4, 5, [] },
        { 2, 10, 6, 7, [5, 6, 7] },
        { 3, 7, 14, 15, [] },
        { 3, 8, 16, 17, [8] },
        { 3, 9, 18, 19, [] },
        { 3, 10, 20, 21, [] },
    };

    [Theory]
    [MemberData(nameof(StageRows))]
    public void Reaching_the_stage_switches_the_guide_arrow_and_starts_the_stage_hurdles(int mode, int level, int hidden, int shown, int[] hurdles)
    {
        using var f = RealLevel(mode, level);
        var gm = f.Gm;
        Assert.Equal([hidden], ShownArrows(gm));
        Assert.All(hurdles, h => Assert.False(Running(gm, h), $"hurdle {h} runs before the stage"));
        var clearedBefore = LevelFixture.Shown(gm.mode2_level5_hurdles);
        if (mode == 2 && level == 5) Assert.True(clearedBefore, "the level's cleared hurdles stand until the stage");

        var stage = Live(f, LevelTags.Stage);
        DriveInto(f, stage);
        Assert.False(stage.ActiveSelf);
        Assert.True(f.Body.IsKinematic);
        Assert.Equal([shown], ShownArrows(gm));
        Assert.All(hurdles, h => Assert.True(Running(gm, h), $"hurdle {h} did not start"));
        Assert.False(LevelFixture.Shown(gm.mode2_level5_hurdles));

        // The stage panel lets the car go after its pause; a started boom is on its way down by then.
        f.Seconds(1.8);
        Assert.False(f.Body.IsKinematic);
        Assert.All(hurdles, h => Assert.True(((GateSwing)gm.mode2_animtor_hurdles[h]!).Clock > 1f));
    }

    [Fact]
    public void Mission_5s_coin_is_its_first_stage_and_the_zone_its_second()
    {
        using var f = RealLevel(3, 5);
        var gm = f.Gm;
        Assert.Equal([8, 22], ShownArrows(gm));

        DriveInto(f, Live(f, LevelTags.Coin));
        Assert.True(f.Body.IsKinematic);
        Assert.True(LevelFixture.Shown(gm.next_panel));
        Assert.Equal([9, 22], ShownArrows(gm));
        f.Seconds(1.8);
        Assert.False(f.Body.IsKinematic);

        DriveInto(f, Live(f, LevelTags.Stage));
        Assert.Equal([9, 10], ShownArrows(gm));
    }

    [Fact]
    public void Mission_6s_three_stages_walk_its_arrow_from_11_to_13()
    {
        using var f = RealLevel(3, 6);
        var gm = f.Gm;
        Assert.Equal([11], ShownArrows(gm));
        foreach (var (stage, after) in new[] { (1, 12), (2, 13), (3, 13) })
        {
            DriveInto(f, Live(f, LevelTags.Stage, $"Stage {stage}"));
            Assert.Equal([after], ShownArrows(gm));
            f.Seconds(1.8);
        }
    }

    [Theory]
    [InlineData(2, 7)]
    [InlineData(3, 4)]
    public void An_armed_boom_stands_open_until_the_car_comes_near_then_runs_its_cycle(int mode, int level)
    {
        using var f = RealLevel(mode, level);
        var gate = f.Engine.Objects.Select(o => o.GetComponent<GateSwing>()).OfType<GateSwing>().Single();
        f.Seconds(3);
        Assert.False(gate.Enabled);
        Assert.Equal(1f, gate.Openness);

        DriveInto(f, Live(f, LevelTags.TimedHazard));
        Assert.True(gate.Enabled);
        // Half a cycle on, the boom is down across the way.
        f.Seconds(gate.Period * 0.5f);
        Assert.True(gate.Openness < 0.1f, $"openness {gate.Openness}");
    }

    [Fact]
    public void Mission_2s_stack_turns_see_through_from_the_depot()
    {
        using var f = RealLevel(3, 2);
        var gm = f.Gm;
        var stack = Assert.IsType<Velmora.Platform.Rendering.MeshRenderer>(gm.container_faded);
        var own = stack.Material;
        Assert.NotSame(gm.faded_material, own);

        DriveInto(f, Live(f, LevelTags.SeeThrough));
        Assert.Same(gm.faded_material, stack.Material);
    }

    [Theory]
    [InlineData(2, "10wala")]
    [InlineData(3, "10wala4")]
    public void Parking_in_the_last_bay_opens_the_next_mode_and_next_shows_its_announcement(int mode, string unlock)
    {
        using var f = RealLevel(mode, 10);
        var gm = f.Gm;
        var bay = Live(f, LevelTags.Finish2);
        var centre = bay.Transform.TransformPoint(bay.GetComponent<BoxCollider>()!.Center);
        // Nose first and short of the wall the bay ends at, inside its finish strip, as a driver parks.
        f.Car.Transform.Rotation = bay.Transform.Rotation;
        f.Car.Transform.Position = (centre - f.Car.Transform.Forward * 1.5f) with { Y = f.Car.Transform.Position.Y };
        f.Seconds(0.5);
        Assert.True(col.cl!.oneee);
        Assert.Equal(1, f.Store.GetInt(unlock));
        f.Seconds(1.5);
        Assert.True(LevelFixture.Shown(gm.level_complete));

        gm.buttons_func("next");
        f.Frame();
        Assert.True(LevelFixture.Shown(mode == 2 ? gm.mode3_switch_panel : gm.mode4_switch_panel));
        Assert.Equal(10, f.Store.GetInt($"level{mode}"));
    }
}
