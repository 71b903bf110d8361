using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>Small parts most cars share: number plates, mirrors, panel gaps, sills, exhausts, and an interior seen through the glass. Metres.</summary>
internal static class Fittings
{
    public static readonly Color Black = new(0.05f, 0.05f, 0.055f);
    public static readonly Color Charcoal = new(0.13f, 0.13f, 0.14f);
    public static readonly Color PlateWhite = new(0.92f, 0.92f, 0.88f);
    public static readonly Color TailRed = new(0.55f, 0.04f, 0.04f);
    public static readonly Color Amber = new(0.95f, 0.55f, 0.08f);
    public static readonly Color HeadClear = new(0.66f, 0.7f, 0.76f);
    public static readonly Color ReverseClear = new(0.8f, 0.8f, 0.82f);

    /// <summary>A number plate on the nose or the tail, centred at (0, <paramref name="y"/>).</summary>
    public static void Plate(CarKit k, Facing f, float y, float halfWidth = 0.26f, float halfHeight = 0.06f)
    {
        var s = k[Layer.Trim];
        s.Tint = Black;
        k.Patch(Layer.Trim, f, new(-halfWidth - 0.01f, y - halfHeight - 0.01f), new(halfWidth + 0.01f, y + halfHeight + 0.01f), 6, 2, 0.003f);
        s.Tint = PlateWhite;
        k.Patch(Layer.Trim, f, new(-halfWidth, y - halfHeight), new(halfWidth, y + halfHeight), 6, 2, 0.006f);
        s.Tint = Color.White;
    }

    /// <summary>A dark patch (grille, intake, vent) on a face of the body.</summary>
    public static void Dark(CarKit k, Facing f, Vector2 min, Vector2 max, float lift = 0.004f, Color? tint = null, bool mirror = false, int nu = 8, int nv = 3)
    {
        var s = k[Layer.Trim];
        s.Tint = tint ?? Black;
        k.Patch(Layer.Trim, f, min, max, nu, nv, lift);
        if (mirror)
        {
            if (f is Facing.Right or Facing.Left) k.Patch(Layer.Trim, f == Facing.Right ? Facing.Left : Facing.Right, min, max, nu, nv, lift);
            else k.Patch(Layer.Trim, f, new(-max.X, min.Y), new(-min.X, max.Y), nu, nv, lift);
        }
        s.Tint = Color.White;
    }

    /// <summary>A rounded dark opening (intake, vent, grille) on a face of the body, mirrored to −X when asked.</summary>
    public static void Intake(CarKit k, Facing f, Vector2 centre, Func<float, Vector2> outline, bool mirror = true, Color? tint = null)
    {
        var s = k[Layer.Trim];
        s.Tint = tint ?? Black;
        foreach (var side in mirror ? (ReadOnlySpan<float>)[1f, -1f] : [1f])
        {
            var face = side > 0 ? f : f switch { Facing.Right => Facing.Left, Facing.Left => Facing.Right, _ => f };
            var flip = side < 0 && f is not (Facing.Right or Facing.Left);
            var c = flip ? centre with { X = -centre.X } : centre;
            Func<float, Vector2> o = flip ? t => outline(t) with { X = -outline(t).X } : outline;
            k.Lens(Layer.Trim, face, c, o, 0.003f, 0f);
        }
        s.Tint = Color.White;
    }

    /// <summary>A headlamp: a smoked housing with a clear lens inside it, the lens lit by the headlights. Mirrored.</summary>
    public static void HeadLamp(CarKit k, Facing f, Vector2 centre, Func<float, Vector2> outline, float inner = 0.72f)
    {
        k.Lamp(f, centre, outline, new Color(0.16f, 0.17f, 0.19f), null, lift: 0.008f, bulge: 0.006f);
        k.Lamp(f, centre, t => outline(t) * inner, HeadClear, Layer.HeadGlow, lift: 0.016f, bulge: 0.008f);
    }

