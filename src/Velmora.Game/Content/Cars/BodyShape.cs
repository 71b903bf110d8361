using System.Numerics;

namespace Velmora.Game.Content.Cars;

/// <summary>A wheel opening cut into the underside of the body: a circle around the wheel centre (z, y), metres.</summary>
internal readonly record struct Arch(float Z, float CenterY, float Radius);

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
    public IReadOnlyList<Arch> Arches { get; init; } = [];

    /// <summary>Right half of the section at <paramref name="z"/>, from the bottom centre (x = 0) round to the top centre.</summary>
    public Vector2[] HalfSection(float z)
    {
        var pts = new Vector2[Quarter * 2 + 1];
        float yb = Bottom[z], yt = Top[z], a = HalfWidth[z];
        var yc = yb + (yt - yb) * Waist[z];
        float nl = LowerRound[z], nu = UpperRound[z], tumble = Tumble[z];
        var arch = ArchHeight(z);
        var el = 2f / nl;
        // Over a wheel the lower quarter starts where it meets the arch ceiling, so the flank keeps its shape and its points.
        var lifted = arch > yb + 1e-4f && arch < yc;
        var tArch = lifted ? -MathF.Asin(MathF.Pow((yc - arch) / (yc - yb), 1f / el)) : 0f;
        const int flat = 3;
        for (var i = 0; i <= Quarter * 2; i++)
        {
            var t = (i / (float)(Quarter * 2) - 0.5f) * MathF.PI; // −90° at the bottom, +90° at the top
            if (lifted && i < Quarter)
            {
                if (i < flat)
                {
                    pts[i] = new Vector2(a * MathF.Pow(MathF.Cos(tArch), el) * i / flat, arch);
                    continue;
                }
                t = tArch * (1f - (i - flat) / (float)(Quarter - flat));
            }
            var c = MathF.Max(MathF.Cos(t), 0f);
            var s = MathF.Sin(t);
            Vector2 p;
            if (s < 0)
                p = new Vector2(a * MathF.Pow(c, el), yc - (yc - yb) * MathF.Pow(-s, el));
            else
            {
                var e = 2f / nu;
                p = new Vector2(a * (1f - tumble * s) * MathF.Pow(c, e), yc + (yt - yc) * MathF.Pow(s, e));
            }
            if (i == 0 || i == Quarter * 2) p.X = 0;
            if (p.Y < arch) p.Y = arch;
            pts[i] = p;
        }
        return pts;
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

    /// <summary>Half width of the body at height <paramref name="y"/> of station <paramref name="z"/>; NaN above or below it.</summary>
    public float SurfaceX(float z, float y)
    {
        if (z > FrontZ || z < RearZ) return float.NaN;
        var pts = HalfSection(z);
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
        var pts = HalfSection(z);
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
        var sx = SurfaceX(z, y);
        return !float.IsNaN(sx) && MathF.Abs(x) <= sx;
    }

    /// <summary>Z of the front (or, with <paramref name="rear"/>, the back) surface at (x, y): the first station met walking in from that end.</summary>
    public float EndSurfaceZ(float x, float y, bool rear = false)
    {
        const float step = 0.005f;
        var length = MathF.Min(FrontZ - RearZ, 1.6f);
        var sign = rear ? 1f : -1f;
        var end = rear ? RearZ : FrontZ;
        for (var d = 0f; d < length; d += step)
        {
            if (!Contains(x, y, end + sign * d)) continue;
            if (d == 0) return end;
            // The surface lies between the last outside step and this one.
            float outside = d - step, inside = d;
            for (var i = 0; i < 8; i++)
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
        s.NewGroup(38f);
        under.NewGroup(38f);
        for (var i = 0; i + 1 < rings.Count; i++)
        {
            Vector3[] r0 = rings[i], r1 = rings[i + 1];
            var wall = zs[i + 1] - zs[i] < 0.002f;
            // The ring runs up the right side and down the left, so this corner order faces outwards, walls of the arches included.
            for (var j = 0; j < r0.Length; j++)
            {
                var k = (j + 1) % r0.Length;
                var n = Vector3.Cross(r0[k] - r0[j], r1[k] - r0[j]);
                var down = n.LengthSquared() > 1e-14f && Vector3.Normalize(n).Y < -0.6f;
                (wall || down ? under : s).Quad(r0[j], r0[k], r1[k], r1[j],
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
