using System.Numerics;
using Jitter2.LinearMath;

namespace Velmora.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body whose Transform jumps further than this in one step is teleported instead of swept, metres.</summary>
    private const float KinematicTeleportDistance = 4f;

    /// <summary>One fixed step of <paramref name="dt"/> seconds: structure, poses in, forces, simulation, poses out, events.</summary>
    internal void Step(float dt)
    {
        if (world.IsDisposed || dt <= 0f) return;
        SyncStructure();
        ReadTransforms(dt);
        ApplyPendingForces();
        foreach (var b in bindings)
        {
            if (b.IsStatic) continue;
            b.VelocityBefore = b.Body.Velocity;
            b.AngularVelocityBefore = b.Body.AngularVelocity;
        }
        world.Step(dt, multiThread: false);
        StepCount++;
        WriteTransforms();
        CollectContacts();
        DispatchContacts();
    }

    /// <summary>Static and dynamic bodies jump to a Transform that was moved by hand; kinematic bodies get the speed that carries them there in this step.</summary>
    private void ReadTransforms(float dt)
    {
        foreach (var b in bindings)
        {
            var body = b.Body;
            var version = b.Owner.Transform.Version;
            if (b.IsKinematic)
            {
                if (version == b.LastVersion && body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) continue;
                b.LastVersion = version;
                var (target, targetRot) = b.FrameFromTransform();
                Vector3 at = body.Position;
                Quaternion atRot = body.Orientation;
                var move = target - at;
                if (move.Length() > KinematicTeleportDistance)
                {
                    body.Position = target;
                    body.Orientation = targetRot;
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    continue;
                }
                var v = move.LengthSquared() < 1e-14f ? Vector3.Zero : move / dt;
                var w = AngularVelocityBetween(atRot, targetRot, dt);
                if (body.Velocity != (JVector)v) body.Velocity = v;
                if (body.AngularVelocity != (JVector)w) body.AngularVelocity = w;
                continue;
            }
            if (version == b.LastVersion) continue;
            b.LastVersion = version;
            var (p, r) = b.FrameFromTransform();
            if ((Vector3)body.Position != p) body.Position = p;
            if ((Quaternion)body.Orientation != r) body.Orientation = r;
        }
    }

    /// <summary>World angular velocity (rad/s) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = -d;
        var s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (s < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) / s * (angle / dt);
    }

    /// <summary>Turns the forces added since the last step into velocity changes now, so they act in this step (Jitter's own accumulator acts a step late).</summary>
    private void ApplyPendingForces()
    {
        foreach (var rb in rigidbodies)
        {
            var j = rb.PendingImpulse;
            var l = rb.PendingAngularImpulse;
            var dw = rb.PendingAngularVelocityChange;
            if (j == Vector3.Zero && l == Vector3.Zero && dw == Vector3.Zero) continue;
            rb.PendingImpulse = rb.PendingAngularImpulse = rb.PendingAngularVelocityChange = Vector3.Zero;
            if (rb.Binding is not { IsDynamic: true } b) continue;
            var body = b.Body;
            if (j != Vector3.Zero) body.Velocity = (Vector3)body.Velocity + rb.MaskLinear(j / rb.Mass);
            if (l != Vector3.Zero || dw != Vector3.Zero)
            {
                ref readonly var inv = ref body.Data.InverseInertiaWorld;
                var turn = new Vector3(
                    inv.M11 * l.X + inv.M12 * l.Y + inv.M13 * l.Z,
                    inv.M12 * l.X + inv.M22 * l.Y + inv.M23 * l.Z,
                    inv.M13 * l.X + inv.M23 * l.Y + inv.M33 * l.Z) + dw;
                body.AngularVelocity = (Vector3)body.AngularVelocity + rb.MaskAngular(turn);
            }
            if (!body.IsActive) body.SetActivationState(true);
        }
    }

    /// <summary>Dynamic bodies that moved in this step carry their objects along (world pose; parents are respected).</summary>
    private void WriteTransforms()
    {
        foreach (var b in bindings)
        {
            if (!b.IsDynamic || !b.Body.IsActive) continue;
            var t = b.Owner.Transform;
            Quaternion r = b.Body.Orientation;
            Vector3 p = b.Body.Position;
            t.Rotation = r;
            t.Position = p - Vector3.Transform(b.CenterOfMassLocal, r);
            b.LastVersion = t.Version;
        }
    }
}