    /// <summary>Horizontal bars across a grille area on the nose, in chrome or trim.</summary>
    public static void GrilleBars(CarKit k, Vector2 min, Vector2 max, int bars, Layer layer, Color tint, float lift = 0.012f)
    {
        var s = k[layer];
        s.Tint = tint;
        for (var i = 0; i < bars; i++)
        {
            var y = min.Y + (max.Y - min.Y) * (i + 0.5f) / bars;
            var h = (max.Y - min.Y) / bars * 0.35f;
            k.Patch(layer, Facing.Front, new(min.X, y - h), new(max.X, y + h), 8, 1, lift);
        }
        s.Tint = Color.White;
    }

    /// <summary>A panel gap line down both flanks at <paramref name="z"/>, from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    public static void Gap(CarKit k, float z, float y0, float y1)
    {
        var s = k[Layer.Trim];
        s.Tint = Black;
        foreach (var f in (ReadOnlySpan<Facing>)[Facing.Right, Facing.Left])
            k.Patch(Layer.Trim, f, new(z - 0.004f, y0), new(z + 0.004f, y1), 1, 6, 0.0015f);
        s.Tint = Color.White;
    }

    /// <summary>Door handles on both flanks.</summary>
    public static void Handles(CarKit k, float z, float y, Layer layer = Layer.Chrome, Color? tint = null)
    {
        var s = k[layer];
        s.Tint = tint ?? Color.White;
        foreach (var f in (ReadOnlySpan<Facing>)[Facing.Right, Facing.Left])
            k.Patch(layer, f, new(z - 0.1f, y - 0.012f), new(z + 0.1f, y + 0.012f), 3, 1, 0.008f);
        s.Tint = Color.White;
    }

    /// <summary>A dark sill strip along the bottom of both flanks.</summary>
    public static void Sill(CarKit k, float z0, float z1, float y0, float y1)
    {
        var s = k[Layer.Trim];
        s.Tint = Charcoal;
        foreach (var f in (ReadOnlySpan<Facing>)[Facing.Right, Facing.Left])
            k.Patch(Layer.Trim, f, new(z0, y0), new(z1, y1), 10, 2, 0.004f);
        s.Tint = Color.White;
    }

    /// <summary>Door mirrors: a painted housing on a black stalk at the foot of the A pillar (cabin station <paramref name="z"/>), with a dark glass face.</summary>
    public static void Mirrors(CarKit k, float z, Vector3 size, float rise = 0.07f)
    {
        if (k.Design.Cabin is not { } cab) return;
        var x = cab.FootHalfWidth(k.Body, z);
        var y = cab.ShoulderY(k.Body, z) + rise;
        var body = k[Layer.Body];
        var trim = k[Layer.Trim];
        body.Measured = trim.Measured = false;
        var centre = new Vector3(x + 0.05f + size.X * 0.5f, y, z);
        k.Box(Layer.Body, centre, size, MathF.Min(size.Y, size.Z) * 0.4f, mirror: true);
        k.Box(Layer.Trim, centre + new Vector3(0.005f, 0, -size.Z * 0.5f), new Vector3(size.X * 0.85f, size.Y * 0.75f, 0.01f), 0.004f, mirror: true, tint: Charcoal);
        k.Box(Layer.Trim, new Vector3(x + 0.02f, y - size.Y * 0.2f, z + 0.01f), new Vector3(0.12f, 0.035f, 0.05f), 0.01f, mirror: true, tint: Black);
        body.Measured = trim.Measured = true;
    }

    /// <summary>A round exhaust tip pointing back out of the tail at (x, y); mirrored when asked.</summary>
    public static void Exhaust(CarKit k, float x, float y, float radius, bool mirror = false, float length = 0.14f)
    {
        var z = k.Body.EndSurfaceZ(x, y + radius * 1.5f, rear: true);
        if (float.IsNaN(z)) z = k.Body.RearZ;
        z -= 0.04f;
        k.Turned(Layer.Chrome, [new(radius * 0.8f, 0), new(radius, 0.01f), new(radius, length), new(radius * 0.82f, length), new(radius * 0.82f, 0.02f)],
            new Vector3(x, y, z + length), -Vector3.UnitZ, 16, mirror);
        k.Box(Layer.Trim, new Vector3(x, y, z + length - 0.02f), new Vector3(radius * 1.6f, radius * 1.6f, 0.01f), mirror: mirror, tint: Black);
    }

