/*
 * Tests track objects, checkpoints and the level intro on a small lot built from level text, so
 * that nothing else on the lot gets in the way. TestLots writes and parses that text and hands it
 * to a level fixture. Each test then starts a level, sets the car down on an object and runs a few
 * frames for the object to react. Much of the state read afterwards is static or belongs to the
 * loaded scene, so a fixture must have started its level before a test looks for objects or
 * referees.
 */
using System.Numerics;
using System.Text;
using Velmora.Game.Content.Levels;
using Velmora.Game.Scenes;
using Velmora.Game.Level;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Physics;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Level;

/// <summary>A plain walled lot of 24 × 34 m with a start, a finish and whatever objects a test adds.</summary>
internal static class TestLots
{
    /// <summary>
    /// Builds the level text: one full wall row, 32 rows of 22 open cells between walls, and a
    /// closing wall row, which makes 24 by 34. The objects go in after the finish, one per line, so
    /// several are separated by a newline. An empty string leaves the lot bare.
    /// </summary>
    public static string Text(string objects)
    {
        var b = new StringBuilder("name Test Lot\npar 30\nground 0\nlook day\nmap\n");
        b.Append('#', 24).Append('\n');
        for (var i = 0; i < 32; i++) b.Append('#').Append('.', 22).Append("#\n");
        b.Append('#', 24).Append("\nend\n");
        b.Append("start 6 5 0\ncamera overview 12 30 -6 58 0\nfinish 6 28 3 5.5 0\n");
        return b.Append(objects).Append('\n').ToString();
    }

    /// <summary>A level fixture whose every level is this lot.</summary>
    public static LevelFixture Fixture(string objects)
    {
        var f = new LevelFixture();
        var data = LevelReader.Parse(Text(objects), "test/lot.lvl");
        // The source ignores the mode and level it is asked for, so a test can pick a level number
        // for its rules and still get this lot. It must be registered before the level starts.
        f.Engine.SetService(new LevelSource((_, _) => data));
        return f;
    }

    /// <summary>The object with that tag in the level, shown or hidden.</summary>
    public static GameObject? Hidden(LevelFixture f, string tag) => AllTagged(f, tag).FirstOrDefault();

    public static List<GameObject> AllTagged(LevelFixture f, string tag) => All(f.Gm.levels!.Transform).Where(go => go.CompareTag(tag)).ToList();

    /// <summary>
    /// Walks the children depth first, each parent before its own children, and leaves out the
    /// root. Going through the transforms is what reaches hidden objects, and it fixes which match
    /// comes first.
    /// </summary>
    private static IEnumerable<GameObject> All(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c.GameObject;
            foreach (var d in All(c)) yield return d;
        }
    }
}

/// <summary>The free reset and the rewarded revival, both going back to the last checkpoint.</summary>
public sealed class CheckpointTests
{
    private const string Lot = "checkpoint 6 12 4 3 0\nplatform 16 20 4 7 0 tag=downwards travel=0,0,-4";

    /// <summary>
    /// Holds the car on the mark for three frames so the checkpoint registers, then moves it 8 m
    /// aside and 4 m back. Without that move a later reset would leave no visible change.
    /// </summary>
    private static void Pass(LevelFixture f, GameObject mark)
    {
        f.Car.Transform.Position = mark.Transform.Position;
        f.Frames(3);
        f.Car.Transform.Position = new Vector3(mark.Transform.Position.X + 8f, mark.Transform.Position.Y, mark.Transform.Position.Z - 4f);
        f.Frame();
    }

