using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>
/// A triangle soup that becomes one <see cref="Mesh"/>. Triangles are added in any order; normals are worked out at the
/// end per smoothing group: corners of one group that meet at a point share a normal with their neighbours whose faces
/// bend less than the group's crease angle, so a lofted body shades smoothly and keeps hard edges where it folds.
/// Metres, +Z forward, +Y up; a triangle's outside is cross(b − a, c − a).
/// </summary>
internal sealed class Sculpt
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> fixedNormals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> groups = [];
    private readonly List<bool> measured = [];
    private readonly List<float> creaseCos = [];
    private int group = -1;

    public Sculpt() => NewGroup(40f);

    /// <summary>Colour of the triangles added from now on, multiplied with the material colour.</summary>
    public Color Tint { get; set; } = Color.White;

    public int TriangleCount => positions.Count / 3;

    /// <summary>Whether triangles added from now on count towards <see cref="Bounds"/> (mirrors and aerials do not count for a car's size).</summary>
    public bool Measured { get; set; } = true;

    /// <summary>Starts a new smoothing group: nothing added later smooths into what came before.</summary>
    public Sculpt NewGroup(float creaseDegrees = 40f)
    {
        creaseCos.Add(MathF.Cos(creaseDegrees * MathF.PI / 180f));
        group = creaseCos.Count - 1;
        return this;
    }

    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        // Slivers and corners that missed the surface they were projected on are dropped.
        var n = Vector3.Cross(b - a, c - a).LengthSquared();
        if (!(n >= 1e-14f) || !float.IsFinite(n)) return;
        Corner(a, Vector3.Zero, ua);
        Corner(b, Vector3.Zero, ub);
        Corner(c, Vector3.Zero, uc);
    }

    /// <summary>A triangle turned so that its outside faces away from <paramref name="inside"/>.</summary>
    public void TriAway(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) Tri(a, c, b, ua, uc, ub);
        else Tri(a, b, c, ua, ub, uc);
    }

    /// <summary>A triangle turned so that its outside faces along <paramref name="outward"/>.</summary>
    public void TriToward(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0) Tri(a, c, b, ua, uc, ub);
        else Tri(a, b, c, ua, ub, uc);
    }

    /// <summary>The quad a-b-c-d as given: its outside is cross(b − a, c − a).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default, Vector2 ud = default)
    {
        Tri(a, b, c, ua, ub, uc);
        Tri(a, c, d, ua, uc, ud);
    }

    /// <summary>The quad a-b-c-d (corners in order around it) facing away from <paramref name="inside"/>.</summary>
    public void QuadAway(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside,
        Vector2 ua = default, Vector2 ub = default, Vector2 uc = default, Vector2 ud = default)
    {
        TriAway(a, b, c, inside, ua, ub, uc);
        TriAway(a, c, d, inside, ua, uc, ud);
    }

    public void QuadToward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward,
        Vector2 ua = default, Vector2 ub = default, Vector2 uc = default, Vector2 ud = default)
    {
        TriToward(a, b, c, outward, ua, ub, uc);
        TriToward(a, c, d, outward, ua, uc, ud);
    }

    /// <summary>Adds a finished mesh (its own normals kept) moved by <paramref name="transform"/>, tinted by <see cref="Tint"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform)
    {
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var mirrored = transform.GetDeterminant() < 0;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            ReadOnlySpan<int> order = mirrored ? [idx[t], idx[t + 2], idx[t + 1]] : [idx[t], idx[t + 1], idx[t + 2]];
            foreach (var i in order)
            {
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                var tint = mesh.Colors is { } cs ? cs[i] * Tint : Tint;
                positions.Add(Vector3.Transform(mesh.Vertices[i], transform));
                fixedNormals.Add(n);
                uvs.Add(mesh.Uvs[i]);
                colors.Add(tint);
                groups.Add(group);
                measured.Add(Measured);
            }
        }
    }

    /// <summary>Adds the left-right mirror image (x → −x) of every triangle from <paramref name="firstTriangle"/> on.</summary>
    public void MirrorFrom(int firstTriangle)
    {
        var end = positions.Count;
        for (var k = firstTriangle * 3; k < end; k += 3)
        {
            foreach (var c in (ReadOnlySpan<int>)[k, k + 2, k + 1])
            {
                var p = positions[c];
                var n = fixedNormals[c];
                positions.Add(p with { X = -p.X });
                fixedNormals.Add(n with { X = -n.X });
                uvs.Add(uvs[c]);
                colors.Add(colors[c]);
                groups.Add(groups[c]);
                measured.Add(measured[c]);
            }
        }
    }

    /// <summary>The box around everything measured so far; <see cref="Bounds.Empty"/> when nothing is.</summary>
    public Bounds Bounds
    {
        get
        {
            var b = Bounds.Empty;
            for (var i = 0; i < positions.Count; i++)
                if (measured[i]) b = b.Encapsulate(positions[i]);
            return b;
        }
    }

    public Mesh ToMesh(string name)
    {
        var count = positions.Count;
        var triCount = count / 3;
        var faceNormals = new Vector3[triCount];
        for (var t = 0; t < triCount; t++)
            faceNormals[t] = Vector3.Cross(positions[t * 3 + 1] - positions[t * 3], positions[t * 3 + 2] - positions[t * 3]);

        // Corners that meet: same group, same point (to a tenth of a millimetre).
        var meeting = new Dictionary<(int, long, long, long), List<int>>();
        for (var c = 0; c < count; c++)
        {
            if (fixedNormals[c] != Vector3.Zero) continue;
            var key = Key(groups[c], positions[c]);
            if (!meeting.TryGetValue(key, out var list)) meeting[key] = list = [];
            list.Add(c);
        }

        var normals = new Vector3[count];
        for (var c = 0; c < count; c++)
        {
            if (fixedNormals[c] != Vector3.Zero)
            {
                normals[c] = fixedNormals[c];
                continue;
            }
            var own = Vector3.Normalize(faceNormals[c / 3]);
            var limit = creaseCos[groups[c]];
            var sum = Vector3.Zero;
            foreach (var other in meeting[Key(groups[c], positions[c])])
            {
                var fn = faceNormals[other / 3];
                var len = fn.Length();
                if (len < 1e-12f || Vector3.Dot(own, fn / len) < limit) continue;
                sum += fn;
            }
            normals[c] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : own;
        }

        // Weld corners that ended up identical.
        var welded = new Dictionary<(long, long, long, int, int, int, int, int, uint), int>();
        var outPos = new List<Vector3>();
        var outNrm = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outCol = new List<Color>();
        var indices = new int[count];
        var anyColor = false;
        for (var c = 0; c < count; c++)
        {
            var (_, px, py, pz) = Key(0, positions[c]);
            var n = normals[c];
            var (r, g, b, a) = colors[c].ToBytes();
            var key = (px, py, pz, (int)MathF.Round(n.X * 1000), (int)MathF.Round(n.Y * 1000), (int)MathF.Round(n.Z * 1000),
                (int)MathF.Round(uvs[c].X * 4096), (int)MathF.Round(uvs[c].Y * 4096), (uint)(r | g << 8 | b << 16 | a << 24));
            if (!welded.TryGetValue(key, out var index))
            {
                index = outPos.Count;
                welded[key] = index;
                outPos.Add(positions[c]);
                outNrm.Add(n);
                outUv.Add(uvs[c]);
                outCol.Add(colors[c]);
                if (colors[c] != Color.White) anyColor = true;
            }
            indices[c] = index;
        }
        return new Mesh(name, [.. outPos], [.. outNrm], [.. outUv], indices, anyColor ? [.. outCol] : null);
    }

    private void Corner(Vector3 p, Vector3 normal, Vector2 uv)
    {
        positions.Add(p);
        fixedNormals.Add(normal);
        uvs.Add(uv);
        colors.Add(Tint);
        groups.Add(group);
        measured.Add(Measured);
    }

    private static (int, long, long, long) Key(int g, Vector3 p) =>
        (g, (long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
}