    /// <summary>
    /// What shows through the glass: a dark floor over the body top inside the cabin, a dashboard, seat backs with
    /// head rests in each row, and a steering wheel on the left.
    /// </summary>
    public static void Interior(CarKit k, float dashZ, float[] rows, float seatHalfSpread = 0.36f, float seatHeight = 0.34f, bool bench = false, bool headrests = true)
    {
        if (k.Design.Cabin is not { } cab) return;
        var s = k[Layer.Trim];
        s.Tint = new Color(0.09f, 0.085f, 0.08f);
        var wMax = cab.FootHalfWidth(k.Body, (cab.ZR1 + cab.ZR2) / 2);
        k.Patch(Layer.Trim, Facing.Top, new(-wMax, cab.ZC + 0.02f), new(wMax, cab.ZA - 0.02f), 8, 12, 0.02f,
            keep: (x, z) => MathF.Abs(x) < cab.FootHalfWidth(k.Body, z) - 0.03f && cab.RoofY(k.Body, z) - cab.FootY(k.Body, z) > 0.12f);
        var belt = cab.FootY(k.Body, dashZ);
        var w = cab.FootHalfWidth(k.Body, dashZ) - 0.02f;
        s.Tint = new Color(0.1f, 0.1f, 0.11f);
        k.Box(Layer.Trim, new Vector3(0, belt + 0.03f, dashZ), new Vector3(w * 1.9f, 0.1f, 0.32f), 0.04f);
        var seat = new Color(0.16f, 0.14f, 0.13f);
        foreach (var z in rows)
        {
            // Seat backs stand from inside the body to just under the roof, so only their tops show.
            var foot = cab.FootY(k.Body, z);
            var top = MathF.Min(foot + seatHeight, cab.RoofY(k.Body, z) - 0.13f);
            var bottom = foot - 0.2f;
            if (bench)
                k.Box(Layer.Trim, new Vector3(0, (top + bottom) / 2, z), new Vector3(seatHalfSpread * 2 + 0.42f, top - bottom, 0.14f), 0.05f, tint: seat);
            else
            {
                k.Box(Layer.Trim, new Vector3(seatHalfSpread, (top + bottom) / 2, z), new Vector3(0.46f, top - bottom, 0.14f), 0.05f, mirror: true, tint: seat);
                if (headrests) k.Box(Layer.Trim, new Vector3(seatHalfSpread, top + 0.06f, z - 0.02f), new Vector3(0.24f, 0.12f, 0.1f), 0.04f, mirror: true, tint: seat);
            }
        }
        var wheelAt = new Vector3(-seatHalfSpread, belt + 0.16f, dashZ - 0.25f);
        s.Tint = Black;
        k.Turned(Layer.Trim, Ring(0.17f, 0.018f), wheelAt, new Vector3(0, 0.45f, -1f), 18);
        s.Tint = Color.White;
    }

    /// <summary>
    /// A free-standing round lamp: a chrome bucket behind a domed lens facing along <paramref name="axis"/>, and the
    /// lens again in <paramref name="glow"/> when set. Mirrored to −X when asked.
    /// </summary>
    public static void RoundLamp(CarKit k, Vector3 at, Vector3 axis, float radius, float depth, Color lens, Layer? glow, bool mirror = true, Layer bucket = Layer.Chrome)
    {
        k.Turned(bucket, [new(radius * 0.5f, -depth), new(radius * 0.95f, -depth * 0.45f), new(radius * 1.1f, -0.01f), new(radius * 1.12f, 0.004f), new(radius * 0.98f, 0.012f)], at, axis, 22, mirror);
        var lensSculpt = k[Layer.Lens];
        lensSculpt.Tint = lens;
        k.Turned(Layer.Lens, [new(radius, 0.006f), new(radius * 0.75f, 0.02f), new(radius * 0.35f, 0.028f), new(0f, 0.03f)], at, axis, 22, mirror);
        lensSculpt.Tint = Color.White;
        if (glow is { } g)
            k.Turned(g, [new(radius * 1.01f, 0.009f), new(radius * 0.76f, 0.024f), new(radius * 0.36f, 0.032f), new(0f, 0.034f)], at, axis, 22, mirror);
    }

