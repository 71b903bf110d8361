using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Builds meshes on the CPU: procedural primitives, and <see cref="Append(Mesh, Matrix4x4, Color?)"/> to merge transformed meshes into one
/// (a car body from its pieces, so it costs one draw call). Sizes are metres, angles radians.
/// The world is shown left-handed (+X right, +Y up, +Z forward), so texture u runs to the viewer's right
/// on every face seen from outside, and a triangle's outward normal is cross(b − a, c − a).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    private bool anyColor;

    /// <summary>Colour given to vertices added from now on (multiplied with the material colour when drawn).</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => vertices.Count;
    public int TriangleCount => indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(VertexColor);
        if (VertexColor != Color.White) anyColor = true;
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle exactly in the given order.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a triangle wound so that it faces the way its vertex normals point; slivers of no area are dropped.</summary>
    public void AddTriangleOutward(int a, int b, int c)
    {
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, normals[a] + normals[b] + normals[c]) < 0) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>Two outward triangles over the quad a-b-c-d (corners in order around the quad).</summary>
    public void AddQuadOutward(int a, int b, int c, int d)
    {
        AddTriangleOutward(a, b, c);
        AddTriangleOutward(a, c, d);
    }

    /// <summary>Merges <paramref name="mesh"/> moved by <paramref name="transform"/> (row-vector, as System.Numerics);
    /// a <paramref name="tint"/> multiplies its vertex colours so one material can paint a car and leave its glass dark.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var mirrored = transform.GetDeterminant() < 0;
        var start = vertices.Count;
        var saved = VertexColor;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var baseColor = mesh.Colors?[i] ?? Color.White;
            VertexColor = tint is { } t ? baseColor * t : baseColor;
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), n, mesh.Uvs[i]);
        }
        VertexColor = saved;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            if (mirrored) AddTriangle(start + idx[t], start + idx[t + 2], start + idx[t + 1]);
            else AddTriangle(start + idx[t], start + idx[t + 1], start + idx[t + 2]);
        }
        return this;
    }

    public MeshBuilder Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public Mesh ToMesh(string name) =>
        new(name, [.. vertices], [.. normals], [.. uvs], [.. indices], anyColor ? [.. colors] : null);

    // ---- primitives ----

    /// <summary>Merges several transformed parts into one mesh.</summary>
    public static Mesh Combine(string name, params ReadOnlySpan<MeshPart> parts)
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.Append(p.Mesh, p.Transform, p.Tint);
        return b.ToMesh(name);
    }

    /// <summary>A box centred on the origin, 24 vertices so each face has its own normal and UVs.
    /// <paramref name="tilesPerMetre"/> 0 maps each face to the whole picture; above 0 it tiles the picture by face size.</summary>
    public static Mesh Box(Vector3 size, float tilesPerMetre = 0f, string name = "box") =>
        RoundedBox(size, 0f, 1, tilesPerMetre, name);

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/> (clamped to half the smallest side),
    /// <paramref name="segments"/> steps per rounded edge. Radius 0 is a plain box.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, float tilesPerMetre = 0f, string name = "rounded box")
    {
        var h = size * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(r);
        segments = r > 0 ? Math.Max(1, segments) : 0;
        var b = new MeshBuilder();
        foreach (var (n, up) in BoxFaces)
        {
            var u = Vector3.Cross(n, up);
            float hu = Vector3.Dot(Abs(u), h), hv = Vector3.Dot(Abs(up), h), iu = Vector3.Dot(Abs(u), inner), iv = Vector3.Dot(Abs(up), inner);
            var su = GridLines(hu, iu, segments);
            var sv = GridLines(hv, iv, segments);
            var depth = Vector3.Dot(Abs(n), h);
            var first = b.VertexCount;
            foreach (var t in sv)
                foreach (var s in su)
                {
                    var p = n * depth + u * s + up * t;
                    var q = Vector3.Clamp(p, -inner, inner);
                    var d = p - q;
                    var normal = r > 0 && d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    var pos = r > 0 ? q + normal * r : p;
                    var uv = tilesPerMetre > 0
                        ? new Vector2((s + hu) * tilesPerMetre, (hv - t) * tilesPerMetre)
                        : new Vector2((s + hu) / (2 * hu), (hv - t) / (2 * hv));
                    b.AddVertex(pos, normal, uv);
                }
            var cols = su.Length;
            for (var j = 0; j + 1 < sv.Length; j++)
                for (var i = 0; i + 1 < cols; i++)
                {
                    var a = first + j * cols + i;
                    b.AddQuadOutward(a, a + 1, a + cols + 1, a + cols);
                }
        }
        return b.ToMesh(name);
    }

    /// <summary>A cylinder along Y centred on the origin (turn it for a wheel). Sides are smooth; caps are flat with planar UVs.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, bool capped = true, string name = "cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var hy = height * 0.5f;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var u = (float)i / segments;
            b.AddVertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2(u, 1));
            b.AddVertex(n * radius + new Vector3(0, hy, 0), n, new Vector2(u, 0));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2;
            b.AddQuadOutward(a, a + 2, a + 3, a + 1);
        }
        if (capped)
        {
            foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                var n = new Vector3(0, sign, 0);
                var centre = b.AddVertex(n * hy, n, new Vector2(0.5f, 0.5f));
                var ring = b.VertexCount;
                for (var i = 0; i < segments; i++)
                {
                    var a = MathF.Tau * i / segments;
                    var (c, s) = (MathF.Cos(a), MathF.Sin(a));
                    b.AddVertex(new Vector3(c * radius, sign * hy, s * radius), n, new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s * sign));
                }
                for (var i = 0; i < segments; i++) b.AddTriangleOutward(centre, ring + i, ring + (i + 1) % segments);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A UV sphere centred on the origin; <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 24, string name = "sphere")
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        for (var j = 0; j <= rings; j++)
        {
            var polar = MathF.PI * j / rings;
            for (var i = 0; i <= segments; i++)
            {
                var az = MathF.Tau * i / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(az));
                b.AddVertex(n * radius, n, new Vector2((float)i / segments, (float)j / rings));
            }
        }
        var cols = segments + 1;
        for (var j = 0; j < rings; j++)
            for (var i = 0; i < segments; i++)
            {
                var a = j * cols + i;
                b.AddQuadOutward(a, a + 1, a + cols + 1, a + cols);
            }
        return b.ToMesh(name);
    }

    /// <summary>A flat plane on XZ facing +Y, centred on the origin. The picture repeats <paramref name="tilesX"/> × <paramref name="tilesZ"/>
    /// times (its top edge towards +Z); <paramref name="divisions"/> splits each side so lamps and fog shade it smoothly.</summary>
    public static Mesh Plane(float width, float length, float tilesX = 1f, float tilesZ = 1f, int divisions = 1, string name = "plane")
    {
        divisions = Math.Max(1, divisions);
        var b = new MeshBuilder();
        for (var j = 0; j <= divisions; j++)
            for (var i = 0; i <= divisions; i++)
            {
                float fx = (float)i / divisions, fz = (float)j / divisions;
                b.AddVertex(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * length), Vector3.UnitY, new Vector2(fx * tilesX, (1 - fz) * tilesZ));
            }
        var cols = divisions + 1;
        for (var j = 0; j < divisions; j++)
            for (var i = 0; i < divisions; i++)
            {
                var a = j * cols + i;
                b.AddQuadOutward(a, a + 1, a + cols + 1, a + cols);
            }
        return b.ToMesh(name);
    }

    /// <summary>A polygon outline in the XY plane (either winding, simple, may be concave) extruded along Z from
    /// −depth/2 to +depth/2, with flat caps. A car's side profile extruded across its width is the usual use.</summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, string name = "extrusion")
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        var pts = outline.ToArray();
        if (SignedArea(pts) < 0) Array.Reverse(pts);
        var b = new MeshBuilder();
        var hz = depth * 0.5f;
        var perimeter = 0f;
        for (var i = 0; i < pts.Length; i++) perimeter += Vector2.Distance(pts[i], pts[(i + 1) % pts.Length]);
        var along = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var p0 = pts[i];
            var p1 = pts[(i + 1) % pts.Length];
            var e = p1 - p0;
            var len = e.Length();
            if (len < 1e-6f) continue;
            // Counter-clockwise outline: the outside lies to the right of each edge.
            var n = new Vector3(e.Y / len, -e.X / len, 0);
            float u0 = along / perimeter, u1 = (along + len) / perimeter;
            along += len;
            var a = b.AddVertex(new Vector3(p0, -hz), n, new Vector2(u0, 1));
            var c = b.AddVertex(new Vector3(p1, -hz), n, new Vector2(u1, 1));
            var d = b.AddVertex(new Vector3(p1, hz), n, new Vector2(u1, 0));
            var f = b.AddVertex(new Vector3(p0, hz), n, new Vector2(u0, 0));
            b.AddQuadOutward(a, c, d, f);
        }
        var box = Bounds.FromPoints(pts.Select(p => new Vector3(p, 0)).ToArray());
        var tris = Triangulate(pts);
        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, 0, sign);
            var first = b.VertexCount;
            foreach (var p in pts)
            {
                var fx = box.Size.X > 0 ? (p.X - box.Min.X) / box.Size.X : 0;
                var fy = box.Size.Y > 0 ? (p.Y - box.Min.Y) / box.Size.Y : 0;
                b.AddVertex(new Vector3(p, sign * hz), n, new Vector2(sign < 0 ? fx : 1 - fx, 1 - fy));
            }
            for (var t = 0; t < tris.Count; t += 3) b.AddTriangleOutward(first + tris[t], first + tris[t + 1], first + tris[t + 2]);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// Turns a profile of (radius, height) points around the Y axis. List the profile from bottom to top so its outside
    /// is on the right; corners sharper than <paramref name="smoothAngleDegrees"/> stay hard (a lamp shade, a cone, a rim).
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, float smoothAngleDegrees = 35f, string name = "lathe")
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException("A profile needs at least two points.", nameof(profile));
        segments = Math.Max(3, segments);
        var cosSmooth = MathF.Cos(smoothAngleDegrees * MathUtil.Deg2Rad);
        var segNormals = new Vector2[profile.Count - 1];
        var lengths = new float[profile.Count];
        for (var k = 0; k + 1 < profile.Count; k++)
        {
            var e = profile[k + 1] - profile[k];
            var n = new Vector2(e.Y, -e.X);
            segNormals[k] = n.LengthSquared() > 1e-20f ? Vector2.Normalize(n) : Vector2.UnitX;
            lengths[k + 1] = lengths[k] + e.Length();
        }
        var total = MathF.Max(lengths[^1], 1e-6f);
        var b = new MeshBuilder();
        for (var k = 0; k + 1 < profile.Count; k++)
        {
            if ((profile[k + 1] - profile[k]).LengthSquared() < 1e-14f) continue;
            var n0 = EndNormal(k, k - 1);
            var n1 = EndNormal(k, k + 1);
            var first = b.VertexCount;
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                var (c, s) = (MathF.Cos(a), MathF.Sin(a));
                foreach (var (p, n, len) in (ReadOnlySpan<(Vector2, Vector2, float)>)[(profile[k], n0, lengths[k]), (profile[k + 1], n1, lengths[k + 1])])
                {
                    var normal = Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s));
                    b.AddVertex(new Vector3(p.X * c, p.Y, p.X * s), normal, new Vector2((float)i / segments, 1 - len / total));
                }
            }
            for (var i = 0; i < segments; i++)
            {
                var a = first + i * 2;
                b.AddQuadOutward(a, a + 2, a + 3, a + 1);
            }
        }
        return b.ToMesh(name);

        Vector2 EndNormal(int seg, int neighbour)
        {
            var own = segNormals[seg];
            if (neighbour < 0 || neighbour >= segNormals.Length) return own;
            var other = segNormals[neighbour];
            return Vector2.Dot(own, other) >= cosSmooth ? Vector2.Normalize(own + other) : own;
        }
    }

    // ---- helpers ----

    private static readonly (Vector3 Normal, Vector3 Up)[] BoxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
    ];

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Grid coordinates across one face: the flat middle in one step, each rounded rim in <paramref name="segments"/> steps.</summary>
    private static float[] GridLines(float half, float inner, int segments)
    {
        if (segments == 0 || half - inner < 1e-6f) return [-half, half];
        var lines = new List<float>();
        for (var i = 0; i <= segments; i++) lines.Add(-half + (half - inner) * i / segments);
        for (var i = 0; i <= segments; i++) lines.Add(inner + (half - inner) * i / segments);
        return [.. lines];
    }

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        var a = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon; returns index triples.</summary>
    internal static List<int> Triangulate(ReadOnlySpan<Vector2> p)
    {
        var result = new List<int>();
        var remaining = Enumerable.Range(0, p.Length).ToList();
        var guard = 0;
        while (remaining.Count > 3 && guard++ < p.Length * p.Length)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count], ib = remaining[i], ic = remaining[(i + 1) % remaining.Count];
                Vector2 a = p[ia], b = p[ib], c = p[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                var inside = false;
                foreach (var j in remaining)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(p[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.AddRange([ia, ib, ic]);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Collinear leftovers: drop the flattest corner rather than loop forever.
                remaining.RemoveAt(0);
            }
        }
        if (remaining.Count == 3) result.AddRange(remaining);
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}

/// <summary>One piece for <see cref="MeshBuilder.Combine"/>: a mesh, where it goes, and an optional colour for its vertices.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null)
{
    public static MeshPart At(Mesh mesh, Vector3 position, Color? tint = null) => new(mesh, Matrix4x4.CreateTranslation(position), tint);

    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Color? tint = null) =>
        new(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);
}
