/*
 * Checks the cameras of a level. The first tests use Chase, a bare engine with a gliding body and
 * a came component, so that speed is the one input and the expected numbers can be given exactly.
 * The orbit tests start real levels through LevelFixture and move the pointer or switch on auto
 * rotation. The last group adds ChaseClearance and checks by raycast that the camera still sees
 * the car past walls, first with one block and then in the game's own levels.
 */
using Velmora.Platform.Input;
using Velmora.Game.Scenes;
using Velmora.Game.Content.Levels;
using System.Numerics;
using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Tests.Level;

public sealed class CameraTests
{
    /// <summary>A body gliding at a fixed velocity (no gravity, no drag) and a chase camera on it.</summary>
    private sealed class Chase : IDisposable
    {
        public Chase(Vector3 velocity, bool withCar = true)
        {
            Engine = new Engine();
            Car = new GameObject("car");
            // The car is turned away from the world axes, so a camera that mixed up world and car
            // directions would fail.
            Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            Body = Car.AddComponent<Rigidbody>();
            Body.UseGravity = false;
            // The velocity is given in the car's own frame, with z forward, and is turned into
            // world space here.
            Body.Velocity = Vector3.Transform(velocity, Car.Transform.Rotation);
            var camObject = new GameObject("camera");
            camObject.Transform.Position = new Vector3(0, 5, -10);
            Camera = camObject.AddComponent<Camera>();
            // 33 is not a value the follow logic is expected to settle on, so a test can tell
            // whether the camera was driven at all.
            Camera.FieldOfView = 33f;
            Follow = camObject.AddComponent(new came { playerCar = withCar ? Car.Transform : null });
        }

        public Engine Engine { get; }
        public GameObject Car { get; }
        public Rigidbody Body { get; }
        public Camera Camera { get; }
        public came Follow { get; }

        public void Run(double seconds)
        {
            // Fixed steps of a sixtieth of a second keep the result independent of the machine's
            // speed.
            for (var t = 0.0; t < seconds; t += 1 / 60.0) Engine.Frame(1 / 60f);
        }

        /// <summary>Where the camera is along the car's heading: negative behind it, positive in front.</summary>
        public float Along => Vector3.Dot(Camera.Transform.Position - Car.Transform.Position, Car.Transform.Forward);

        public void Dispose() => Engine.Dispose();
    }

    // forward speed m/s, field of view, camera height above the car (height 2 with the dip), rotation damping
    [Theory]
    [InlineData(0f, 50f, 1f, 0f)]
    [InlineData(3f, 51.2f, 1.45f, 0.675f)]
    [InlineData(25f, 60f, 2f, 3f)]
    [InlineData(50f, 70f, 2f, 3f)]
    [InlineData(80f, 70f, 2f, 3f)]
    public void Field_of_view_dip_and_heading_rate_follow_the_speed(float speed, float fov, float height, float damping)
    {
        using var c = new Chase(new Vector3(0, 0, speed));
        c.Run(4);
        // The expected angles fit 50 + 0.4 × speed with a ceiling of 70: 3 m/s gives 51.2, 25
        // gives 60, and both 50 and 80 give 70.
        Assert.Equal(fov, c.Camera.FieldOfView, 2);
        // At rest the camera sits 1 m above the car, at 3 m/s 1.45 m, and from 25 m/s on the full
        // 2 m. The heading rate rises in the same way from 0 to 3.
        Assert.Equal(height, c.Camera.Transform.Position.Y - c.Car.Transform.Position.Y, 1);
        Assert.Equal(damping, c.Follow.rotationDamping, 2);
    }

    [Theory]
    [InlineData(-3f, false)]
    [InlineData(-4f, true)]
    public void Reversing_faster_than_ten_thirds_of_a_metre_a_second_swings_the_camera_to_the_front(float speed, bool infront)
    {
        // The two speeds lie on either side of the limit of 10/3, about 3.33 m/s: 3 keeps the
        // camera behind and 4 brings it to the front.
        using var c = new Chase(new Vector3(0, 0, speed));
        c.Run(0.2);
        // Even when reversing fast the camera is still behind after 0.2 s, so the change that
        // follows is a swing and not a starting position.
        Assert.True(c.Along < 0, "the camera starts behind the car");
        c.Run(8);
        Assert.Equal(infront, c.Along > 0);
        // Measured on the ground plane without height: the camera keeps its set distance whichever
        // side it ends up on.
        Assert.Equal(c.Follow.distance, new Vector2(c.Camera.Transform.Position.X - c.Car.Transform.Position.X, c.Camera.Transform.Position.Z - c.Car.Transform.Position.Z).Length(), 1);
    }