    /// <summary>A round bar through <paramref name="points"/> (bumpers, trim strips, exhaust pipes).</summary>
    public static void Bar(CarKit k, Layer layer, Vector3[] points, float radius, bool mirror = false, Vector3? up = null, Color? tint = null)
    {
        var s = k[layer];
        var saved = s.Tint;
        if (tint is { } t) s.Tint = t;
        var circle = CarKit.SectionCircle(radius, 10);
        k.Sweep(layer, Smooth(points, 4), _ => circle, up ?? Vector3.UnitY, caps: true, crease: 60f, mirror: mirror);
        s.Tint = saved;
    }

    /// <summary>A flat blade bar (half height <paramref name="halfHeight"/>, half depth <paramref name="halfDepth"/>) through <paramref name="points"/>.</summary>
    public static void Blade(CarKit k, Layer layer, Vector3[] points, float halfHeight, float halfDepth, bool mirror = false, Color? tint = null)
    {
        var s = k[layer];
        var saved = s.Tint;
        if (tint is { } t) s.Tint = t;
        var sec = CarKit.SectionRect(halfDepth, halfHeight, MathF.Min(halfDepth, halfHeight) * 0.8f);
        k.Sweep(layer, Smooth(points, 4), _ => sec, Vector3.UnitY, caps: true, crease: 50f, mirror: mirror);
        s.Tint = saved;
    }

    /// <summary>A rear wing: an airfoil across the car at height <paramref name="y"/> and station <paramref name="z"/>, end plates and two struts down to the deck.</summary>
    public static void Wing(CarKit k, float z, float y, float halfSpan, float chord, float thickness, float strutX, Layer layer = Layer.Body)
    {
        // Airfoil section in (−z, y): round nose at the front, thin trailing edge behind, a little nose-down.
        var foil = new List<Vector2>();
        for (var i = 0; i <= 10; i++)
        {
            var x = 1f - MathF.Cos(i / 10f * MathF.PI / 2);
            foil.Add(new Vector2(-chord / 2 + x * chord, thickness * 0.5f * Thick(x) + 0.04f * chord * x));
        }
        for (var i = 9; i >= 1; i--)
        {
            var x = 1f - MathF.Cos(i / 10f * MathF.PI / 2);
            foil.Add(new Vector2(-chord / 2 + x * chord, -thickness * 0.25f * Thick(x) + 0.04f * chord * x));
        }
        k.Sweep(layer, [new(-halfSpan, y, z), new(halfSpan, y, z)], _ => foil, Vector3.UnitY, caps: true, crease: 30f);
        k.Box(Layer.Trim, new Vector3(halfSpan + 0.01f, y + 0.01f, z - 0.02f), new Vector3(0.02f, 0.13f, chord * 1.1f), 0.01f, mirror: true, tint: Charcoal);
        var deck = k.Body.SurfaceY(z, strutX);
        if (float.IsNaN(deck)) deck = k.Body.Top[z];
        k.Box(Layer.Trim, new Vector3(strutX, (deck + y) / 2, z + 0.02f), new Vector3(0.03f, y - deck + 0.04f, chord * 0.45f), 0.008f, mirror: true, tint: Charcoal);

        static float Thick(float x) => 2.2f * MathF.Sqrt(MathF.Max(x, 0f)) * (1f - x) + 0.05f;
    }

