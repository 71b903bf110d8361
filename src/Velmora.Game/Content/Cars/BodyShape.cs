using System.Numerics;

namespace Velmora.Game.Content.Cars;

/// <summary>
/// A wheel well cut into the underside of the body: a circle around the wheel centre (z, y), from the flank in to
/// <paramref name="InnerX"/> (0: across the whole width). Metres.
/// </summary>
internal readonly record struct Arch(float Z, float CenterY, float Radius, float InnerX = 0f);

/// <summary>
/// The lower body of a car as a loft along Z: at every station a rounded cross-section between an underside and a top
/// line, its widest point at <see cref="Waist"/> of the height. Each half of the section is a superellipse quarter
/// (exponent 2 is round, 5 is boxy); <see cref="Tumble"/> pulls the top edge in. Wheel arches lift the underside to a
/// circle over each wheel, which opens the wheel well through the whole width. All lengths in metres.
/// </summary>
internal sealed class BodyShape
{
    /// <summary>Points per quarter of the cross-section.</summary>
    public const int Quarter = 9;

    public required float FrontZ { get; init; }
    public required float RearZ { get; init; }

    /// <summary>Height of the top centre line (bonnet, belt, boot) along Z.</summary>
    public required Curve Top { get; init; }

    /// <summary>Height of the underside away from the arches.</summary>
    public required Curve Bottom { get; init; }

    /// <summary>Half the width at the waist along Z.</summary>
    public required Curve HalfWidth { get; init; }

    public Curve Waist { get; init; } = Curve.Constant(0.45f);
    public Curve UpperRound { get; init; } = Curve.Constant(3f);
    public Curve LowerRound { get; init; } = Curve.Constant(4f);
    public Curve Tumble { get; init; } = Curve.Constant(0.1f);

    /// <summary>How far the middle of the top sinks below <see cref="Top"/>: a bonnet lying between raised wings.</summary>
    public Curve Valley { get; init; } = Curve.Constant(0f);
    public IReadOnlyList<Arch> Arches { get; init; } = [];

    // Placing parts asks for the same stations again and again (surface walks step evenly from the ends).
    private readonly Dictionary<float, Vector2[]> sections = [];

    /// <summary>Right half of the section at <paramref name="z"/>, from the bottom centre (x = 0) round to the top centre. Do not change the array.</summary>
    public Vector2[] HalfSection(float z)
    {
        if (sections.TryGetValue(z, out var cached)) return cached;
        if (sections.Count > 200_000) sections.Clear();
        return sections[z] = MakeHalfSection(z);
    }

    /// <summary>The section for surface queries, on a millimetre grid so that nearby queries share sections.</summary>
    private Vector2[] QuerySection(float z) => HalfSection(Math.Clamp(MathF.Round(z * 1000f) / 1000f, RearZ, FrontZ));

    private Vector2[] MakeHalfSection(float z)
    {
        var pts = new Vector2[Quarter * 2 + 1];
        float yb = Bottom[z], yt = Top[z], a = HalfWidth[z];
        var yc = yb + (yt - yb) * Waist[z];
        float nl = LowerRound[z], nu = UpperRound[z], tumble = Tumble[z], valley = Valley[z];
        var arch = ArchHeight(z);
        var el = 2f / nl;
        for (var i = 0; i <= Quarter * 2; i++)
        {
            var t = (i / (float)(Quarter * 2) - 0.5f) * MathF.PI; // −90° at the bottom, +90° at the top
            pts[i] = Point(t);
        }
        pts[0].X = 0;
        pts[^1].X = 0;
        if (arch <= yb + 1e-4f) return pts;
        // Over a wheel only the points below the arch ceiling move: part of them along the ceiling, the rest up the
        // flank to where the ceiling meets it, so the flank above keeps the very points of its neighbours. With an
        // inner edge the well is a box: the floor runs out to the inner wall, which rises to the ceiling.
        // Never past the inner edge on the way back over the top: a bonnet lower than the wheel tops stays whole.
        var inner = ArchInner(z);
        var m = 0;
        while (m < pts.Length - 1 && pts[m].Y < arch && (m <= Quarter || pts[m].X > inner)) m++;
        if (m == 0) return pts;
        float lo = -MathF.PI / 2, hi = (m / (float)(Quarter * 2) - 0.5f) * MathF.PI;
        var tKeep = hi;
        for (var k = 0; k < 24; k++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Point(mid).Y < arch) lo = mid;
            else hi = mid;
        }
        var tArch = hi;
        var xArch = Point(tArch).X;
        if (inner > 0.05f && inner < xArch - 0.05f && m >= 5)
        {
            // Floor height at the inner wall, on the section's own underside.
            float a0 = -MathF.PI / 2, a1 = 0f;
            for (var k = 0; k < 24; k++)
            {
                var mid = (a0 + a1) * 0.5f;
                if (Point(mid).X < inner) a0 = mid;
                else a1 = mid;
            }
            var floor = MathF.Min(Point(a1).Y, arch);
            var ceiling = m - 2; // points 0..ceiling−1 are floor, wall and ceiling; the rest climb the flank
            pts[0] = new Vector2(0, yb);
            pts[1] = new Vector2(inner, floor);
            for (var i = 2; i < ceiling; i++) pts[i] = new Vector2(inner + (xArch - inner) * (i - 2) / (ceiling - 2), arch);
            for (var i = ceiling; i < m; i++) pts[i] = Point(tArch + (tKeep - tArch) * (i - ceiling) / (m - ceiling));
            return pts;
        }
        var f = (m + 1) / 2;
        for (var i = 0; i < m; i++)
            pts[i] = i < f ? new Vector2(xArch * i / f, arch) : Point(tArch + (tKeep - tArch) * (i - f) / (m - f));
        return pts;