    [Fact]
    public void A_sideways_slide_rolls_the_camera_by_ten_degrees_at_most()
    {
        using var c = new Chase(new Vector3(-30f, 0, 5f));
        c.Run(3);
        // Taken as a signed difference from zero, so that a roll to either side can be measured by
        // its size.
        var roll = MathUtil.DeltaAngle(0f, c.Camera.Transform.EulerAngles.Z);
        // The lower bound matters too: a slide of 30 m/s has to reach the limit of ten degrees,
        // not just stay below it.
        Assert.InRange(MathF.Abs(roll), 9.9f, 10.01f);
    }

    [Fact]
    public void Without_a_car_the_camera_stays_put()
    {
        using var c = new Chase(new Vector3(0, 0, 20f), withCar: false);
        c.Run(1);
        // Position and field of view must be exactly the ones set in Chase's constructor.
        Assert.Equal(new Vector3(0, 5, -10), c.Camera.Transform.Position);
        Assert.Equal(33f, c.Camera.FieldOfView);
    }

    [Fact]
    public void A_new_body_under_the_car_is_picked_up_the_next_frame()
    {
        using var c = new Chase(new Vector3(0, 0, 0f));
        c.Run(0.5);
        GameObject.Destroy(c.Body);
        // This frame runs with no body on the car, so the camera has to get through it before the
        // new one is added.
        c.Engine.Frame(1 / 60f);
        var fresh = c.Car.AddComponent<Rigidbody>();
        fresh.UseGravity = false;
        fresh.Velocity = c.Car.Transform.Forward * 50f;
        c.Run(1);
        // 70 is the value for 50 m/s, which the camera can reach only by reading the new body.
        Assert.Equal(70f, c.Camera.FieldOfView, 1);
    }

    /// <summary>
    /// Beyond 90 degrees either way the angle is moved back by 90 once, then held to -20 to 80. So
    /// -100 becomes -10, 100 becomes 10, and 200 becomes 110 and is clamped to 80. 85 is not
    /// wrapped, just clamped.
    /// </summary>
    [Theory]
    [InlineData(45f, 45f)]
    [InlineData(85f, 80f)]
    [InlineData(-30f, -20f)]
    [InlineData(-100f, -10f)]
    [InlineData(-200f, -20f)]
    [InlineData(100f, 10f)]
    [InlineData(170f, 80f)]
    [InlineData(200f, 80f)]
    public void ClampAngle_wraps_by_ninety_degrees_then_clamps(float angle, float expected) =>
        Assert.Equal(expected, ob.ClampAngle(angle, -20f, 80f));

    // mode, level, pitch, yaw
    [Theory]
    [InlineData(1, 3, 30f, 7f)]
    [InlineData(3, 5, 30f, 7f)]
    [InlineData(4, 9, 30f, 7f)]
    [InlineData(1, 10, 56f, 7f)]
    [InlineData(1, 11, 70f, 0f)]
    [InlineData(2, 2, 70f, 0f)]
    public void The_orbit_starts_at_the_pitch_of_its_level(int mode, int level, float pitch, float yaw)
    {
        using var f = new LevelFixture();
        f.Start(mode, level);
        // The pitch depends on mode and level: level 3 of mode 1 starts at 30, level 10 at 56 and
        // level 11 at 70, the last with a yaw of 0 instead of 7.
        Assert.Equal((pitch, yaw), (ob.obi!.rotationXAxis, ob.obi.rotationYAxis));
        Assert.Same(f.Car.Transform, ob.obi.target);
    }

