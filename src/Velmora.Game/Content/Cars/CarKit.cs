using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>The meshes a car model is made of; each becomes one renderer with its own material.</summary>
internal enum Layer
{
    Body,
    Trim,
    Chrome,
    Glass,
    Lens,
    HeadGlow,

    /// <summary>Painted parts that show only with the headlights on (pop-up lamp pods).</summary>
    HeadBody,
    BrakeGlow,
    ReverseGlow,
    Decal,
}

/// <summary>Which outside of the body a placement is projected onto, and which two coordinates name a point on it.</summary>
internal enum Facing
{
    /// <summary>The nose, by (x, y).</summary>
    Front,

    /// <summary>The tail, by (x, y).</summary>
    Rear,

    /// <summary>The right flank (+X), by (z, y).</summary>
    Right,

    /// <summary>The left flank (−X), by (z, y).</summary>
    Left,

    /// <summary>The top surface, by (x, z).</summary>
    Top,
}

/// <summary>
/// The workbench of one car design: a sculpt per <see cref="Layer"/>, the body and cabin shapes, and helpers that put
/// lamps, grilles, decal areas and small parts onto the body's surface. Metres; +Z forward, +X right, +Y up.
/// </summary>
internal sealed class CarKit
{
    private readonly Sculpt[] layers = Enum.GetValues<Layer>().Select(_ => new Sculpt()).ToArray();

    public CarKit(CarDesign design)
    {
        Design = design;
        Body = design.Body;
    }

    public CarDesign Design { get; }
    public BodyShape Body { get; }
    public Sculpt this[Layer layer] => layers[(int)layer];

    public static Vector3 Outward(Facing f) => f switch
    {
        Facing.Front => Vector3.UnitZ,
        Facing.Rear => -Vector3.UnitZ,
        Facing.Right => Vector3.UnitX,
        Facing.Left => -Vector3.UnitX,
        _ => Vector3.UnitY,
    };

    /// <summary>The body surface point named by (a, b) on <paramref name="f"/>; NaN coordinates where the body is not.</summary>
    public Vector3 On(Facing f, float a, float b) => f switch
    {
        Facing.Front => new(a, b, Body.EndSurfaceZ(a, b)),
        Facing.Rear => new(a, b, Body.EndSurfaceZ(a, b, rear: true)),
        Facing.Right => new(Body.SurfaceX(a, b), b, a),
        Facing.Left => new(-Body.SurfaceX(a, b), b, a),
        _ => new(a, Body.SurfaceY(b, a), b),
    };