        Vector2 Point(float t)
        {
            var c = MathF.Max(MathF.Cos(t), 0f);
            var sn = MathF.Sin(t);
            if (sn < 0) return new Vector2(a * MathF.Pow(c, el), yc - (yc - yb) * MathF.Pow(-sn, el));
            var e = 2f / nu;
            var x = a * (1f - tumble * sn) * MathF.Pow(c, e);
            var y = yc + (yt - yc) * MathF.Pow(sn, e);
            if (valley > 0)
            {
                var xf = Math.Clamp(x / (a * (1f - tumble)), 0f, 1f);
                y -= valley * sn * sn * (1f - xf * xf) * (1f - xf * xf);
            }
            return new Vector2(x, y);
        }
    }

    /// <summary>Height of the arch ceilings at <paramref name="z"/>, or −∞ away from every wheel.</summary>
    public float ArchHeight(float z)
    {
        var h = float.NegativeInfinity;
        foreach (var a in Arches)
        {
            var d = z - a.Z;
            if (MathF.Abs(d) < a.Radius) h = MathF.Max(h, a.CenterY + MathF.Sqrt(a.Radius * a.Radius - d * d));
        }
        return h;
    }

    /// <summary>Inner edge of the wheel well at <paramref name="z"/> (0: none, or across the whole width).</summary>
    public float ArchInner(float z)
    {
        foreach (var a in Arches)
            if (MathF.Abs(z - a.Z) < a.Radius) return a.InnerX;
        return 0f;
    }

    /// <summary>Half width of the body at height <paramref name="y"/> of station <paramref name="z"/>; NaN above or below it.</summary>
    public float SurfaceX(float z, float y)
    {
        if (z > FrontZ || z < RearZ) return float.NaN;
        var pts = QuerySection(z);
        var best = float.NaN;
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            Vector2 p = pts[i], q = pts[i + 1];
            if ((y < p.Y || y > q.Y) && (y < q.Y || y > p.Y)) continue;
            var t = MathF.Abs(q.Y - p.Y) < 1e-6f ? 0.5f : (y - p.Y) / (q.Y - p.Y);
            var x = p.X + (q.X - p.X) * t;
            if (float.IsNaN(best) || x > best) best = x;
        }
        return best;
    }

    /// <summary>Height of the top surface at lateral <paramref name="x"/> of station <paramref name="z"/>; NaN beside the body.</summary>
    public float SurfaceY(float z, float x)
    {
        if (z > FrontZ || z < RearZ) return float.NaN;
        var pts = QuerySection(z);
        x = MathF.Abs(x);
        for (var i = pts.Length - 1; i > Quarter; i--)
        {
            Vector2 p = pts[i], q = pts[i - 1]; // from the top centre outwards
            if (x < p.X || x > q.X) continue;
            var t = MathF.Abs(q.X - p.X) < 1e-6f ? 0f : (x - p.X) / (q.X - p.X);
            return p.Y + (q.Y - p.Y) * t;
        }
        return float.NaN;
    }

    public bool Contains(float x, float y, float z)
    {
        // Cheap answers first: beside, above or (away from the wheels) below the station.
        if (z > FrontZ || z < RearZ || MathF.Abs(x) > HalfWidth[z] || y > Top[z]) return false;
        if (y < Bottom[z] && ArchHeight(z) == float.NegativeInfinity) return false;
        var sx = SurfaceX(z, y);
        return !float.IsNaN(sx) && MathF.Abs(x) <= sx;
    }

    /// <summary>Z of the front (or, with <paramref name="rear"/>, the back) surface at (x, y): the first station met walking in from that end.</summary>
    public float EndSurfaceZ(float x, float y, bool rear = false)
    {
        const float step = 0.015f;
        // Lamps and grilles sit near the ends: a point that meets no surface within this reach is off the body.
        var length = MathF.Min(FrontZ - RearZ, 0.7f);
        var sign = rear ? 1f : -1f;
        var end = rear ? RearZ : FrontZ;
        for (var d = 0f; d < length; d += step)
        {
            if (!Contains(x, y, end + sign * d)) continue;
            if (d == 0) return end;
            // The surface lies between the last outside step and this one.
            float outside = d - step, inside = d;
            for (var i = 0; i < 10; i++)
            {
                var m = (outside + inside) * 0.5f;
                if (Contains(x, y, end + sign * m)) inside = m;
                else outside = m;
            }
            return end + sign * inside;
        }
        return float.NaN;
    }

    /// <summary>Stations along Z: even steps, finer at the ends and over the arches, a pair at each arch edge for a clean wall.</summary>
    public List<float> Stations(float step = 0.06f)
    {
        var zs = new List<float>();
        for (var z = RearZ; z < FrontZ; z += step) zs.Add(z);
        foreach (var end in (ReadOnlySpan<float>)[FrontZ, RearZ])
            for (var d = 0f; d < 0.2f; d += 0.02f) zs.Add(end == FrontZ ? FrontZ - d : RearZ + d);
        zs.Add(FrontZ);
        foreach (var a in Arches)
        {
            zs.Add(a.Z - a.Radius - 0.0005f);
            zs.Add(a.Z + a.Radius + 0.0005f);
            for (var i = 0; i <= 16; i++) zs.Add(a.Z - a.Radius + 0.001f + (2 * a.Radius - 0.002f) * i / 16f);
        }
        zs.RemoveAll(z => z < RearZ || z > FrontZ);
        zs.Sort();
        for (var i = zs.Count - 1; i > 0; i--)
            if (zs[i] - zs[i - 1] < 0.0003f) zs.RemoveAt(i);
        return zs;
    }

    /// <summary>
    /// Lofts the body into <paramref name="s"/>, with flat caps at both ends; the underside and the wheel wells
    /// (faces turned down, and the walls at the arch edges) go to <paramref name="under"/>.
    /// </summary>
    public void Loft(Sculpt s, Sculpt under)
    {
        var zs = Stations();
        var rings = zs.Select(Ring).ToList();
        var arches = zs.Select(ArchHeight).ToArray();
        s.NewGroup(38f);
        under.NewGroup(38f);
        for (var i = 0; i + 1 < rings.Count; i++)
        {
            Vector3[] r0 = rings[i], r1 = rings[i + 1];
            // The pair of stations at an arch edge: only the part below the ceiling is the well's wall.
            var edge = zs[i + 1] - zs[i] < 0.002f;
            var ceiling = MathF.Max(arches[i], arches[i + 1]);
            // The ring runs up the right side and down the left, so this corner order faces outwards, walls of the arches included.
            for (var j = 0; j < r0.Length; j++)
            {
                var k = (j + 1) % r0.Length;
                var n = Vector3.Cross(r0[k] - r0[j], r1[k] - r0[j]);
                var down = n.LengthSquared() > 1e-14f && Vector3.Normalize(n).Y < -0.6f;
                var well = arches[i] > float.NegativeInfinity && arches[i + 1] > float.NegativeInfinity
                    && MathF.Max(MathF.Max(r0[j].Y, r0[k].Y), MathF.Max(r1[j].Y, r1[k].Y)) <= MathF.Min(arches[i], arches[i + 1]) + 0.002f;
                var wall = edge && MathF.Min(MathF.Min(r0[j].Y, r0[k].Y), MathF.Min(r1[j].Y, r1[k].Y)) < ceiling - 0.001f;
                (wall || down || well ? under : s).Quad(r0[j], r0[k], r1[k], r1[j],
                    new(j / (float)r0.Length, zs[i]), new(k / (float)r0.Length, zs[i]), new(k / (float)r0.Length, zs[i + 1]), new(j / (float)r0.Length, zs[i + 1]));
            }
        }
        foreach (var (ring, dir) in (ReadOnlySpan<(Vector3[], float)>)[(rings[^1], 1f), (rings[0], -1f)])
        {
            s.NewGroup(10f);
            var c = new Vector3(0, Centre(ring), ring[0].Z);
            for (var j = 0; j < ring.Length; j++)
                s.TriToward(c, ring[j], ring[(j + 1) % ring.Length], new Vector3(0, 0, dir));
        }
    }

    /// <summary>The closed section at <paramref name="z"/>: the right half, then the left half back down.</summary>
    public Vector3[] Ring(float z)
    {
        var half = HalfSection(z);
        var ring = new List<Vector3>(half.Length * 2);
        foreach (var p in half) ring.Add(new Vector3(p.X, p.Y, z));
        for (var i = half.Length - 2; i > 0; i--) ring.Add(new Vector3(-half[i].X, half[i].Y, z));
        return [.. ring];
    }

    private static float Centre(Vector3[] ring)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in ring)
        {
            lo = MathF.Min(lo, p.Y);
            hi = MathF.Max(hi, p.Y);
        }
        return (lo + hi) * 0.5f;
    }
}
