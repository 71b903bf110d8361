using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Velmora.Platform.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Velmora.Platform.Physics2D;

/// <summary>
/// The small 2D world of one engine, on Aether.Physics2D. Each fixed step (0.02 s of game time, after the behaviours'
/// fixed-step work) it takes in bodies enabled since the last step, steps the world once, writes dynamic poses back
/// to their transforms, and then raises the contact events (<see cref="IContactReceiver2D"/>). No step runs at time
/// scale 0. Single threaded, so the same pushes give the same spins. Main thread only.
/// </summary>
public sealed class PhysicsWorld2D : IEngineSystem
{
    private readonly World world = new(new AVector2(0f, -9.81f));
    private readonly List<Rigidbody2D> pending = [];
    private readonly List<Rigidbody2D> bodies = [];
    private readonly Dictionary<Rigidbody2D, List<Body>> grounds = [];
    private HashSet<(Component Self, Component Other)> touching = [];
    private HashSet<(Component Self, Component Other)> touchedBefore = [];
    private readonly List<(Component Self, Component Other)> events = [];

    private PhysicsWorld2D()
    {
    }

    /// <summary>The 2D world of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsWorld2D Of(Engine engine) => engine.GetOrAddSystem(static () => new PhysicsWorld2D());

    int IEngineSystem.Order => 110;

    /// <summary>Transform units per metre of the simulation (a panel laid out in UI units sets about 100).</summary>
    public float UnitsPerMetre { get; set; } = 1f;

    /// <summary>m/s², in the plane; a face-on wheel keeps the default so a hinged needle swings back down.</summary>
    public Vector2 Gravity
    {
        get => new(world.Gravity.X, world.Gravity.Y);
        set => world.Gravity = new AVector2(value.X, value.Y);
    }

    /// <summary>Steps counted since the world was made.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => bodies.Count;

    /// <summary>How long the last step took, contacts included (for the benchmarks).</summary>
    public TimeSpan LastStepTime { get; private set; }

    internal AVector2 ToWorld(Vector2 local) => new(local.X / UnitsPerMetre, local.Y / UnitsPerMetre);

    internal void Add(Rigidbody2D rb)
    {
        if (!pending.Contains(rb) && !bodies.Contains(rb)) pending.Add(rb);
        if (rb.Body is { } b) b.Enabled = true;
    }

    internal void Remove(Rigidbody2D rb)
    {
        pending.Remove(rb);
        if (rb.Body is { } b) b.Enabled = false;
    }

