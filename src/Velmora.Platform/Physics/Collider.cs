using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>
/// A collision volume on an object. It belongs to the nearest <see cref="Rigidbody"/> on the object or an
/// ancestor (several colliders under one body make a compound); without one it is static geometry that follows
/// its Transform. A trigger reports overlaps (OnTrigger*) but never pushes. Geometry changes take effect at the
/// next fixed step or query. Main thread only.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.4f;
    private float bounciness;

    /// <summary>Overlap only: no contact response, OnTrigger* events instead of OnCollision*.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; GeometryChanged(); } }
    }

    /// <summary>Centre in the object's local space (scaled with it), metres.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; GeometryChanged(); } }
    }

    /// <summary>Sliding friction, 0..1; a touching pair uses the larger of the two bodies' values.</summary>
    public float Friction
    {
        get => friction;
        set { friction = Math.Clamp(value, 0f, 1f); GeometryChanged(); }
    }

    /// <summary>Restitution, 0 (dead) .. 1 (fully elastic); a touching pair uses the larger value.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0f, 1f); GeometryChanged(); }
    }

    /// <summary>The body this collider moves with, or null for static geometry (known after the next fixed step or query).</summary>
    public Rigidbody? AttachedRigidbody => Binding?.Rigidbody;

    internal BodyBinding? Binding { get; set; }
    internal List<RigidBodyShape> Shapes { get; } = [];
    internal bool GeometryDirty { get; set; } = true;
    internal long Order { get; set; }
    internal PhysicsWorld? World { get; private set; }

    /// <summary>Whether the collider adds to its body's mass and inertia (triggers and meshes do not).</summary>
    internal virtual bool HasVolume => !IsTrigger;

    /// <summary>Makes the Jitter shapes of this collider in the body's frame; <paramref name="toBody"/> maps the object's local space there.</summary>
    internal abstract void BuildShapes(Matrix4x4 toBody, List<RigidBodyShape> into);

    /// <summary>Centroid (in the frame <paramref name="toFrame"/> maps to) and volume in m³, for the automatic centre of mass.</summary>
    internal virtual (Vector3 Centroid, float Volume) VolumeInFrame(Matrix4x4 toFrame) => (Vector3.Transform(center, toFrame), 0f);

    protected void GeometryChanged()
    {
        GeometryDirty = true;
        World?.MarkDirty();
    }

    protected internal override void OnEnable()
    {
        World ??= PhysicsWorld.Of(GameObject.Engine);
        World.Register(this);
    }

    protected internal override void OnDisable() => World?.MarkDirty();

    protected internal override void OnDestroy() => World?.Unregister(this);

    /// <summary>Splits a local-to-body matrix into a rotation, a translation of the collider's centre and an absolute axis scale.</summary>
    protected static bool Decompose(Matrix4x4 toBody, Vector3 localCenter, out Vector3 scale, out Quaternion rotation, out Vector3 centre)
    {
        centre = Vector3.Transform(localCenter, toBody);
        if (!Matrix4x4.Decompose(toBody, out scale, out rotation, out _))
        {
            rotation = Quaternion.Identity;
            return false;
        }
        scale = Vector3.Abs(scale);
        return true;
    }

    /// <summary>Places a shape built around the origin at <paramref name="centre"/> with <paramref name="rotation"/>, skipping the wrapper when it is the identity.</summary>
    protected static RigidBodyShape Place(RigidBodyShape shape, Vector3 centre, Quaternion rotation)
    {
        var turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        var moved = centre.LengthSquared() > 1e-12f;
        if (!turned && !moved) return shape;
        if (!turned) return new TransformedShape(shape, (JVector)centre);
        var m = JMatrix.CreateFromQuaternion(rotation);
        var t = (JVector)centre;
        return new TransformedShape(shape, t, m);
    }
}
