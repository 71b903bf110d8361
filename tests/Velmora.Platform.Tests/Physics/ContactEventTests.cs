/*
 * Checks which contact events bodies and triggers raise, in what order and how often. Each test
 * makes its Engine first, builds objects with the PhysicsFixture helpers, steps frames through Run
 * or engine.Frame, then reads what a ContactLog or Probe on those objects heard. The helpers are
 * not handed the engine, so it is created before the objects. ContactLog keeps the whole sequence
 * for counting; Probe passes enter events to a lambda, for tests that need the contact itself or a
 * handler that throws.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using static Velmora.Platform.Tests.Physics.PhysicsFixture;

namespace Velmora.Platform.Tests.Physics;

public sealed class ContactEventTests
{
    [Fact]
    public void LandingBox_BothObjectsHearTheOther_WithItsTag()
    {
        using var engine = new Engine();
        var ground = Ground(tag: "walls");
        var groundLog = ground.AddComponent<ContactLog>();
        var box = Box("box", new Vector3(0, 2, 0), tag: "Player");
        var boxLog = box.AddComponent<ContactLog>();

        // The box's underside starts 1.5 m above the ground, a fall of about √(2·1.5/9.81) = 0.55
        // s, so 75 frames cover landing and settling. A second enter while it settles would fail
        // Assert.Single.
        Run(engine, 1.5f);

        var enter = Assert.Single(boxLog.Events, e => e.Kind == "CollisionEnter");
        Assert.Same(ground, enter.Other);
        Assert.Equal("walls", enter.Tag);
        var seen = Assert.Single(groundLog.Events, e => e.Kind == "CollisionEnter");
        Assert.Same(box, seen.Other);
        Assert.Equal("Player", seen.Tag);
        Assert.DoesNotContain(boxLog.Events, e => e.Kind.StartsWith("Trigger", StringComparison.Ordinal));
    }

    [Fact]
    public void Contact_CarriesThePointAndTheClosingSpeed()
    {
        using var engine = new Engine();
        Ground();
        var box = Box("box", new Vector3(0, 3, 0));
        Collision? first = null;
        // The ??= keeps the first contact; a later one would carry the small speed of a settling
        // box instead of the landing speed.
        box.AddComponent<Probe>().Entered = c => first ??= c;

        Run(engine, 1.5f);

        Assert.NotNull(first);
        Assert.InRange(first.Point.Y, -0.1f, 0.05f);
        // Dropped from 2.5 m above the ground: about √(2·g·2.5) = 7 m/s downward relative to the ground.
        Assert.InRange(first.RelativeVelocity.Y, -7.5f, -5.5f);
    }

    [Fact]
    public void FastBody_IsHeardOnlyWhenItReallyTouches_AndABounceIsHeardOnce()
    {
        using var engine = new Engine();
        Ground();
        var wall = new GameObject("wall") { Tag = "walls" };
        wall.Transform.Position = new Vector3(0, 1, 10);
        var wallBox = wall.AddComponent<BoxCollider>();
        wallBox.Size = new Vector3(4, 2, 0.3f);
        wallBox.Bounciness = 1f;
        var faller = Box("faller", new Vector3(-5, 20, 0));
        faller.GetComponent<Rigidbody>()!.ContinuousCollision = true;
        var landedAt = float.NaN;
        // The height is read inside the handler, because at the end of the run the box rests near
        // 0.5 however early the contact was reported.
        faller.AddComponent<Probe>().Entered = c => landedAt = faller.Transform.Position.Y;
        var ball = Box("ball", new Vector3(0, 1.2f, 5));
        var ballBody = ball.GetComponent<Rigidbody>()!;
        ballBody.UseGravity = false; // no sweeping: Jitter's look-ahead contacts would eat the bounce
        ball.GetComponent<BoxCollider>()!.Size = new Vector3(0.3f, 0.3f, 0.3f);
        // The ball's front is at z = 5.15 and the wall's near face at 9.85, so at 20 m/s they meet
        // after 4.7 m, about 12 steps.
        ballBody.Velocity = new Vector3(0, 0, 20);
        var ballLog = ball.AddComponent<ContactLog>();

        Run(engine, 2.5f);

        // Dropped 20 m, it moves 0.4 m a step: heard at the ground, not a step early.
        Assert.InRange(landedAt, 0.45f, 0.52f);
        Assert.Equal(1, ballLog.Count("CollisionEnter"));
        Assert.Equal("walls", ballLog.Events[0].Tag);
        Assert.True(ballBody.Velocity.Z < -10f, $"ball velocity {ballBody.Velocity}");
    }

    [Fact]
    public void SolidContact_GoesEnterStayExit_WhenTheBoxIsLiftedAway()
    {
        using var engine = new Engine();
        Ground();
        var box = Box("box", new Vector3(0, 0.5f, 0));
        var log = box.AddComponent<ContactLog>();
        Run(engine, 0.5f);

        // From 4 m the box falls only about 0.2 m in the next 0.2 s, so it cannot land again and
        // add a second enter.
        box.Transform.Position = new Vector3(0, 4, 0);
        Run(engine, 0.1f);
        Assert.Equal(0, log.Count("CollisionExit")); // a short gap is not yet a parting
        Run(engine, 0.1f);

        var kinds = log.Kinds.ToList();
        Assert.Equal("CollisionEnter", kinds[0]);
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Equal(1, log.Count("CollisionExit"));
        // The box rested for 25 frames before the lift; 20 leaves slack for the frames spent on
        // joining and on the enter itself.
        Assert.True(log.Count("CollisionStay") >= 20);
        Assert.Equal("CollisionExit", kinds[^1]);
        Assert.True(kinds.IndexOf("CollisionExit") > kinds.LastIndexOf("CollisionStay"));
    }

    [Fact]
    public void KinematicBody_StillEntersAndLeavesAStaticTrigger()
    {
        using var engine = new Engine();
        var zone = Trigger("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), tag: "checkpoint");
        var zoneLog = zone.AddComponent<ContactLog>();
        var car = Box("car", new Vector3(-4, 1, 0), kinematic: true, tag: "Player");
        var carLog = car.AddComponent<ContactLog>();
        Run(engine, 0.1f);
        Assert.Empty(carLog.Events);

        // The 1 m car overlaps the 2 m zone while its centre is between x = −1.5 and 1.5. At 0.2 m
        // a frame that is about 15 frames, hence at least 10 stays; the loop ends at x = 4, well
        // clear.
        for (var i = 0; i < 40; i++)
        {
            car.Transform.Position += new Vector3(0.2f, 0, 0); // through the zone and out the far side
            engine.Frame(Frame);
        }

        Assert.Equal(["TriggerEnter", "TriggerExit"], carLog.Kinds.Where(k => k != "TriggerStay").ToArray());
        Assert.True(carLog.Count("TriggerStay") >= 10);
        Assert.All(carLog.Events, e => Assert.Equal("checkpoint", e.Tag));
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.All(zoneLog.Events, e => Assert.Same(car, e.Other));
    }

    [Fact]
    public void DynamicBody_FallsThroughATrigger_AndLandsOnTheGroundBelow()
    {
        using var engine = new Engine();
        Ground();
        var zone = Trigger("zone", new Vector3(0, 2, 0), new Vector3(4, 1, 4));
        var zoneLog = zone.AddComponent<ContactLog>();
        var box = Box("box", new Vector3(0, 4, 0));

        // The box crosses the zone between y = 2.5 and 1.5 and comes to rest with its top at 1.0,
        // below it, so the exit is due before the counts are read.
        Run(engine, 2f);

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        Assert.DoesNotContain(zoneLog.Events, e => e.Kind.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void CompoundBody_OfChildBoxes_EntersATriggerOnce_AndItsChildrenHearToo()
    {
        using var engine = new Engine();
        var car = new GameObject("car") { Tag = "Player" };
        car.Transform.Position = new Vector3(-5, 1, 0);
        var carLog = car.AddComponent<ContactLog>();
        var rb = car.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var front = new GameObject("front", car.Transform);
        front.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
        front.AddComponent<BoxCollider>();
        var frontLog = front.AddComponent<ContactLog>();
        var rear = new GameObject("rear", car.Transform);
        rear.Transform.LocalPosition = new Vector3(-0.8f, 0, 0);
        rear.AddComponent<BoxCollider>();
        var zone = Trigger("zone", new Vector3(0, 1, 0), new Vector3(6, 2, 2), tag: "coins");
        var zoneLog = zone.AddComponent<ContactLog>();
        engine.Frame(Frame);
        // The child has no Rigidbody of its own; its collider belongs to the parent's, which makes
        // the two boxes one body.
        Assert.Same(rb, front.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // The car goes from x = −5 to −2. The front box crosses the zone's edge at −3 on the 4th
        // frame and the rear box on the 12th, so two shapes enter but the body must report one
        // event.
        for (var i = 0; i < 15; i++)
        {
            car.Transform.Position += new Vector3(0.2f, 0, 0);
            engine.Frame(Frame);
        }

        Assert.Equal(1, carLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        // The zone is told of the object that holds the Rigidbody, not of the child whose box
        // touched it.
        Assert.Same(car, zoneLog.Events[0].Other);
        var childEnter = Assert.Single(frontLog.Events, e => e.Kind == "TriggerEnter");
        Assert.Same(zone, childEnter.Other);
    }

    [Fact]
    public void DeactivatedTrigger_StopsReporting_AndAFailingHandlerDoesNotStopTheOthers()
    {
        using var engine = new Engine();
        var zone = Trigger("coin", new Vector3(0, 1, 0), new Vector3(2, 2, 2), tag: "coins");
        var car = Box("car", new Vector3(0, 1, 0), kinematic: true);
        // This throws on the same event that the log on the same object must still hear; the
        // exception text has to turn up in the engine log.
        car.AddComponent<Probe>().Entered = _ => throw new InvalidOperationException("boom");
        var log = car.AddComponent<ContactLog>();

        engine.Frame(Frame);
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Contains(engine.Log.Lines, l => l.Text.Contains("boom", StringComparison.Ordinal));

        zone.SetActive(false);
        // The first 0.2 s let late events run out; only the second stretch must add no stay.
        Run(engine, 0.2f);
        var staysBefore = log.Count("TriggerStay");
        Run(engine, 0.2f);
        Assert.Equal(staysBefore, log.Count("TriggerStay"));
    }

    [Fact]
    public void DestroyedObjects_LeaveTheWorld_AndASceneLoadClearsThem()
    {
        using var engine = new Engine();
        engine.Scenes.Register(0, new SceneBuilder("lot", _ =>
        {
            Ground();
            for (var i = 0; i < 5; i++) Box($"box{i}", new Vector3(i * 2, 0.5f, 0));
        }));
        engine.Scenes.Register(1, new SceneBuilder("empty", _ => { }));
        engine.Scenes.Load(0);
        engine.Frame(Frame);
        var world = PhysicsWorld.Of(engine);
        // Five boxes and the ground, which has no Rigidbody yet counts as a body.
        Assert.Equal(6, world.BodyCount);

        GameObject.Destroy(GameObject.Find("box0"));
        engine.Frame(Frame);
        Assert.Equal(5, world.BodyCount);
        // The ray ends at y = 0.6, above the ground, so only box0, whose top was at 1.0, could
        // have stopped it. The full name is needed because plain Physics means the enclosing test
        // namespace here.
        Assert.False(Velmora.Platform.Physics.Physics.Raycast(new Vector3(0, 5, 0.4f), -Vector3.UnitY, 4.4f));

        engine.Scenes.Load(1);
        engine.Frame(Frame);
        Assert.Equal(0, world.BodyCount);
    }

    /// <summary>
    /// Solid and trigger enters go to the same callback, so a test sets one lambda for either kind.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public Action<Collision>? Entered { get; set; }

        protected internal override void OnCollisionEnter(Collision collision) => Entered?.Invoke(collision);
        protected internal override void OnTriggerEnter(Collision other) => Entered?.Invoke(other);
    }
}
