/*
 * Checks how a Rigidbody moves: gravity, force modes, drag, constraints, kinematic switching,
 * teleports and centre of mass. Each test creates an Engine, builds a body with Box or by hand,
 * sets its properties, and steps frames of 0.02 s before comparing with a value worked out from
 * the formula. Gravity is switched off where it would disturb the sum. Settings and forces are
 * given between frames and judged after at least one frame has run.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using static Velmora.Platform.Tests.Physics.PhysicsFixture;

namespace Velmora.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void FallingBox_FallsFreely_ThenRestsOnStaticGround()
    {
        using var engine = new Engine();
        Ground();
        var box = Box("box", new Vector3(0, 5, 0));

        Run(engine, 0.5f);
        // Free fall: 5 − g·t²/2 = 3.77 m after 0.5 s (a new body joins the simulation during its first step).
        Assert.InRange(box.Transform.Position.Y, 3.70f, 3.90f);

        // Another 3 s is far more than the rest of the fall needs, so what is measured here is a
        // body at rest.
        Run(engine, 3f);
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
        Assert.InRange(MathF.Abs(box.Transform.Position.X), 0f, 0.01f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void KinematicBody_IgnoresGravityAndForces_AndSwitchingBackLetsItFall()
    {
        using var engine = new Engine();
        var box = Box("box", new Vector3(0, 5, 0), kinematic: true);
        var rb = box.GetComponent<Rigidbody>()!;

        // Were this force stored while the body is kinematic, it could show up later; the position
        // must be exactly unchanged after 50 frames.
        rb.AddForce(new Vector3(1000, 0, 0));
        Run(engine, 1f);
        Assert.Equal(new Vector3(0, 5, 0), box.Transform.Position);

        rb.IsKinematic = false;
        // Half a second of free fall takes about 1.2 m off the 5 m, which leaves it just under
        // 3.8.
        Run(engine, 0.5f);
        Assert.True(box.Transform.Position.Y < 4f);

        // Freezing a moving body stops it where it is.
        rb.IsKinematic = true;
        var frozenAt = box.Transform.Position;
        Run(engine, 0.5f);
        Assert.Equal(frozenAt, box.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]   // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 10f, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void AddForce_ActsInTheNextStep_ByItsMode(ForceMode mode, float amount, float expectedSpeed)
    {
        using var engine = new Engine();
        var box = Box("box", new Vector3(0, 5, 0), mass: 2f);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // With drag left on, the speed would sink during the extra second and the second assertion
        // could not compare with the same number.
        rb.Drag = 0f;

        rb.AddForce(new Vector3(amount, 0, 0), mode);
        engine.Frame(Frame);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);

        Run(engine, 1f);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3); // it does not keep pushing
    }

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(1f, 1.486f)]  // 4 m/s × (1/1.02)^50
    [InlineData(5f, 0.034f)]  // 4 m/s × (1/1.1)^50
    public void Drag_SlowsACoastingBody_PerSecondOfDrag(float drag, float speedAfterOneSecond)
    {
        using var engine = new Engine();
        var box = Box("box", new Vector3(0, 5, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.Velocity = new Vector3(4, 0, 0);

        // Each of the 50 steps divides the speed by 1 + drag · 0.02, so drag slows the body but
        // cannot turn it round.
        Run(engine, 1f);

        Assert.Equal(speedAfterOneSecond, rb.Velocity.X, 2);
    }

    [Fact]
    public void ForceAtPosition_SpinsTheBody_AndTorqueImpulseMatchesInertia()
    {
        using var engine = new Engine();
        var box = Box("box", new Vector3(0, 5, 0), mass: 6f); // unit cube: I = m/6 = 1 kg·m²
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;

        // An impulse of 2 N·m·s on an inertia of 1 kg·m² gives 2 rad/s, with no step length in the
        // sum.
        rb.AddTorque(new Vector3(0, 2, 0), ForceMode.Impulse);
        engine.Frame(Frame);
        Assert.Equal(2f, rb.AngularVelocity.Y, 3);

        // The spin from the torque is cleared so that the next reading comes from the push alone.
        rb.AngularVelocity = Vector3.Zero;
        // A push on the +X face towards +Z turns the box about −Y.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 5, 0), ForceMode.Impulse);
        engine.Frame(Frame);
        // The arm (0.5, 0, 0) crossed with the impulse (0, 0, 1) is (0, −0.5, 0), so about −0.5
        // rad/s is expected. The same push moves the 6 kg body at 1/6 m/s.
        Assert.True(rb.AngularVelocity.Y < -0.4f, $"angular velocity {rb.AngularVelocity}");
        Assert.Equal(1f / 6f, rb.Velocity.Z, 3);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePosition)]
    public void FrozenVerticalPosition_HoldsTheBodyUp(RigidbodyConstraints constraints)
    {
        using var engine = new Engine();
        var box = Box("box", new Vector3(0, 3, 0));
        box.GetComponent<Rigidbody>()!.Constraints = constraints;
        // Gravity stays on: an unfrozen box would drop about 4.9 m in this second.
        Run(engine, 1f);
        Assert.Equal(3f, box.Transform.Position.Y, 3);
    }

    [Fact]
    public void FrozenAxes_BlockPushesAndTurns_OnlyOnThoseAxes()
    {
        using var engine = new Engine();
        var box = Box("box", new Vector3(0, 3, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;

        // The push is diagonal and off centre by (0.5, 0.5, 0), so without constraints it would
        // move the box along X and turn it about all three axes. Only the Z motion may remain.
        rb.AddForceAtPosition(new Vector3(5, 0, 5), new Vector3(0.5f, 3.5f, 0), ForceMode.Impulse);
        Run(engine, 0.5f);

        Assert.Equal(0f, box.Transform.Position.X, 4);
        Assert.True(box.Transform.Position.Z > 1f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
    }

    [Fact]
    public void MovingTheTransformByHand_TeleportsADynamicBody_AndKeepsItsVelocity()
    {
        using var engine = new Engine();
        var box = Box("box", new Vector3(0, 3, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        Run(engine, 0.2f);

        // Up to here the body has moved 0.2 m. Read as motion, the jump would mean 9.8 m in one
        // step, or 490 m/s; as a teleport it leaves the speed at 1 m/s, and the next step adds
        // 0.02 m.
        box.Transform.Position = new Vector3(10, 3, 0);
        engine.Frame(Frame);

        Assert.Equal(10.02f, box.Transform.Position.X, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void KinematicBody_MovedByItsTransform_PushesADynamicBox()
    {
        using var engine = new Engine();
        Ground();
        var pusher = Box("pusher", new Vector3(-2, 0.5f, 0), kinematic: true);
        var box = Box("box", new Vector3(0, 0.5f, 0), mass: 1f);
        Run(engine, 0.2f);

        // The pusher has to move a little in each frame. Its face starts 1 m from the box, touches
        // it after about 25 frames and ends at x = 0.5, which puts the centre of the pushed box
        // near 1.0.
        for (var i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            engine.Frame(Frame);
        }

        Assert.InRange(pusher.Transform.Position.X, -0.01f, 0.01f);
        Assert.True(box.Transform.Position.X > 0.9f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void CenterOfMass_DefaultsToTheCollidersCentroid_AndCanBeLowered()
    {
        using var engine = new Engine();
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(0, 2, 0);
        var body = car.AddComponent<BoxCollider>();
        body.Size = new Vector3(2, 1, 4);
        body.Center = new Vector3(0, 1, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        // The default centre is read after a frame with the collider in place. The world value is
        // 2 + 1 = 3, less the few millimetres fallen in that step.
        engine.Frame(Frame);
        Assert.Equal(new Vector3(0, 1, 0), rb.CenterOfMass);
        Assert.Equal(3f, rb.WorldCenterOfMass.Y, 2);

        rb.CenterOfMass = new Vector3(0, 0.3f, 0);
        engine.Frame(Frame);
        // 2 + 0.3 = 2.3; one decimal is enough, since the body is falling all the while.
        Assert.Equal(2.3f, rb.WorldCenterOfMass.Y, 1);
        Assert.Equal(2f, car.Transform.Position.Y, 1); // moving the centre does not move the object
    }
}
