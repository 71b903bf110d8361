/*
 * Checks 2D rotation and contact events on a hinged wheel with a small pin on its rim. Wheel
 * builds the body, hinge and pin, Steps runs whole fixed steps, and Log2D records which object
 * each event names. Angular speeds and rotations are in degrees, counter-clockwise positive.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics2D;

namespace Velmora.Platform.Tests.Physics2D;

public sealed class World2DTests
{
    /// <summary>
    /// Trigger contacts arrive through these same three methods, so the log needs no separate
    /// trigger handlers.
    /// </summary>
    private sealed class Log2D : Behaviour, IContactReceiver2D
    {
        public List<(string Kind, GameObject Other)> Events { get; } = [];

        public void OnCollisionEnter2D(Collision2D c) => Events.Add(("enter", c.Other));

        public void OnCollisionStay2D(Collision2D c) => Events.Add(("stay", c.Other));

        public void OnCollisionExit2D(Collision2D c) => Events.Add(("exit", c.Other));
    }

    private static void Steps(Engine engine, int n)
    {
        for (var i = 0; i < n; i++) engine.Frame(EngineClock.FixedStep);
    }

    private static Rigidbody2D Wheel(float inertia)
    {
        var go = new GameObject("wheel");
        var body = go.AddComponent<Rigidbody2D>();
        body.UseGravity = false;
        body.Mass = 1f;
        // Inertia is set by hand, so the expected spin does not depend on the pin's shape or mass.
        body.Inertia = inertia;
        go.AddComponent<HingeJoint2D>();
        var pin = new GameObject("pin", go.Transform) { Tag = "point" };
        pin.Transform.LocalPosition = new Vector3(0, 2, 0);
        pin.AddComponent(new CircleCollider2D { Radius = 0.1f });
        return body;
    }

    [Fact]
    public void A_torque_for_one_step_turns_a_pinned_wheel_at_torque_times_step_over_inertia_and_drag_slows_it_per_step()
    {
        using var engine = new Engine();
        var wheel = Wheel(inertia: 2f);
        Steps(engine, 1);
        wheel.AddTorque(-100f);
        Steps(engine, 1);
        // With a 0.02 s step this is 1 rad/s, about −57.3°/s.
        var expected = -100f * EngineClock.FixedStep / 2f * MathUtil.Rad2Deg;
        Assert.Equal(expected, wheel.AngularVelocity, 0.5f);
        wheel.AngularDrag = 1f;
        Steps(engine, 50);
        // Drag here multiplies the speed by 1 − drag · step in each step: 0.98^50 = 0.364 leaves
        // about −20.9°/s.
        Assert.Equal(expected * MathF.Pow(1 - EngineClock.FixedStep, 50), wheel.AngularVelocity, 1f);
        // The pose goes back to the transform, counter-clockwise positive.
        Assert.InRange(wheel.Rotation, -40f, -30f);
        // A turn by a about Z is the quaternion (0, 0, sin(a/2), cos(a/2)), so 2·atan2(Z, W) gives
        // a back.
        Assert.Equal(wheel.Rotation % 360f, 2f * MathF.Atan2(wheel.Transform.LocalRotation.Z, wheel.Transform.LocalRotation.W) * MathUtil.Rad2Deg % 360f, 0.5f);
    }

    [Fact]
    public void A_pin_passing_a_needle_is_heard_once_on_entry_and_exit_by_the_collider_and_the_body_objects()
    {
        using var engine = new Engine();
        var wheel = Wheel(inertia: 1f);
        var wheelLog = wheel.GameObject.AddComponent<Log2D>();
        var pinLog = wheel.Transform.Find("pin")!.GameObject.AddComponent<Log2D>();
        var needle = new GameObject("needle");
        needle.Transform.LocalPosition = new Vector3(0.3f, 2f, 0);
        needle.AddComponent(new Rigidbody2D { BodyType = BodyType2D.Static });
        needle.AddComponent(new BoxCollider2D { Size = new Vector2(0.05f, 0.6f), IsTrigger = true });
        var needleLog = needle.AddComponent<Log2D>();
        Steps(engine, 1);
        // The pin touches the needle from about 5° to 12° off the top, some four steps at 1.8°
        // each. Even without drag 100 steps turn it only 180°, so it does not come round again.
        wheel.AngularVelocity = -90f;   // the pin at the top swings right, through the needle, and on
        Steps(engine, 100);

        foreach (var log in new[] { wheelLog, pinLog })
        {
            Assert.Equal(["enter", "exit"], log.Events.Where(e => e.Kind != "stay").Select(e => e.Kind));
            Assert.All(log.Events, e => Assert.Same(needle, e.Other));
            Assert.Contains(log.Events, e => e.Kind == "stay");
        }
        // The needle is told of the pin, the object with the collider, and not of the wheel that
        // carries the body.
        Assert.Equal("point", Assert.Single(needleLog.Events, e => e.Kind == "enter").Other.Tag);
    }
}
