/*
 * Turns a size and centre into one Jitter box for collision and a centroid with volume for the
 * centre of mass, both through the base class's matrix split.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmora.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, metres, in the object's scaled local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        // Negative extents are stored positive, so (-1, 2, 1) becomes (1, 2, 1).
        set { if (size != value) { size = Vector3.Abs(value); GeometryChanged(); } }
    }

    internal override void BuildShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (!Decompose(toBody, Center, out var scale, out var rotation, out var centre)) return;
        var s = size * scale;
        // A box 0.01 mm thick or less on some axis adds no shape.
        if (s.X <= 1e-5f || s.Y <= 1e-5f || s.Z <= 1e-5f) return;
        into.Add(Place(new BoxShape(s.X, s.Y, s.Z), centre, rotation));
    }

    internal override (Vector3 Centroid, float Volume) VolumeInFrame(Matrix4x4 toFrame)
    {
        // Triggers and matrices that can't be split weigh nothing, yet the centre is still valid.
        if (!Decompose(toFrame, Center, out var scale, out _, out var centre) || !HasVolume) return (centre, 0f);
        var s = size * scale;
        // Size (1, 2, 3) at scale (2, 1, 1) gives 2 * 2 * 3 = 12 m³.
        return (centre, s.X * s.Y * s.Z);
    }
}