    [Fact]
    public void Drags_on_the_camera_area_turn_the_orbit_within_its_pitch_limits_and_other_drags_do_not()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 2);
        var orbit = ob.obi!;
        var input = f.Game.Host.Input;

        // A drag that starts on a control is not a camera drag.
        input.Pointer = gm.gas_button!.GetComponent<Velmora.Platform.UI.UiRect>()!.ScreenRect.Center;
        input.PointerHeld = true;
        f.Frame();
        // Taken after the press and before any movement, so the comparison covers the whole drag.
        var before = (orbit.rotationXAxis, orbit.rotationYAxis);
        for (var i = 0; i < 30; i++)
        {
            input.Pointer += new Vector2(12, -12);
            f.Frame();
        }
        input.PointerHeld = false;
        f.Frame();
        Assert.Equal(before, (orbit.rotationXAxis, orbit.rotationYAxis));
        Assert.False(gm.istouched);

        // A point away from the controls, where a press does start a camera drag.
        input.Pointer = new Vector2(640, 260);
        input.PointerHeld = true;
        f.Frame();
        Assert.True(gm.istouched);
        var lowest = float.MaxValue;
        for (var i = 0; i < 240; i++)
        {
            input.Pointer += new Vector2(6, -6f);
            f.Frame();
            // The lowest pitch of all frames is kept, so passing the limit even for one frame
            // would fail the exact comparison with -20.
            lowest = MathF.Min(lowest, orbit.rotationXAxis);
        }
        Assert.Equal(-20f, lowest);
        // The drag also moved sideways, so the yaw must have changed; it has no such limit in this
        // test.
        Assert.NotEqual(before.rotationYAxis, orbit.rotationYAxis);
        Assert.True(orbit.GetComponent<Camera>()!.Enabled, "a camera drag brings up the orbit view");

        var highest = float.MinValue;
        for (var i = 0; i < 240; i++)
        {
            // Moves straight up, long enough to take the pitch from its lower limit to the upper
            // one at 80.
            input.Pointer += new Vector2(0, 6f);
            f.Frame();
            highest = MathF.Max(highest, orbit.rotationXAxis);
        }
        Assert.Equal(80f, highest);
        input.PointerHeld = false;
        f.Frame();
        Assert.False(gm.istouched);
    }

    [Fact]
    public void Auto_rotation_turns_the_orbit_steadily_and_dies_away_when_switched_off()
    {
        using var f = new LevelFixture();
        f.Start(2, 2);
        var orbit = ob.obi!;
        orbit.autoRotateOn = true;
        // Two seconds for the turning to get going before the yaw is noted; the next second is the
        // one measured.
        f.Seconds(2);
        var yaw = orbit.rotationYAxis;
        f.Seconds(1);
        Assert.True(orbit.rotationYAxis > yaw + 0.5f);
        orbit.autoRotateOn = false;
        f.Seconds(6);
        // Once switched off, the speed runs down instead of stopping at once, so six seconds pass
        // before it is compared with nearly zero.
        Assert.True(MathF.Abs(orbit.VelocityX) < 1e-3f);
    }

    // the block behind the car: metres across and high; how the camera keeps the car in sight
    [Theory]
    [InlineData(12f, 3f, "over")]
    [InlineData(12f, 12f, "in")]
    [InlineData(0.4f, 3f, "stays")]
    public void A_wall_behind_the_car_lifts_or_draws_in_the_chase_camera_but_a_post_does_not(float width, float height, string keeps)
    {
        using var engine = new Engine();
        var car = new GameObject("car");
        var body = car.AddComponent<Rigidbody>();
        // Kinematic, so that the car neither falls nor is pushed while the camera settles.
        body.IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        var block = new GameObject("block");
        // Half its height above zero, so the block stands on the ground. At 4 m behind the car it
        // lies between the car and the camera's distance of 7.5 m.
        block.Transform.Position = new Vector3(0, height / 2f, -4f);
        block.AddComponent<BoxCollider>().Size = new Vector3(width, height, 0.4f);
        var camObject = new GameObject("camera");
        camObject.AddComponent<Camera>();
        camObject.AddComponent(new came { playerCar = car.Transform, distance = 7.5f, height = 3.2f, heightOffset = 1f });
        camObject.AddComponent(new ChaseClearance { target = car.Transform });
        for (var i = 0; i < 120; i++) engine.Frame(1 / 60f);

        var at = camObject.Transform.Position;
        var eye = new Vector3(0, 1f, 0);
        // True when the block is the first thing hit on the line from the camera to a point 1 m
        // above the car, which means that the car is hidden. The car's own body is left out of the
        // ray.
        var sight = PhysicsWorld.Of(engine).Raycast(at, Vector3.Normalize(eye - at), (eye - at).Length(), out var hit, ignore: body) && hit.Collider.GameObject == block;
        // The narrow post is exempt: it may stand in the line, because the camera is meant to
        // ignore it.
        Assert.False(keeps != "stays" && sight, $"the block hides the car from the camera at {at}");
        // Half the car's length of 4.2 m puts its rear at -2.1, so -3.1 leaves a metre between car
        // and camera.
        Assert.True(at.Z < -3.1f, $"the camera came into the car's keep-out at {at}");
        switch (keeps)
        {
            // Looking over means staying more than 7 m back and rising above the block's top.
            // Drawing in puts the camera nearer than the block, between -4 and -3.1. With the post
            // it keeps roughly its usual place, 7.5 m back and 3.2 m up.
            case "over": Assert.True(at.Z < -7f && at.Y > height, $"the camera did not look over the block from {at}"); break;
            case "in": Assert.True(at.Z > -4f, $"the camera stayed behind the tall wall at {at}"); break;
            default: Assert.True(at.Z < -7f && at.Y < 3.5f, $"a post moved the camera to {at}"); break;
        }
    }

    /// <summary>Where the camera stands in the car's frame, and whether the car's centre is in its sight past every wall.</summary>
    private static (Vector3 Local, bool Sees) CameraFromCar(LevelFixture f)
    {
        var camera = f.Engine.Objects.Single(o => o.Name == "ChaseCamera").Transform.Position;
        var car = f.Car.Transform;
        var eye = car.Position + new Vector3(0, 1f, 0);
        var toEye = eye - camera;
        // Triggers and the car itself are ignored, and a hit on something with a rigidbody does
        // not count, so just fixed geometry is taken as a wall.
        var blocked = PhysicsWorld.Of(f.Engine).Raycast(camera, Vector3.Normalize(toEye), toEye.Length(), out var hit, ignoreTriggers: true, ignore: f.Body)
            && hit.Rigidbody is null;
        return (car.InverseTransformPoint(camera), !blocked);
    }

    /// <summary>The camera is clear of the car's body: beside, ahead of or behind its footprint by half a metre at least.</summary>
    private static void ClearOfTheCar(LevelFixture f, string when)
    {
        var chassis = f.Car.GetComponent<BoxCollider>()!;
        var (local, sees) = CameraFromCar(f);
        var half = chassis.Size / 2f;
        // Being clear along one axis is enough. Height plays no part, so a camera straight above
        // the roof counts as over the car and fails.
        var outside = MathF.Abs(local.X - chassis.Center.X) > half.X + 0.5f || MathF.Abs(local.Z - chassis.Center.Z) > half.Z + 0.5f;
        Assert.True(outside, $"{when}: the camera is over or in the car at {local}");
        // The distance is taken on the ground plane, so height cannot make up for a camera that is
        // too close.
        Assert.True(new Vector2(local.X, local.Z).Length() > 4.5f, $"{when}: the camera at {local} is too near to show the whole car");
        Assert.True(sees, $"{when}: a wall stands between the camera at {local} and the car");
    }

    // Lots whose start has a wall close behind the car.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(1, 5)]
    public void At_a_start_backed_against_a_wall_the_chase_camera_stays_off_the_car_and_sees_it(int mode, int level)
    {
        using var f = new LevelFixture();
        // Set before Start, so that the level is read from the library's own file with its real
        // walls.
        f.Engine.SetService(new LevelSource((m, l) => LevelLibrary.LoadFile(LevelLibrary.PathFor(m, l))));
        f.Start(mode, level);
        // Two seconds for the camera to settle before it is judged.
        f.Seconds(2);
        ClearOfTheCar(f, "at the start");
    }

    [Fact]
    public void Reversing_down_the_aisle_and_stopping_leaves_the_chase_camera_off_the_car()
    {
        using var f = new LevelFixture();
        f.Engine.SetService(new LevelSource((m, l) => LevelLibrary.LoadFile(LevelLibrary.PathFor(m, l))));
        var gm = f.Start(1, 3);
        f.Seconds(0.5);
        gm.gear_value();
        var input = f.Game.Host.Input;
        // W is held for 2.5 s and S for 2 s, then the car is left alone for 2 s, so the camera is
        // judged after the drive and not in the middle of it.
        input.Hold(Key.W);
        f.Seconds(2.5);
        input.Release(Key.W);
        input.Hold(Key.S);
        f.Seconds(2);
        input.Release(Key.S);
        f.Seconds(2);
        ClearOfTheCar(f, "after reversing");
    }
}
