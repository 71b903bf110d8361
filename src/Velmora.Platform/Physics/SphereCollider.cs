/*
 * Scales one radius by the largest axis of a given matrix, both to add a physics sphere to a
 * body's shape list and to report centroid and volume.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velmora.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> metres around <see cref="Collider.Center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        // The sign is dropped: -2 is stored as 2.
        set { if (radius != value) { radius = MathF.Abs(value); GeometryChanged(); } }
    }

    internal override void BuildShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (!Decompose(toBody, Center, out var scale, out _, out var centre)) return;
        var r = radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // A sphere scaled to almost nothing adds no shape, leaving the list as it was.
        if (r <= 1e-5f) return;
        into.Add(Place(new SphereShape(r), centre, Quaternion.Identity));
    }

    internal override (Vector3 Centroid, float Volume) VolumeInFrame(Matrix4x4 toFrame)
    {
        if (!Decompose(toFrame, Center, out var scale, out _, out var centre) || !HasVolume) return (centre, 0f);
        var r = radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Radius 0.5 at scale (1, 2, 3) gives r = 1.5 and a volume of about 14.14.
        return (centre, 4f / 3f * MathF.PI * r * r * r);
    }
}