    /// <summary>A bonnet scoop: a raised painted hump on the top surface with a dark mouth facing forward.</summary>
    public static void Scoop(CarKit k, float zFront, float length, float halfWidth, float height, Layer layer = Layer.Body, bool mouth = true)
    {
        var path = new List<Vector3>();
        for (var i = 0; i <= 8; i++)
        {
            var z = zFront - length * i / 8f;
            path.Add(new Vector3(0, k.Body.SurfaceY(z, 0) - 0.02f, z));
        }
        k.Sweep(layer, path, i =>
        {
            // Tall at the mouth, fading into the bonnet at the back.
            var h = height * (i == 0 ? 1f : MathF.Max(0.05f, 1f - MathF.Pow(i / 8f, 1.6f))) + 0.02f;
            return CarKit.SectionRect(halfWidth * (1f - 0.15f * i / 8f), h / 2, MathF.Min(0.05f, h / 2.2f), new Vector2(0, h / 2), 2);
        }, Vector3.UnitY, caps: true, crease: 45f);
        if (!mouth) return;
        var mouthY = k.Body.SurfaceY(zFront, 0);
        k.Box(Layer.Trim, new Vector3(0, mouthY + height * 0.5f, zFront + 0.004f), new Vector3(halfWidth * 1.6f, height * 0.7f, 0.01f), 0.01f, tint: Black);
    }

    /// <summary>
    /// A wing over a wheel or a running board: a half-round section (flat side down, <paramref name="halfWidth"/> across,
    /// <paramref name="thickness"/> of the way along tall) swept along <paramref name="path"/>, on both sides of the car.
    /// </summary>
    public static void Fender(CarKit k, Layer layer, Vector3[] path, float halfWidth, Func<float, float> thickness, Color? tint = null)
    {
        var s = k[layer];
        var saved = s.Tint;
        if (tint is { } t) s.Tint = t;
        var pts = Smooth(path, 4);
        k.Sweep(layer, pts, i =>
        {
            var h = thickness(i / (float)(pts.Length - 1));
            var sec = new Vector2[9];
            for (var j = 0; j < 9; j++)
            {
                var a = j / 8f * MathF.PI;
                sec[j] = new Vector2(MathF.Pow(MathF.Sin(a), 0.7f) * h, MathF.Cos(a) * halfWidth);
            }
            return sec;
        }, Vector3.UnitX, caps: true, crease: 50f, mirror: true);
        s.Tint = saved;
    }

    /// <summary>Points round a wheel at (z, y) with radius <paramref name="r"/>, from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 ahead, 90 on top, 180 behind), at lateral <paramref name="x"/>.</summary>
    public static Vector3[] Arc(float x, float z, float y, float r, float fromDeg, float toDeg, int steps = 8)
    {
        var pts = new Vector3[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector3(x, y + MathF.Sin(a) * r, z + MathF.Cos(a) * r);
        }
        return pts;
    }

    /// <summary>A torus-like profile (radius, height) for a steering wheel or a lamp bezel.</summary>
    public static Vector2[] Ring(float radius, float tube)
    {
        var pts = new Vector2[9];
        for (var i = 0; i < 9; i++)
        {
            var a = -MathF.PI / 2 + i / 8f * MathF.Tau;
            pts[i] = new Vector2(radius + MathF.Cos(a) * tube, MathF.Sin(a) * tube);
        }
        return pts;
    }

    /// <summary>A transform that turns +Y to <paramref name="axis"/> and moves to <paramref name="at"/>.</summary>
    public static Matrix4x4 Along(Vector3 axis, Vector3 at) =>
        Matrix4x4.CreateFromQuaternion(CarKit.FromTo(Vector3.UnitY, Vector3.Normalize(axis))) * Matrix4x4.CreateTranslation(at);

    /// <summary>Points along the Catmull-Rom curve through <paramref name="points"/>, <paramref name="steps"/> per span.</summary>
    public static Vector3[] Smooth(Vector3[] points, int steps)
    {
        if (points.Length < 3) return points;
        var result = new List<Vector3>();
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Vector3 p0 = points[Math.Max(i - 1, 0)], p1 = points[i], p2 = points[i + 1], p3 = points[Math.Min(i + 2, points.Length - 1)];
            for (var s = 0; s < steps; s++) result.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        result.Add(points[^1]);
        return [.. result];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>A plain box mesh for <see cref="CarKit.Add"/>.</summary>
    public static Mesh Block(Vector3 size, float radius = 0f) => radius > 0 ? MeshBuilder.RoundedBox(size, radius, 2) : MeshBuilder.Box(size);
}
