using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Matrix helpers shared by the renderer and by headless code (picking, culling). Matrices here use the
/// System.Numerics row-vector convention (p' = p · M) and an OpenGL clip space (depth −1..1).
/// </summary>
public static class RenderMath
{
    /// <summary>
    /// The same matrix in raylib's layout. raylib reads its 16 floats as the transpose of System.Numerics
    /// (column vectors), so a numerics world matrix passed untouched lands the mesh in the wrong place.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>OpenGL perspective projection; <paramref name="fovYDegrees"/> is the vertical field of view.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection of a box <paramref name="halfWidth"/> × <paramref name="halfHeight"/> metres around the view axis.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) => new(
        1f / halfWidth, 0, 0, 0,
        0, 1f / halfHeight, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// World-to-eye matrix of a viewer at <paramref name="position"/> with <paramref name="rotation"/>, for a left-handed world
    /// (+X right, +Y up, +Z forward) shown through OpenGL's right-handed eye space (looking down −Z). The flip of Z mirrors
    /// the picture so the world's +X shows on the right, which turns front faces clockwise on screen: the renderer culls
    /// the other side to match.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inv);
        return inv * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>A clip-space point back into the world: <paramref name="ndc"/> in −1..1 on all three axes.</summary>
    public static Vector3 Unproject(Vector3 ndc, in Matrix4x4 inverseViewProjection)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1), inverseViewProjection);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}

/// <summary>A ray in world space; <see cref="Direction"/> is unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>The six planes of a view volume, taken from a view-projection matrix; inside is where every plane is ≥ 0.</summary>
public readonly struct Frustum
{
    private readonly Vector4[] planes;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
        for (var i = 0; i < planes.Length; i++)
        {
            var len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    /// <summary>False only when the sphere lies wholly outside one plane (a cheap test: some spheres near corners pass).</summary>
    public bool Intersects(BoundingSphere s)
    {
        foreach (var p in planes)
            if (p.X * s.Center.X + p.Y * s.Center.Y + p.Z * s.Center.Z + p.W < -s.Radius) return false;
        return true;
    }
}