    /// <summary>Steps the world by <paramref name="dt"/> seconds now (the engine does this every fixed step; tools and tests may too).</summary>
    public void Step(float dt)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        TakeInPending();
        world.Step(dt);
        StepCount++;
        foreach (var rb in bodies)
        {
            if (rb.Body is not { Enabled: true, BodyType: BodyType.Dynamic } b || rb.IsDestroyed) continue;
            var t = rb.Transform.LocalPosition;
            rb.Transform.LocalPosition = new Vector3(b.Position.X * UnitsPerMetre, b.Position.Y * UnitsPerMetre, t.Z);
            rb.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, b.Rotation);
        }
        RaiseContacts();
        LastStepTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
    }

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    void IEngineSystem.SceneUnloaded()
    {
        foreach (var rb in bodies.Where(static r => r.IsDestroyed).ToList())
        {
            if (rb.Body is { } b) world.Remove(b);
            if (grounds.Remove(rb, out var pins))
                foreach (var g in pins) world.Remove(g);
            rb.Body = null;
            bodies.Remove(rb);
        }
        pending.RemoveAll(static r => r.IsDestroyed);
        touching.RemoveWhere(static p => p.Self.IsDestroyed || p.Other.IsDestroyed);
    }

    private void TakeInPending()
    {
        if (pending.Count == 0) return;
        foreach (var rb in pending.ToArray())
        {
            if (rb.IsDestroyed || !rb.IsActiveAndEnabled) continue;
            pending.Remove(rb);
            if (rb.Body is not null) continue;
            Create(rb);
            bodies.Add(rb);
        }
    }

    private void Create(Rigidbody2D rb)
    {
        var local = rb.Transform.LocalPosition;
        var type = rb.BodyType switch { BodyType2D.Static => BodyType.Static, BodyType2D.Kinematic => BodyType.Kinematic, _ => BodyType.Dynamic };
        var body = world.CreateBody(ToWorld(new Vector2(local.X, local.Y)), Rigidbody2D.ZDegrees(rb.Transform.LocalRotation) * MathUtil.Deg2Rad, type);
        body.Tag = rb;
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            if (c.GameObject.GetComponentInParent<Rigidbody2D>() != rb) continue;
            AddShape(rb, body, c);
        }
        rb.TakeSettings(body);
        foreach (var hinge in rb.GameObject.GetComponents<HingeJoint2D>()) Pin(rb, body, hinge);
    }

    private void AddShape(Rigidbody2D rb, Body body, Collider2D c)
    {
        var at = rb.Transform.InverseTransformPoint(c.Transform.Position);
        var centre = new AVector2((at.X + c.Offset.X) / UnitsPerMetre, (at.Y + c.Offset.Y) / UnitsPerMetre);
        var fixture = c switch
        {
            CircleCollider2D circle => body.CreateCircle(circle.Radius / UnitsPerMetre, c.Density, centre),
            BoxCollider2D box => body.CreateRectangle(box.Size.X / UnitsPerMetre, box.Size.Y / UnitsPerMetre, c.Density, centre),
            _ => throw new NotSupportedException($"{c.GetType().Name} is not a 2D shape"),
        };
        fixture.Tag = c;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Restitution;
        fixture.IsSensor = c.IsTrigger;
        fixture.CollisionCategories = (Category)c.Layer;
        fixture.CollidesWith = (Category)c.CollidesWith;
    }

    private void Pin(Rigidbody2D rb, Body body, HingeJoint2D hinge)
    {
        var ground = world.CreateBody(body.Position, 0f, BodyType.Static);
        if (!grounds.TryGetValue(rb, out var list)) grounds[rb] = list = [];
        list.Add(ground);
        var joint = JointFactory.CreateRevoluteJoint(world, ground, body, AVector2.Zero);
        joint.LimitEnabled = hinge.UseLimits;
        if (hinge.UseLimits) joint.SetLimits(hinge.LowerAngle * MathUtil.Deg2Rad, hinge.UpperAngle * MathUtil.Deg2Rad);
        joint.MotorEnabled = hinge.UseMotor;
        joint.MotorSpeed = hinge.MotorSpeed * MathUtil.Deg2Rad;
        joint.MaxMotorTorque = hinge.MaxMotorTorque;
    }

    /// <summary>Touching pairs after the step, compared with the pairs of the step before: enter, stay, exit.</summary>
    private void RaiseContacts()
    {
        (touchedBefore, touching) = (touching, touchedBefore);
        touching.Clear();
        foreach (var rb in bodies)
        {
            if (rb.Body is not { Enabled: true } b) continue;
            for (var e = b.ContactList; e is not null; e = e.Next)
            {
                var contact = e.Contact;
                if (!contact.IsTouching || !contact.Enabled) continue;
                if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D bc) continue;
                touching.Add((a, bc));
                touching.Add((bc, a));
            }
        }
        Deliver(touching, touchedBefore, static (r, c) => r.OnCollisionEnter2D(c), static (r, c) => r.OnCollisionStay2D(c));
        events.Clear();
        foreach (var pair in touchedBefore)
            if (!touching.Contains(pair)) events.Add(pair);
        foreach (var (self, other) in events) Send(self, other, static (r, c) => r.OnCollisionExit2D(c));
    }

    private void Deliver(HashSet<(Component, Component)> now, HashSet<(Component, Component)> before, Action<IContactReceiver2D, Collision2D> enter, Action<IContactReceiver2D, Collision2D> stay)
    {
        events.Clear();
        events.AddRange(now);
        foreach (var (self, other) in events) Send(self, other, before.Contains((self, other)) ? stay : enter);
    }

    /// <summary>To the receivers on the collider's object and, when it is another, on its body's object.</summary>
    private static void Send(Component self, Component other, Action<IContactReceiver2D, Collision2D> raise)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var collision = new Collision2D(other.GameObject, other.GameObject.GetComponentInParent<Rigidbody2D>());
        var own = self.GameObject;
        foreach (var r in own.GetComponents<IContactReceiver2D>()) raise(r, collision);
        var bodyObject = own.GetComponentInParent<Rigidbody2D>()?.GameObject;
        if (bodyObject is not null && bodyObject != own)
            foreach (var r in bodyObject.GetComponents<IContactReceiver2D>()) raise(r, collision);
    }
}
