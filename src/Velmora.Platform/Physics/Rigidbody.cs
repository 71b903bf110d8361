using System.Numerics;
using Jitter2.Dynamics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>
/// Puts an object under physics. Dynamic bodies are moved by the simulation and write their world pose into the
/// Transform after each fixed step; a kinematic body follows its Transform (moving it pushes dynamic bodies) and
/// ignores forces and gravity, but still enters triggers. Moving the Transform of a dynamic body by hand teleports
/// it and keeps its velocity. Units: kg, m, s, radians; vectors are in world space. Main thread only.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private RigidbodyConstraints constraints;
    private Vector3 centerOfMass;
    private bool automaticCenterOfMass = true;
    private bool continuousCollision;
    private bool canSleep = true;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    /// <summary>kg, above zero.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            var m = float.IsFinite(value) ? Math.Max(value, 1e-4f) : 1f;
            if (m == mass) return;
            mass = m;
            MarkShapesDirty();
        }
    }

    /// <summary>True: the Transform drives the body (frozen in place unless moved by hand), no forces, no gravity.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            PendingImpulse = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
            pendingVelocity = pendingAngularVelocity = Vector3.Zero;
            Binding?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    /// <summary>Linear drag, 1/s: the velocity falls by the factor 1/(1 + Drag·dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = Math.Max(0f, value); Binding?.ApplyDamping(); }
    }

    /// <summary>Angular drag, 1/s, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Math.Max(0f, value); Binding?.ApplyDamping(); }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; Binding?.ApplyConstraints(); }
    }

    /// <summary>
    /// Centre of mass in the object's rotated local frame, metres (the object's scale does not apply). Until set it
    /// is the volume centroid of the body's colliders. A low centre keeps a car on its wheels.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => Binding is null || !automaticCenterOfMass ? centerOfMass : Binding.CenterOfMassLocal;
        set
        {
            centerOfMass = value;
            automaticCenterOfMass = false;
            MarkShapesDirty();
        }
    }

    /// <summary>
    /// Centre of mass in world space, from the Transform: right after a script moves the object it already names the
    /// new place, so forces added at points around the new pose turn the body by the right amount.
    /// </summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            var t = Transform;
            var r = t.Rotation;
            return t.Position + Vector3.Transform(CenterOfMass, r);
        }
    }

    /// <summary>Sweeps fast bodies so they do not tunnel through thin walls (costs extra work; for the player car and projectiles).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (Body is { } b) b.EnableCcd = value; }
    }

    /// <summary>Whether the body may fall asleep after resting about a second (a sleeping body costs nothing until touched or pushed).</summary>
    public bool CanSleep
    {
        get => canSleep;
        set { canSleep = value; Binding?.ApplySleep(); }
    }

    /// <summary>m/s, world space. Kinematic bodies report the speed their Transform moves at and ignore writes.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : pendingVelocity;
        set
        {
            if (isKinematic || !IsFinite(value)) return;
            value = MaskLinear(value);
            if (Body is { } b) b.Velocity = value;
            else pendingVelocity = value;
        }
    }

    /// <summary>rad/s about world axes (axis × speed).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (isKinematic || !IsFinite(value)) return;
            value = MaskAngular(value);
            if (Body is { } b) b.AngularVelocity = value;
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Body is { } b && !isKinematic && !b.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Adds a force through the centre of mass; see <see cref="ForceMode"/> for the units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        PendingImpulse += ToImpulse(force, mode);
    }

    /// <summary>Adds a force at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        var j = ToImpulse(force, mode);
        PendingImpulse += j;
        PendingAngularImpulse += Vector3.Cross(position - WorldCenterOfMass, j);
    }

    /// <summary>Adds a torque about world axes: N·m for Force, N·m·s for Impulse, rad/s² or rad/s for the mass-free modes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * EngineClock.FixedStep; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingAngularVelocityChange += torque * EngineClock.FixedStep; break;
            default: PendingAngularVelocityChange += torque; break;
        }
    }

    /// <summary>Velocity of the body's material at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    internal BodyBinding? Binding { get; set; }
    internal RigidBody? Body => Binding?.Body;
    internal PhysicsWorld? World { get; private set; }
    internal bool AutomaticCenterOfMass => automaticCenterOfMass;
    internal Vector3 ExplicitCenterOfMass => centerOfMass;
    internal Vector3 PendingImpulse { get; set; }
    internal Vector3 PendingAngularImpulse { get; set; }
    internal Vector3 PendingAngularVelocityChange { get; set; }
    internal long Order { get; set; }

    internal (Vector3 Linear, Vector3 Angular) TakePendingVelocity()
    {
        var v = (pendingVelocity, pendingAngularVelocity);
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        return v;
    }

    internal Vector3 MaskLinear(Vector3 v) => new(
        constraints.HasFlag(RigidbodyConstraints.FreezePositionX) ? 0f : v.X,
        constraints.HasFlag(RigidbodyConstraints.FreezePositionY) ? 0f : v.Y,
        constraints.HasFlag(RigidbodyConstraints.FreezePositionZ) ? 0f : v.Z);

    internal Vector3 MaskAngular(Vector3 w) => new(
        constraints.HasFlag(RigidbodyConstraints.FreezeRotationX) ? 0f : w.X,
        constraints.HasFlag(RigidbodyConstraints.FreezeRotationY) ? 0f : w.Y,
        constraints.HasFlag(RigidbodyConstraints.FreezeRotationZ) ? 0f : w.Z);

    protected internal override void OnEnable()
    {
        World ??= PhysicsWorld.Of(GameObject.Engine);
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.MarkDirty();

    protected internal override void OnDestroy() => World?.Unregister(this);

    private void MarkShapesDirty()
    {
        if (Binding is { } b) b.ShapesDirty = true;
        World?.MarkDirty();
    }

    private Vector3 ToImpulse(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * EngineClock.FixedStep,
        ForceMode.Acceleration => f * (mass * EngineClock.FixedStep),
        ForceMode.Impulse => f,
        _ => f * mass,
    };

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
