/*
 * Keeps the local pose of one node in a scene hierarchy and derives the world pose from it on
 * demand. Nothing in world space is stored: each world getter climbs the Parent chain, so its cost
 * grows with depth, and world setters convert to local values first. Writes to the pose end in
 * Touch, which raises Version down the whole subtree. Parent and the parent's child list describe
 * the same link from both ends and must change together, as SetParent does.
 */
using System.Numerics;

namespace Velmora.Platform.Core;

/// <summary>Position, rotation and scale of an object relative to its parent; children by index and by name. Metres and radians.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    /// <summary>
    /// This is the live list, not a copy, so re-parenting a child while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => Parent?.Root ?? this;

    /// <summary>Bumped on every change of this transform or an ancestor's; lets caches of world matrices stay valid cheaply.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalising stops rounding errors from building up when Rotate multiplies the stored
        // value again and again.
        set { localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch X, yaw Y, roll Z), applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// System.Numerics treats vectors as rows, so the product applies left to right: scale, then
    /// rotation, then translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>
    /// The local matrix comes first for the same reason. With a parent at x = 10 scaled by 2, a
    /// local x of 1 lands at 1 * 2 + 10 = 12.
    /// </summary>
    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            // If the parent's matrix has no inverse, for example with a zero scale on one axis,
            // the assignment leaves the position as it was.
            if (Parent is null) LocalPosition = value;
            else if (Matrix4x4.Invert(Parent.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products apply right to left, the reverse of the matrices, so the parent
        // stands on the left. Scale plays no part.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Transform GetChild(int index) => children[index];

    /// <summary>The direct child with that name, or a path "a/b/c" of names; null when absent.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>
    /// True at any depth, but false for the transform itself, so SetParent tests that case
    /// separately.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    /// <summary>Re-parents, keeping the local pose (as a UI or template child expects) unless <paramref name="keepWorld"/>.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException("A transform cannot become a child of itself or its descendants.");
        // The world pose must be read before the parent changes, because both getters go through
        // Parent.
        var worldPos = Position;
        var worldRot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            // Only position and rotation are restored; the local scale stays, so the world size
            // can change under a scaled parent.
            Position = worldPos;
            Rotation = worldRot;
        }
        Touch();
        GameObject.OnParentChanged();
    }

    internal void SetParentOnDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world;

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        // A world turn q must act after the current world rotation, hence q * Rotation; the
        // parent's inverse then brings the result back to local space. A local turn goes on the
        // right, so it acts about the object's own axes.
        LocalRotation = world ? Quaternion.Inverse(Parent?.Rotation ?? Quaternion.Identity) * q * Rotation : localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than about 0.00001 units there is no usable direction, and normalising a zero
        // vector would give NaN, so the rotation is kept.
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up);
    }

    private void Touch()
    {
        Version++;
        foreach (var c in children) c.Touch();
    }
}
