using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Velmora.Platform.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Velmora.Platform.Physics2D;

public enum BodyType2D
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>
/// A body of the 2D world on its object, in the plane of its parent: the object's local x and y (divided by the
/// world's units per metre) and its turn about local z. Angles in degrees, counter-clockwise positive; angular speed
/// in degrees per second; torque in N·m. It enters the simulation at the next fixed step after it is enabled, with
/// the colliders below it; after every step a dynamic body's pose is written back to its transform. Main thread only.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private float angularDrag;
    private float angularVelocity;
    private float pendingTorque;
    private float? mass;
    private float? inertia;

    internal Body? Body { get; set; }

    public BodyType2D BodyType { get; set; } = BodyType2D.Dynamic;

    public bool UseGravity { get; set; } = true;

    /// <summary>Share of the angular speed lost per second: each step keeps (1 − step × drag) of it.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            if (Body is { } b) b.AngularDamping = angularDrag;
        }
    }

    public float AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity * MathUtil.Rad2Deg : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is { } b) b.AngularVelocity = value * MathUtil.Deg2Rad;
        }
    }

    /// <summary>Metres per second, in the parent's plane.</summary>
    public Vector2 Velocity => Body is { } b ? new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y) : Vector2.Zero;

    /// <summary>kg; null takes it from the colliders. A body given its mass or inertia by hand turns about its own origin.</summary>
    public float? Mass
    {
        get => Body?.Mass ?? mass;
        set
        {
            mass = value;
            if (Body is { } b) ApplyMass(b);
        }
    }

    /// <summary>kg·m² about the body's origin; null takes it from the colliders.</summary>
    public float? Inertia
    {
        get => Body?.Inertia ?? inertia;
        set
        {
            inertia = value;
            if (Body is { } b) ApplyMass(b);
        }
    }

    // Aether measures inertia about the origin and adds mass × (centre offset)² to it: with the centre moved to the
    // origin, the figure set here is the one the wheel turns with.
    private void ApplyMass(Body b)
    {
        if (mass is null && inertia is null) return;
        b.LocalCenter = AVector2.Zero;
        if (mass is { } m) b.Mass = m;
        if (inertia is { } i) b.Inertia = i;
    }

    /// <summary>The turn about local z, degrees (not wrapped: several turns read as more than 360).</summary>
    public float Rotation
    {
        get => Body is { } b ? b.Rotation * MathUtil.Rad2Deg : ZDegrees(Transform.LocalRotation);
        set
        {
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
            if (Body is { } b) b.SetTransform(b.Position, value * MathUtil.Deg2Rad);
        }
    }

    /// <summary>Moves the body to a point of its parent's plane, in the transform's units.</summary>
    public void MoveTo(Vector2 local)
    {
        var t = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, local.Y, t.Z);
        if (Body is { } b && PhysicsWorld2D.Of(GameObject.Engine) is var w) b.SetTransform(w.ToWorld(local), b.Rotation);
    }

    /// <summary>Adds a torque (N·m) for the next step only.</summary>
    public void AddTorque(float torque)
    {
        if (Body is { } b) b.ApplyTorque(torque);
        else pendingTorque += torque;
    }

    protected internal override void OnEnable() => PhysicsWorld2D.Of(GameObject.Engine).Add(this);

    protected internal override void OnDisable() => PhysicsWorld2D.Of(GameObject.Engine).Remove(this);

    /// <summary>Called by the world once the body exists: hands over what was set before.</summary>
    internal void TakeSettings(Body body)
    {
        Body = body;
        body.AngularDamping = angularDrag;
        body.IgnoreGravity = !UseGravity;
        ApplyMass(body);
        body.AngularVelocity = angularVelocity * MathUtil.Deg2Rad;
        if (pendingTorque != 0f) body.ApplyTorque(pendingTorque);
        pendingTorque = 0f;
    }

    internal static float ZDegrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
}