    /// <summary>Outward surface normal at (a, b) on <paramref name="f"/>, from the neighbouring surface points.</summary>
    public Vector3 NormalOn(Facing f, float a, float b)
    {
        const float h = 0.01f;
        var da = On(f, a + h, b) - On(f, a - h, b);
        var db = On(f, a, b + h) - On(f, a, b - h);
        var n = Vector3.Cross(da, db);
        if (!float.IsFinite(n.X + n.Y + n.Z) || n.LengthSquared() < 1e-12f) return Outward(f);
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, Outward(f)) < 0 ? -n : n;
    }

    /// <summary>
    /// A grid that hugs the body over the rectangle [min, max] of <paramref name="f"/>'s coordinates, lifted
    /// <paramref name="lift"/> off the paint. <paramref name="uv"/> maps the grid fractions (0..1, 0..1) to picture
    /// coordinates; <paramref name="keep"/> can drop cells (by their centre's coordinates).
    /// </summary>
    public void Patch(Layer layer, Facing f, Vector2 min, Vector2 max, int nu, int nv, float lift,
        Func<Vector2, Vector2>? uv = null, Func<float, float, bool>? keep = null)
    {
        var s = this[layer].NewGroup(50f);
        var grid = new Vector3[nu + 1, nv + 1];
        var uvs = new Vector2[nu + 1, nv + 1];
        for (var i = 0; i <= nu; i++)
            for (var j = 0; j <= nv; j++)
            {
                float fa = i / (float)nu, fb = j / (float)nv;
                float a = min.X + (max.X - min.X) * fa, b = min.Y + (max.Y - min.Y) * fb;
                grid[i, j] = On(f, a, b) + NormalOn(f, a, b) * lift;
                uvs[i, j] = uv?.Invoke(new Vector2(fa, fb)) ?? new Vector2(fa, 1 - fb);
            }
        var outward = Outward(f);
        for (var i = 0; i < nu; i++)
            for (var j = 0; j < nv; j++)
            {
                Vector3 p00 = grid[i, j], p10 = grid[i + 1, j], p11 = grid[i + 1, j + 1], p01 = grid[i, j + 1];
                if (!Finite(p00) || !Finite(p10) || !Finite(p11) || !Finite(p01)) continue;
                if (keep is not null)
                {
                    float ca = min.X + (max.X - min.X) * (i + 0.5f) / nu, cb = min.Y + (max.Y - min.Y) * (j + 0.5f) / nv;
                    if (!keep(ca, cb)) continue;
                }
                s.QuadToward(p00, p10, p11, p01, outward, uvs[i, j], uvs[i + 1, j], uvs[i + 1, j + 1], uvs[i, j + 1]);
            }
    }

    /// <summary>
    /// A domed lens on the body: <paramref name="outline"/> (t in 0..1 round the edge, relative to
    /// <paramref name="centre"/>) projected onto <paramref name="f"/>, standing <paramref name="lift"/> off the paint
    /// with a dome of <paramref name="bulge"/> and a short wall down to the paint.
    /// </summary>
    public void Lens(Layer layer, Facing f, Vector2 centre, Func<float, Vector2> outline, float lift, float bulge, float scale = 1f, int segments = 28)
    {
        var s = this[layer].NewGroup(55f);
        const int rings = 4;
        var pts = new Vector3[rings + 1, segments];
        var basePts = new Vector3[segments];
        for (var k = 0; k < segments; k++)
        {
            var o = outline(k / (float)segments) * scale;
            // An edge that runs off the body is pulled in to where the body still is.
            var reach = 1f;
            for (var i = 0; i < 12 && !Finite(On(f, centre.X + o.X * reach, centre.Y + o.Y * reach)); i++) reach *= 0.85f;
            o *= reach;
            for (var r = 0; r <= rings; r++)
            {
                var fr = r / (float)rings;
                var q = centre + o * fr;
                var n = NormalOn(f, q.X, q.Y);
                pts[r, k] = On(f, q.X, q.Y) + n * (lift + bulge * (1 - fr * fr));
            }
            var e = centre + o;
            basePts[k] = On(f, e.X, e.Y) - NormalOn(f, e.X, e.Y) * 0.005f;
        }
        var outward = Outward(f);
        var c = On(f, centre.X, centre.Y);
        for (var k = 0; k < segments; k++)
        {
            var k2 = (k + 1) % segments;
            for (var r = 0; r < rings; r++)
                s.QuadToward(pts[r, k], pts[r + 1, k], pts[r + 1, k2], pts[r, k2], outward);
        }
        s.NewGroup(20f);
        for (var k = 0; k < segments; k++)
        {
            var k2 = (k + 1) % segments;
            s.QuadAway(pts[rings, k], basePts[k], basePts[k2], pts[rings, k2], c);
        }
    }

    /// <summary>
    /// A lamp: a lens in <see cref="Layer.Lens"/> tinted <paramref name="lens"/>, and when <paramref name="glow"/> is set,
    /// the same shape a little proud of it in that glow layer (shown while the lamp is lit). Mirrored to −X when asked.
    /// </summary>
    public void Lamp(Facing f, Vector2 centre, Func<float, Vector2> outline, Color lens, Layer? glow, float lift = 0.012f, float bulge = 0.01f, bool mirror = true)
    {
        foreach (var side in mirror ? (ReadOnlySpan<float>)[1f, -1f] : [1f])
        {
            var fc = side > 0 ? f : MirrorFacing(f);
            var c = MirrorPoint(f, centre, side);
            Func<float, Vector2> o = side > 0 ? outline : t => MirrorPoint(f, outline(t), side);
            var lensSculpt = this[Layer.Lens];
            lensSculpt.Tint = lens;
            Lens(Layer.Lens, fc, c, o, lift, bulge);
            lensSculpt.Tint = Color.White;
            if (glow is { } g) Lens(g, fc, c, o, lift + 0.004f, bulge, 0.94f);
        }
    }

    /// <summary>A box (rounded when <paramref name="radius"/> &gt; 0), optionally turned, optionally with its mirror image across X = 0.</summary>
    public void Box(Layer layer, Vector3 centre, Vector3 size, float radius = 0f, Quaternion? rotation = null, bool mirror = false, Color? tint = null)
    {
        var mesh = radius > 0 ? MeshBuilder.RoundedBox(size, radius, 2) : MeshBuilder.Box(size);
        Add(layer, mesh, Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre), mirror, tint);
    }

    /// <summary>A cylinder from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Rod(Layer layer, Vector3 a, Vector3 b, float radius, int segments = 12, bool mirror = false, Color? tint = null, bool capped = true)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-5f) return;
        var mesh = MeshBuilder.Cylinder(radius, len, segments, capped);
        Add(layer, mesh, Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, d / len)) * Matrix4x4.CreateTranslation((a + b) * 0.5f), mirror, tint);
    }

    /// <summary>A lathe (profile of (radius, height)) whose axis runs from <paramref name="origin"/> along <paramref name="axis"/>.</summary>
    public void Turned(Layer layer, IReadOnlyList<Vector2> profile, Vector3 origin, Vector3 axis, int segments = 20, bool mirror = false, Color? tint = null)
    {
        var mesh = MeshBuilder.Lathe(profile, segments);
        Add(layer, mesh, Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, Vector3.Normalize(axis))) * Matrix4x4.CreateTranslation(origin), mirror, tint);
    }

    public void Add(Layer layer, Mesh mesh, Matrix4x4 transform, bool mirror = false, Color? tint = null)
    {
        var s = this[layer].NewGroup();
        var saved = s.Tint;
        if (tint is { } t) s.Tint = t;
        var first = s.TriangleCount;
        s.Add(mesh, transform);
        if (mirror) s.MirrorFrom(first);
        s.Tint = saved;
    }

    /// <summary>Runs <paramref name="build"/> on a layer and adds the mirror image of what it made.</summary>
    public void Mirrored(Layer layer, Action<Sculpt> build)
    {
        var s = this[layer];
        var first = s.TriangleCount;
        build(s);
        s.MirrorFrom(first);
    }

    /// <summary>
    /// Sweeps a closed cross-section along <paramref name="path"/>. Section point (a, b) lies a along
    /// cross(<paramref name="up"/>, tangent) and b along the up direction left after that; <paramref name="section"/>
    /// gives the section at each path point (all with the same point count). The ends are capped when asked.
    /// </summary>
    public void Sweep(Layer layer, IReadOnlyList<Vector3> path, Func<int, IReadOnlyList<Vector2>> section, Vector3 up, bool caps = true, float crease = 40f, bool mirror = false)
    {
        var s = this[layer];
        var first = s.TriangleCount;
        s.NewGroup(crease);
        var rings = new List<Vector3[]>();
        var centres = new List<Vector3>();
        for (var i = 0; i < path.Count; i++)
        {
            var t = Vector3.Normalize(path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)]);
            var side = Vector3.Normalize(Vector3.Cross(up, t));
            var u = Vector3.Cross(t, side);
            var sec = section(i);
            var ring = new Vector3[sec.Count];
            var c = Vector3.Zero;
            for (var j = 0; j < sec.Count; j++)
            {
                ring[j] = path[i] + side * sec[j].X + u * sec[j].Y;
                c += ring[j];
            }
            rings.Add(ring);
            centres.Add(c / sec.Count);
        }
        for (var i = 0; i + 1 < rings.Count; i++)
        {
            var inside = (centres[i] + centres[i + 1]) * 0.5f;
            Vector3[] r0 = rings[i], r1 = rings[i + 1];
            for (var j = 0; j < r0.Length; j++)
            {
                var k = (j + 1) % r0.Length;
                s.QuadAway(r0[j], r1[j], r1[k], r0[k], inside);
            }
        }
        if (caps)
        {
            foreach (var (ring, centre, dir) in (ReadOnlySpan<(Vector3[], Vector3, Vector3)>)[
                (rings[0], centres[0], path[0] - path[1]), (rings[^1], centres[^1], path[^1] - path[^2])])
            {
                s.NewGroup(10f);
                for (var j = 0; j < ring.Length; j++) s.TriToward(centre, ring[j], ring[(j + 1) % ring.Length], dir);
            }
        }
        if (mirror) s.MirrorFrom(first);
    }

    /// <summary>A rounded rectangle cross-section (half sizes, corner radius) for <see cref="Sweep"/>, centred or offset by <paramref name="centre"/>.</summary>
    public static Vector2[] SectionRect(float ha, float hb, float r, Vector2 centre = default, int steps = 3)
    {
        var pts = new List<Vector2>();
        r = MathF.Min(r, MathF.Min(ha, hb) * 0.99f);
        Vector2[] corners = [new(ha - r, hb - r), new(-ha + r, hb - r), new(-ha + r, -hb + r), new(ha - r, -hb + r)];
        for (var c = 0; c < 4; c++)
            for (var i = 0; i <= steps; i++)
            {
                var a = (c + i / (float)steps) * MathF.PI / 2;
                pts.Add(centre + corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        return [.. pts];
    }

    /// <summary>A circle cross-section for <see cref="Sweep"/>.</summary>
    public static Vector2[] SectionCircle(float radius, int points = 10) =>
        Enumerable.Range(0, points).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / points), MathF.Sin(i * MathF.Tau / points)) * radius).ToArray();

    /// <summary>An outline in the shape of an ellipse with half axes (rx, ry).</summary>
    public static Func<float, Vector2> Ellipse(float rx, float ry) =>
        t => new Vector2(MathF.Cos(t * MathF.Tau) * rx, MathF.Sin(t * MathF.Tau) * ry);

    /// <summary>A rounded rectangle of half size (hx, hy), corner radius <paramref name="r"/>, sheared by <paramref name="slant"/> (x moves by slant·y).</summary>
    public static Func<float, Vector2> RoundRect(float hx, float hy, float r, float slant = 0f)
    {
        r = MathF.Min(r, MathF.Min(hx, hy) * 0.999f);
        return t =>
        {
            // A superellipse-like walk: the ray at angle t hits the rounded rectangle.
            var a = t * MathF.Tau;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float lo = 0, hi = hx + hy;
            for (var i = 0; i < 24; i++)
            {
                var m = (lo + hi) * 0.5f;
                var p = dir * m;
                var q = new Vector2(MathF.Max(MathF.Abs(p.X) - (hx - r), 0), MathF.Max(MathF.Abs(p.Y) - (hy - r), 0));
                if (q.Length() <= r) lo = m;
                else hi = m;
            }
            var e = dir * lo;
            return new Vector2(e.X + slant * e.Y, e.Y);
        };
    }

    /// <summary>A closed polygon outline (points round the centre, counter-clockwise), walked evenly by corner count.</summary>
    public static Func<float, Vector2> Polygon(params Vector2[] corners) => t =>
    {
        var f = t * corners.Length;
        var i = (int)MathF.Floor(f) % corners.Length;
        return Vector2.Lerp(corners[i], corners[(i + 1) % corners.Length], f - MathF.Floor(f));
    };

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    public Mesh ToMesh(Layer layer, string name) => this[layer].ToMesh(name);

    private static Facing MirrorFacing(Facing f) => f switch
    {
        Facing.Right => Facing.Left,
        Facing.Left => Facing.Right,
        _ => f,
    };

    /// <summary>The coordinates of the mirror image (x → −x) of a point named on <paramref name="f"/>.</summary>
    private static Vector2 MirrorPoint(Facing f, Vector2 p, float side) =>
        side > 0 || f is Facing.Right or Facing.Left ? p : p with { X = -p.X };

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