    private static void PressReset(LevelFixture f) => f.Gm.reset_btn!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void Reset_does_nothing_before_a_checkpoint_and_after_one_puts_the_car_on_its_current_pose()
    {
        using var f = TestLots.Fixture(Lot);
        f.Start(1, 4);
        Assert.True(LevelFixture.Shown(f.Gm.reset_btn));
        var mark = TestLots.Hidden(f, "checkpoint")!;
        var before = f.Car.Transform.Position;
        PressReset(f);
        Assert.Equal(before, f.Car.Transform.Position);

        Pass(f, mark);
        Assert.Equal(1, Checkpoints.chk!.index);
        Assert.True(f.Gm.checkpoint_passed);
        // The reset goes to where the checkpoint is now, not where it was when the car passed.
        mark.Transform.Position += new Vector3(1f, 0, 2f);
        // Turned as well as moved, so the test also catches a reset that restores only the
        // position.
        mark.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        PressReset(f);
        Assert.Equal(mark.Transform.Position, f.Car.Transform.Position);
        Assert.True(Quaternion.Dot(mark.Transform.Rotation, f.Car.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// Level 13 appears twice because there the answer depends on the lift: refused while it runs,
    /// carried out once it stops. Level 15 refuses even with the lift stopped, and level 14 carries
    /// the reset out.
    /// </summary>
    public static TheoryData<int, bool, bool> Lifts => new()
    {
        // level, lift running when the reset is pressed, reset carried out
        { 13, true, false },
        { 13, false, true },
        { 15, false, false },
        { 14, false, true },
    };

    [Theory]
    [MemberData(nameof(Lifts))]
    public void On_lift_levels_the_reset_waits_for_the_lift(int level, bool running, bool resets)
    {
        using var f = TestLots.Fixture(Lot);
        f.Start(1, level);
        Pass(f, TestLots.Hidden(f, "checkpoint")!);
        // The tagged pad is a child of the platform, and the motion sits on that parent. The pad
        // is looked up before the car boards, though the search would find it hidden as well.
        var platform = TestLots.Hidden(f, "downwards")!.Transform.Parent!;
        var motion = platform.GameObject.GetComponent<PlatformMotion>()!;
        // Aboard: the pad starts the lift and hides itself.
        f.Car.Transform.Position = platform.Find("Deck")!.Position + new Vector3(0, 0.2f, 0);
        f.Frames(3);
        Assert.True(motion.Enabled);
        if (!running)
        {
            // The motion switches itself off at the end of its travel. The extra 0.1 s makes sure
            // that end has been reached.
            f.Seconds(motion.Duration + 0.1);
            Assert.False(motion.Enabled);
        }
        // No frame runs between this reading and the comparison, so a changed position can only
        // come from the reset and not from the lift or physics.
        var away = f.Car.Transform.Position;
        Checkpoints.chk!.Reward();
        Assert.Equal(resets, f.Car.Transform.Position != away);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Revival_reloads_at_the_checkpoint_once_and_the_next_load_starts_at_the_start(bool passed)
    {
        using var f = TestLots.Fixture(Lot);
        f.Start(1, 4);
        var start = f.Car.Transform.Position;
        // Kept as a plain position because the checkpoint object belongs to the scene that the
        // revival reloads.
        var mark = TestLots.Hidden(f, "checkpoint")!.Transform.Position;
        if (passed) Pass(f, TestLots.Hidden(f, "checkpoint")!);

        Checkpoints.chk!.Reward_ad();
        f.Frame();
        Assert.Equal(passed ? mark : start, f.Car.Transform.Position);

        // An ordinary load after the revival. It must ignore the checkpoint, which shows that the
        // revival's start pose is used once and then dropped.
        f.Engine.Scenes.Load(3);
        f.Frame();
        Assert.Equal(start, f.Car.Transform.Position);
    }
}

/// <summary>Mines, slope zones, spinners and the rewind recorder.</summary>
public sealed class TrackObjectTests
{
    [Fact]
    public void The_first_mine_throws_the_car_up_in_smoke_and_fails_the_level_and_a_second_does_nothing()
    {
        using var f = TestLots.Fixture("mine 18 8\nmine 18 20");
        // The audio controller is created before the level starts, so it is there to play the
        // blast that the test checks.
        var sound = new GameObject("Services").AddComponent<AudioController>();
        var gm = f.Start(1, 3);
        var mines = TestLots.AllTagged(f, "bomb");

        f.Car.Transform.Position = mines[0].Transform.Position;
        f.Frames(2);
        Assert.True(blast.bls!.oneblast);
        Assert.Equal(1, gm.fail_requests);
        Assert.Equal(2, Gmanager.failcounter);
        Assert.Equal(1, f.Game.Device.VibrationCount);
        Assert.Same(sound.blastSound, sound.GameSource!.Clip);
        Assert.True(f.Body.Velocity.Y > 1f, $"the car goes up at {f.Body.Velocity.Y} m/s");
        Assert.NotNull(GameObject.Find("blast_smoke"));

        // By now the throw is over: the body is frozen and the first smoke has given way to the
        // plume. With the smoke gone, finding none after the second mine proves there was no
        // second blast.
        f.Seconds(0.15);
        Assert.True(f.Body.IsKinematic);
        Assert.Null(GameObject.Find("blast_smoke"));
        Assert.NotNull(GameObject.Find("blast_plume"));

        f.Car.Transform.Position = mines[1].Transform.Position;
        f.Frames(3);
        Assert.Equal(1, gm.fail_requests);
        Assert.Equal(1, f.Game.Device.VibrationCount);
        Assert.Null(GameObject.Find("blast_smoke"));
    }

    [Fact]
    public void A_slope_zone_sets_the_climbing_torque_while_inside_and_the_flat_torque_after()
    {
        using var f = TestLots.Fixture("zone 18 16 4 4 0 tag=ptha");
        f.Start(1, 3);
        var zone = TestLots.AllTagged(f, "ptha")[0].Transform.Position;
        // 320 is neither the climbing nor the flat torque, so both later values must have been set
        // by the zone. Leaving gives 150, not the 320 from before.
        f.Vehicle.EngineTorque = 320f;
        f.Car.Transform.Position = zone;
        f.Frames(3);
        Assert.Equal(600f, f.Vehicle.EngineTorque);
        f.Car.Transform.Position = zone + new Vector3(-10f, 0, 0);
        f.Frames(3);
        Assert.Equal(150f, f.Vehicle.EngineTorque);
    }

    [Fact]
    public void A_spinner_turns_2_degrees_in_a_frame_of_0_02_s()
    {
        using var engine = new Engine();
        var spinner = new GameObject("spinner");
        spinner.Transform.EulerAngles = new Vector3(0, 30f, 0);
        spinner.AddComponent<Rotate>();
        // 2 degrees in 0.02 s is 100 degrees a second: 30 becomes 32, then 34. The second frame
        // shows that the turn adds up.
        engine.Frame(0.02f);
        Assert.Equal(32f, spinner.Transform.EulerAngles.Y, 0.01f);
        engine.Frame(0.02f);
        Assert.Equal(34f, spinner.Transform.EulerAngles.Y, 0.01f);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(40, true)]
    public void The_rewind_plays_back_five_steps_behind_and_a_short_record_holds_still(int recorded, bool movesBack)
    {
        using var f = TestLots.Fixture("");
        var gm = f.Start(1, 3);
        var crate = new GameObject("crate");
        // Placed 20 m up so that it falls freely while being recorded, which makes each older pose
        // higher than the one after it.
        crate.Transform.Position = new Vector3(3f, 20f, 3f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<Rigidbody>();
        var recorder = crate.AddComponent<TimeBody>();
        while (recorder.pointsInTime.Count < recorded) f.Frame();

        // Raising this flag switches the recorder from recording to playback. It takes effect on
        // the next frame, so the held pose and the point count are read after that frame.
        gm.forcam = true;
        f.Frame();
        Assert.True(body.IsKinematic);
        var held = crate.Transform.Position;
        var count = recorder.pointsInTime.Count;
        f.Frames(3);
        if (movesBack)
        {
            // Falling, so the older poses it plays back are higher, and each step uses one point up.
            Assert.True(crate.Transform.Position.Y > held.Y + 0.05f, $"the crate is at {crate.Transform.Position.Y}, was {held.Y}");
            Assert.True(recorder.pointsInTime.Count < count);
        }
        else
        {
            // With three points there is nothing five steps back to show, so the pose must match
            // exactly and no point may be used up.
            Assert.Equal(held, crate.Transform.Position);
            Assert.Equal(count, recorder.pointsInTime.Count);
        }

        // Lowering the flag must hand the crate back to physics, also after a rewind that had too
        // little to play.
        gm.forcam = false;
        f.Frame();
        Assert.False(body.IsKinematic);
    }
}

/// <summary>The level intro: the interface is away while it plays and comes back, with the camera tip for a first drive.</summary>
public sealed class LevelIntroTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_intro_hides_the_controls_and_its_end_brings_them_back_and_the_camera_tip_only_for_a_first_drive_holding_the_clock(int cameradone, bool tip)
    {
        using var f = TestLots.Fixture("");
        f.Store.SetInt("cameradone", cameradone);
        // Build leaves the intro playing, which the checks that follow depend on. The stored
        // cameradone value has to be set before this, as it decides whether the tip appears.
        var gm = f.Build(4, 3);
        f.Seconds(0.5);
        var clock = Gmanager.time_limit;
        Assert.True(clock > 0f);
        var intro = Desi_rcc.desi!;
        Assert.False(LevelFixture.Shown(intro.main_canvas));
        Assert.False(LevelFixture.Shown(gm.rcc_R_hud));
        Assert.False(LevelFixture.Shown(gm.camera_tutorial_panel));
        var start = f.Car.Transform.Position;
        f.Game.Host.Input.Hold(Key.Up);
        f.Seconds(0.5);
        f.Game.Host.Input.Release(Key.Up);
        Assert.True(Vector3.Distance(start, f.Car.Transform.Position) < 0.05f, "the car drove while the intro played");
        Assert.Equal(clock, Gmanager.time_limit);

        // One second has already run, so waiting the full intro length again is sure to pass its
        // end.
        f.Seconds(LevelScene.IntroSeconds);
        Assert.True(LevelFixture.Shown(intro.main_canvas));
        Assert.Equal(1f, intro.main_2!.Alpha);
        Assert.True(intro.main_2.Interactable);
        Assert.Equal(tip, LevelFixture.Shown(gm.camera_tutorial_panel));
        f.Seconds(0.5);
        if (tip)
        {
            // The camera tip holds the clock as the intro did, until the player starts.
            Assert.Equal(clock, Gmanager.time_limit);
            gm.buttons_func("startnow");
            f.Seconds(0.5);
        }
        // Reached on both paths: half a second after the intro without a tip, or half a second
        // after the player closes it.
        Assert.True(Gmanager.time_limit < clock, "the clock did not start after the intro");
    }
}
