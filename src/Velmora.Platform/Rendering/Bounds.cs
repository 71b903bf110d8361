using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>An axis-aligned box in metres. <see cref="Empty"/> contains nothing and absorbs the first point added.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public static readonly Bounds Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;
    public Vector3 Extents => Size * 0.5f;

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        var b = Empty;
        foreach (var p in points) b = b.Encapsulate(p);
        return b;
    }

    public Bounds Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds other) => other.IsEmpty ? this : IsEmpty ? other : new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The box around this box's eight corners after <paramref name="m"/> (row-vector convention, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        if (IsEmpty) return this;
        // Arvo's method: the centre moves, the extents grow by the absolute rotation-scale part.
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var x = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var y = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        var z = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        var ne = new Vector3(x, y, z);
        return new(c - ne, c + ne);
    }
}

/// <summary>A sphere in metres, the cheap volume frustum culling tests against.</summary>
public readonly record struct BoundingSphere(Vector3 Center, float Radius)
{
    /// <summary>The sphere that just holds a box (centre of the box, half its diagonal).</summary>
    public static BoundingSphere FromBounds(Bounds b) => b.IsEmpty ? new(Vector3.Zero, 0f) : new(b.Center, b.Extents.Length());

    /// <summary>The sphere after <paramref name="m"/>; non-uniform scale takes the largest axis so the sphere still holds the shape.</summary>
    public BoundingSphere Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return new(c, Radius * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
