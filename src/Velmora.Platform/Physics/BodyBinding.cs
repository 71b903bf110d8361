using System.Numerics;
using Jitter2.Dynamics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Rigidbody"/> with the colliders under it, or the
/// static colliders of one object. The body's origin is the centre of mass, <see cref="CenterOfMassLocal"/> away
/// from the owner's origin (in the owner's rotated frame).
/// </summary>
internal sealed class BodyBinding
{
    public BodyBinding(RigidBody body, GameObject owner, Rigidbody? rigidbody, long sequence)
    {
        Body = body;
        Owner = owner;
        Rigidbody = rigidbody;
        Sequence = sequence;
        body.Tag = this;
    }

    public RigidBody Body { get; }
    public GameObject Owner { get; }
    public Rigidbody? Rigidbody { get; }

    /// <summary>Creation order; ties between two moving bodies are broken by it so a pair is tested once.</summary>
    public long Sequence { get; }

    public List<Collider> Colliders { get; } = [];
    public bool ShapesDirty { get; set; } = true;
    public Vector3 CenterOfMassLocal { get; set; }

    /// <summary>The owner Transform's version after we last read or wrote it; a different value means someone moved it.</summary>
    public int LastVersion { get; set; } = int.MinValue;

    /// <summary>Velocities just before the last step, m/s and rad/s: contacts report the speed things met at, not what is left after the bounce.</summary>
    public Vector3 VelocityBefore { get; set; }
    public Vector3 AngularVelocityBefore { get; set; }

    public bool IsStatic => Rigidbody is null;
    public bool IsKinematic => Rigidbody is { IsKinematic: true };
    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>Where the body should be for the owner's current world pose.</summary>
    public (Vector3 Position, Quaternion Rotation) FrameFromTransform()
    {
        var t = Owner.Transform;
        var r = t.Rotation;
        return (t.Position + Vector3.Transform(CenterOfMassLocal, r), r);
    }

    public void ApplyAll()
    {
        ApplyMotionType();
        ApplyDamping();
        ApplyConstraints();
        ApplySleep();
        if (Rigidbody is { } rb)
        {
            Body.AffectedByGravity = rb.UseGravity;
            Body.EnableCcd = rb.ContinuousCollision;
        }
    }

    public void ApplyMotionType()
    {
        if (Rigidbody is null)
        {
            Body.MotionType = MotionType.Static;
            return;
        }
        // A frozen body stops dead, and a released one starts from rest: the kinematic speed was only the Transform's motion.
        Body.MotionType = Rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        if (!Rigidbody.IsKinematic) Body.SetActivationState(true);
    }

    public void ApplyDamping()
    {
        if (Rigidbody is not { } rb) return;
        // Jitter multiplies the velocity by (1 - d) once per step.
        var dt = EngineClock.FixedStep;
        Body.Damping = (1f - 1f / (1f + rb.Drag * dt), 1f - 1f / (1f + rb.AngularDrag * dt));
    }

    public void ApplyConstraints()
    {
        if (Rigidbody is not { } rb) return;
        var c = rb.Constraints;
        var allowed = MotionAxes.All;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionX)) allowed &= ~MotionAxes.LinearX;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionY)) allowed &= ~MotionAxes.LinearY;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionZ)) allowed &= ~MotionAxes.LinearZ;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationX)) allowed &= ~MotionAxes.AngularX;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationY)) allowed &= ~MotionAxes.AngularY;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationZ)) allowed &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = allowed;
    }

    public void ApplySleep()
    {
        if (Rigidbody is not { } rb) return;
        Body.DeactivationTime = rb.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        if (!rb.CanSleep && !rb.IsKinematic) Body.SetActivationState(true);
    }
}
