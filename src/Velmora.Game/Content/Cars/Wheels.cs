/*
 * Turns a garage choice or a car's own design into wheel geometry built by code. ForStyle picks
 * the design, Rim makes the metal part from it, and Tyre makes the rubber from sizes alone. Tyre
 * and Rim look in a cache first; on a miss they gather coloured pieces in a Sculpt and store the
 * finished mesh, which stays cached until the process ends and is shared, so changing one changes
 * it on all wheels that use it. Pieces are shaped with the axle along +Y and turned to +X
 * afterwards. The Sculpt's Tint is running state: set it before adding the pieces it should
 * colour.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>The wheel designs the garage offers: 0 is each car's own factory wheel.</summary>
public enum RimStyle
{
    /// <summary>
    /// ForStyle has no arm for this value: it falls to the default, which hands back the car's own
    /// design, as does an undefined number.
    /// </summary>
    Stock = 0,
    FiveSpoke = 1,
    Mesh = 2,
    DeepDish = 3,
    Black = 4,
}

/// <summary>How a wheel face is drawn.</summary>
internal enum RimKind
{
    Spokes,
    TwinSpokes,
    YSpokes,
    /// <summary>
    /// Count is doubled for this kind and each start point sends out two bars, so 10 gives 40 bars.
    /// </summary>
    Mesh,
    /// <summary>
    /// Looks even when Count is a multiple of four, because the spoke pattern in Rim repeats every
    /// four spokes.
    /// </summary>
    Wire,
    /// <summary>
    /// The four kinds from here on, Turbine and Steel included, get a closed face from FaceDisc
    /// instead of separate spokes.
    /// </summary>
    Disc,
    Dial,
    Turbine,
    Steel,
}

/// <summary>
/// One wheel design: the face kind and spoke count, colours of the face, outer lip and centre cap, how deep the face
/// sits behind the lip (fraction of the rim width), the rim's size as a fraction of the wheel radius, and its gloss.
/// </summary>
internal sealed record RimDesign(
    RimKind Kind,
    int Count,
    Color Face,
    Color Lip,
    Color Cap,
    float Dish = 0.12f,
    float Size = 0.66f,
    float SpokeWidth = 0.3f,
    float Shininess = 60f,
    float Specular = 0.7f,
    bool Spinner = false)
{
    public static readonly Color Silver = new(0.78f, 0.79f, 0.8f);
    public static readonly Color Chrome = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Gunmetal = new(0.28f, 0.29f, 0.31f);
    public static readonly Color Satin = new(0.09f, 0.09f, 0.1f);

    /// <summary>The garage's wheels 1 to 4 (0 is the car's own).</summary>
    public static RimDesign ForStyle(RimStyle style, RimDesign stock) => style switch
    {
        RimStyle.FiveSpoke => new(RimKind.Spokes, 5, Silver, Silver, Silver, Dish: 0.1f, SpokeWidth: 0.34f),
        RimStyle.Mesh => new(RimKind.Mesh, 10, Gunmetal, Chrome, Gunmetal, Dish: 0.14f, Shininess: 70f, Specular: 0.8f),
        RimStyle.DeepDish => new(RimKind.TwinSpokes, 6, Chrome, Chrome, Chrome, Dish: 0.42f, SpokeWidth: 0.2f, Shininess: 110f, Specular: 1f),
        RimStyle.Black => new(RimKind.YSpokes, 5, Satin, Satin, new Color(0.75f, 0.08f, 0.06f), Dish: 0.16f, SpokeWidth: 0.26f, Shininess: 24f, Specular: 0.35f),
        _ => stock,
    };
}

/// <summary>
/// Wheel meshes, made once per design and size and shared: a tyre (lathed, with tread grooves) and a rim (barrel,
/// lip, face and centre cap). Both turn about +X with their outer face towards +X; a left wheel turns its pieces
/// half round about Y. Metres.
/// </summary>
internal static class Wheels
{
    // Concurrent: the garage builds cars on a pool thread while the main thread fits rims.
    private static readonly ConcurrentDictionary<(float, float, bool), Mesh> Tyres = new();
    /// <summary>
    /// A design is a record and compares member by member, so the fresh instance ForStyle returns
    /// on each call still finds the rim made for an equal one.
    /// </summary>
    private static readonly ConcurrentDictionary<(RimDesign, float, float), Mesh> Rims = new();
    /// <summary>
    /// A turn of -90° about Z sends +Y to +X, so what was shaped as outward along Y ends up facing
    /// out of the wheel.
    /// </summary>
    private static readonly Quaternion AxisToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);

    public static readonly Color Rubber = new(0.075f, 0.075f, 0.08f);

    /// <summary>A tyre of <paramref name="radius"/> and <paramref name="width"/>; <paramref name="whitewall"/> paints a white band on both sidewalls.</summary>
    public static Mesh Tyre(float radius, float width, bool whitewall = false)
    {
        // Floats match exactly here: sizes that differ by a rounding error get separate meshes.
        var key = (radius, width, whitewall);
        if (Tyres.TryGetValue(key, out var mesh)) return mesh;
        // Profile points are (distance from the axle, position along it), from the inner side at
        // -h to the outer at +h. For radius 0.32 and width 0.22, h is 0.11, the bore radius rr is
        // 0.198 and the sidewall's middle is 0.259.
        float h = width / 2, rr = radius * 0.62f, mid = (rr + radius) * 0.5f;
        var band = whitewall ? new Color(0.9f, 0.89f, 0.85f) : Rubber;
        // The five profiles are split only so that each can have its own tint. Each starts at the
        // exact point where the last one ended; move a shared point in both lists or a gap opens.
        var inner = new List<Vector2> { new(rr - 0.01f, -h + 0.015f), new(rr + 0.015f, -h), new(mid - 0.02f, -h - 0.009f) };
        var innerBand = new List<Vector2> { new(mid - 0.02f, -h - 0.009f), new(mid + 0.035f, -h - 0.009f) };
        var tread = new List<Vector2> { new(mid + 0.035f, -h - 0.009f), new(radius - 0.04f, -h + 0.002f), new(radius - 0.01f, -h + 0.018f), new(radius, -h + 0.045f) };
        // Two grooves round the tread.
        foreach (var g in (ReadOnlySpan<float>)[-0.22f, 0.22f])
        {
            // At width 0.22 a groove is centred 0.048 from the middle and ends at 0.060, short of
            // the shoulder at 0.065. The points keep running one way only while the width is above
            // about 0.204; below that, groove and shoulder overlap.
            var y = g * width;
            tread.AddRange([new(radius, y - 0.012f), new(radius - 0.012f, y - 0.008f), new(radius - 0.012f, y + 0.008f), new(radius, y + 0.012f)]);
        }
        tread.AddRange([new(radius, h - 0.045f), new(radius - 0.01f, h - 0.018f), new(radius - 0.04f, h - 0.002f), new(mid + 0.035f, h + 0.009f)]);
        var outerBand = new List<Vector2> { new(mid + 0.035f, h + 0.009f), new(mid - 0.02f, h + 0.009f) };
        var outer = new List<Vector2> { new(mid - 0.02f, h + 0.009f), new(rr + 0.015f, h), new(rr - 0.01f, h - 0.015f) };
        var s = new Sculpt();
        foreach (var (profile, tint) in new[] { (inner, Rubber), (innerBand, band), (tread, Rubber), (outerBand, band), (outer, Rubber) })
        {
            s.Tint = tint;
            s.NewGroup(30f).Add(MeshBuilder.Lathe(profile, 32, 30f), Matrix4x4.CreateFromQuaternion(AxisToX));
        }
        // The name is only a label: it rounds the sizes and leaves out the whitewall, so different
        // tyres can share one.
        mesh = s.ToMesh($"tyre {radius:0.00}x{width:0.00}");
        // Two threads may both miss and build the same tyre. GetOrAdd gives both the mesh stored
        // first, so the wheels still share one.
        return Tyres.GetOrAdd(key, mesh);
    }

    /// <summary>The rim of <paramref name="design"/> for a wheel of <paramref name="wheelRadius"/> and tyre <paramref name="width"/>.</summary>
    public static Mesh Rim(RimDesign design, float wheelRadius, float width)
    {
        var key = (design, wheelRadius, width);
        if (Rims.TryGetValue(key, out var mesh)) return mesh;
        var s = new Sculpt();
        // The rim is 2 cm narrower than the tyre. With wheel radius 0.32, width 0.22 and the
        // default Size and Dish, r is 0.211, w is 0.20, the lip plane top is 0.10 and the face
        // lies at 0.076; a Dish of 0.42 puts it at 0.016.
        float r = wheelRadius * design.Size, w = width - 0.02f, top = w / 2;
        var face = top - design.Dish * w;

        // Lip and the barrel behind it (its inside is what shows between the spokes).
        s.Tint = design.Lip;
        s.NewGroup(35f).Add(MeshBuilder.Lathe([new(r + 0.01f, top - 0.02f), new(r + 0.016f, top - 0.006f), new(r + 0.008f, top + 0.004f), new(r - 0.022f, top + 0.004f)], 32, 40f), Matrix4x4.Identity);
        // A deep dish shows a broad band of barrel in front of the face, so it takes the lip's
        // colour; a shallow one gets the face colour at 70%.
        s.Tint = design.Dish > 0.25f ? design.Lip : design.Face * new Color(0.7f, 0.7f, 0.7f);
        s.NewGroup().Add(MeshBuilder.Lathe([new(r - 0.022f, top + 0.004f), new(r - 0.03f, top - 0.01f), new(r - 0.03f, face - 0.01f)], 32, 40f), Matrix4x4.Identity);
        s.Tint = new Color(0.12f, 0.12f, 0.13f);
        // Carries on from the last point of the piece before, 1 cm behind the face, to the rim's
        // back edge.
        s.NewGroup().Add(MeshBuilder.Lathe([new(r - 0.03f, face - 0.01f), new(r - 0.03f, -w / 2)], 32, 40f), Matrix4x4.Identity);
        // Dark back plate with a brake disc, so the wheel does not look hollow.
        Disc(s, r - 0.03f, face - 0.06f, new Color(0.06f, 0.06f, 0.065f));
        // Smaller than the back plate and 1.5 cm in front of it, so the plate shows as a dark
        // border round it.
        Disc(s, r * 0.8f, face - 0.045f, new Color(0.42f, 0.42f, 0.44f));

        // Disc left its own tint behind, so the face colour must be set again here.
        s.Tint = design.Face;
        var hub = r * 0.26f;
        // A Count of zero or less still draws one spoke or hole.
        var n = Math.Max(1, design.Count);
        switch (design.Kind)
        {
            case RimKind.Spokes:
                // Spokes start at 0.8 of the hub, under the cap that reaches 0.9, and end 5 mm
                // inside the barrel wall, so neither end shows a gap.
                for (var i = 0; i < n; i++)
                    Spoke(s, i * MathF.Tau / n, hub * 0.8f, r - 0.025f, design.SpokeWidth * r * 0.9f, design.SpokeWidth * r * 0.55f, face, top - 0.012f, 0.03f);
                break;
            case RimKind.TwinSpokes:
                // Each pair is two bars 0.1 radians either side of the spoke angle. On a deep dish
                // they stay near the face plane, as rising to the lip would fill the hollow.
                for (var i = 0; i < n; i++)
                    foreach (var o in (ReadOnlySpan<float>)[-0.1f, 0.1f])
                        Spoke(s, i * MathF.Tau / n + o, hub * 0.8f, r - 0.025f, design.SpokeWidth * r * 0.5f, design.SpokeWidth * r * 0.35f, face, design.Dish > 0.25f ? face + 0.01f : top - 0.012f, 0.025f);
                break;
            case RimKind.YSpokes:
                for (var i = 0; i < n; i++)
                {
                    var a = i * MathF.Tau / n;
                    // The fork lies 45% of the way from hub to rim: 0.125 for r 0.211. The stem
                    // runs 1 cm past it to cover the joint with the two arms.
                    var fork = hub + (r - hub) * 0.45f;
                    Spoke(s, a, hub * 0.8f, fork + 0.01f, design.SpokeWidth * r * 0.8f, design.SpokeWidth * r * 0.6f, face, face + 0.008f, 0.03f);
                    foreach (var o in (ReadOnlySpan<float>)[-0.2f, 0.2f])
                        Beam(s, Polar(a, fork, face + 0.008f), Polar(a + o, r - 0.025f, top - 0.012f), design.SpokeWidth * r * 0.4f, design.SpokeWidth * r * 0.3f, 0.025f);
                }
                break;
            case RimKind.Mesh:
                for (var i = 0; i < n * 2; i++)
                {
                    // With Count 10 the start points are 0.314 radians apart and each bar leans
                    // 0.32, about one step, so neighbouring bars cross about halfway out.
                    var a = i * MathF.Tau / (n * 2);
                    foreach (var o in (ReadOnlySpan<float>)[-0.32f, 0.32f])
                        Beam(s, Polar(a, hub, face), Polar(a + o, r - 0.025f, top - 0.014f), 0.011f, 0.009f, 0.018f);
                }
                Ring(s, r - 0.03f, r - 0.05f, top - 0.012f, design.Face);
                break;
            case RimKind.Wire:
                for (var i = 0; i < n; i++)
                {
                    var a = i * MathF.Tau / n;
                    // Even spokes start 5 cm in front of the face and odd ones 3 cm behind it,
                    // while the lean changes every two: spokes 0 and 1 lean forward, 2 and 3 back.
                    var inner = i % 2 == 0 ? face + 0.05f : face - 0.03f;
                    var twist = i % 4 < 2 ? 0.35f : -0.35f;
                    Beam(s, Polar(a, hub * 0.55f, inner), Polar(a + twist, r - 0.03f, face + 0.01f), 0.0045f, 0.0045f, 0.0045f);
                }
                s.Tint = design.Cap;
                s.NewGroup().Add(MeshBuilder.Lathe([new(hub * 0.75f, face - 0.02f), new(hub * 0.75f, face + 0.05f), new(hub * 0.55f, face + 0.07f)], 16), Matrix4x4.Identity);
                break;
            case RimKind.Disc:
            case RimKind.Dial:
            case RimKind.Steel:
            case RimKind.Turbine:
                FaceDisc(s, design, r, face, top, n);
                break;
        }

        // Centre cap and wheel nuts.
        s.Tint = design.Cap;
        var capR = design.Kind == RimKind.Wire ? hub * 0.5f : hub * 0.9f;
        // Domed faces rise to the lip plane and would bury a cap set from the face, so theirs is
        // measured from top instead.
        var capTop = design.Kind is RimKind.Disc or RimKind.Turbine ? top + 0.005f : face + 0.04f;
        s.NewGroup(50f).Add(MeshBuilder.Lathe([new(capR, face - 0.01f), new(capR, capTop - 0.015f), new(capR * 0.75f, capTop), new(0f, capTop + 0.004f)], 18, 40f), Matrix4x4.Identity);
        if (design.Spinner)
        {
            s.Tint = design.Cap;
            for (var i = 0; i < 2; i++)
                Beam(s, new Vector3(0, capTop, 0), Polar(i * MathF.PI, capR * 2.2f, capTop - 0.01f), 0.018f, 0.01f, 0.012f);
        }
        // There are five nuts whatever the spoke count. Their circle is 1.25 times the cap radius:
        // 0.062 against 0.049 for r 0.211, which just clears a nut's 0.011 radius.
        if (design.Kind is not (RimKind.Disc or RimKind.Wire or RimKind.Turbine))
        {
            s.Tint = design.Cap * new Color(0.8f, 0.8f, 0.8f);
            for (var i = 0; i < 5; i++)
            {
                var p = Polar(i * MathF.Tau / 5 + 0.3f, capR * 1.25f, face + 0.02f);
                s.NewGroup().Add(MeshBuilder.Cylinder(0.011f, 0.03f, 6), Matrix4x4.CreateTranslation(p));
            }
        }
        // Turns the whole rim at once, after everything that relies on Polar and Beam treating Y
        // as the axle.
        var b = new MeshBuilder().Append(s.ToMesh("rim"), Matrix4x4.CreateFromQuaternion(AxisToX));
        mesh = b.ToMesh($"rim {design.Kind} {design.Count}");
        return Rims.GetOrAdd(key, mesh);
    }

    /// <summary>Full faces: hubcap (domed, vents), telephone dial (round holes), steel (slots) or turbine (curved blades).</summary>
    private static void FaceDisc(Sculpt s, RimDesign d, float r, float face, float top, int n)
    {
        // Hubcap and turbine faces swell out to the lip plane; the other two stay almost flat,
        // rising 1 cm.
        var dome = d.Kind is RimKind.Disc or RimKind.Turbine ? top - face : 0.01f;
        s.Tint = d.Face;
        s.NewGroup(28f).Add(MeshBuilder.Lathe([new(r - 0.02f, face), new(r * 0.85f, face + dome * 0.6f), new(r * 0.55f, face + dome * 0.9f), new(r * 0.3f, face + dome), new(0f, face + dome)], 32, 30f), Matrix4x4.Identity);
        var dark = new Color(0.05f, 0.05f, 0.055f);
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            switch (d.Kind)
            {
                case RimKind.Dial:
                    // With a radius of 0.17 r at 0.6 r from the axle, up to ten holes fit without
                    // overlapping.
                    Hole(s, Polar(a, r * 0.6f, face + 0.012f), r * 0.17f, dark);
                    break;
                case RimKind.Steel:
                    s.Tint = dark;
                    // Polar's angle grows from +X towards +Z, against the sense of a Y rotation,
                    // hence -a. The box's X then points outward and its longer Z side runs round
                    // the wheel. It must turn before it is moved.
                    s.NewGroup().Add(MeshBuilder.RoundedBox(new Vector3(r * 0.12f, 0.004f, r * 0.26f), 0.01f, 2),
                        Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(Polar(a, r * 0.62f, face + 0.012f)));
                    break;
                case RimKind.Disc:
                    Hole(s, Polar(a, r * 0.8f, face + dome * 0.7f + 0.004f), r * 0.07f, dark);
                    break;
                case RimKind.Turbine:
                    s.Tint = d.Face * new Color(0.55f, 0.55f, 0.55f);
                    // A blade is one straight bar whose outer end is 0.5 radians further round,
                    // which gives the swirl.
                    Beam(s, Polar(a, r * 0.3f, face + dome + 0.004f), Polar(a + 0.5f, r - 0.03f, face + dome * 0.5f + 0.006f), r * 0.09f, r * 0.05f, 0.006f);
                    break;
            }
        }
    }

    /// <summary>
    /// Nothing is cut: a thin dark cylinder laid on the face passes for an opening. The tint stays
    /// dark afterwards.
    /// </summary>
    private static void Hole(Sculpt s, Vector3 at, float radius, Color dark)
    {
        s.Tint = dark;
        s.NewGroup().Add(MeshBuilder.Cylinder(radius, 0.004f, 14), Matrix4x4.CreateTranslation(at));
    }

    private static void Disc(Sculpt s, float radius, float y, Color tint)
    {
        s.Tint = tint;
        s.NewGroup().Add(MeshBuilder.Cylinder(radius, 0.01f, 28), Matrix4x4.CreateTranslation(0, y, 0));
    }

    /// <summary>
    /// The profile goes up, across and down, leaving the back open towards the wheel's inside.
    /// </summary>
    private static void Ring(Sculpt s, float outer, float inner, float y, Color tint)
    {
        s.Tint = tint;
        s.NewGroup(40f).Add(MeshBuilder.Lathe([new(outer, y - 0.012f), new(outer, y), new(inner, y), new(inner, y - 0.012f)], 32, 40f), Matrix4x4.Identity);
    }

    /// <summary>A point in the wheel plane at angle <paramref name="a"/> and radius <paramref name="r"/>, <paramref name="y"/> out along the axis.</summary>
    private static Vector3 Polar(float a, float r, float y) => new(MathF.Cos(a) * r, y, MathF.Sin(a) * r);

    /// <summary>
    /// Both ends share one angle, so the bar runs straight outward; y0 and y1 let it climb from hub
    /// to lip.
    /// </summary>
    private static void Spoke(Sculpt s, float angle, float from, float to, float w0, float w1, float y0, float y1, float thick) =>
        Beam(s, Polar(angle, from, y0), Polar(angle, to, y1), w0, w1, thick);

    /// <summary>A tapered bar from <paramref name="a"/> to <paramref name="b"/>, widths across the wheel plane, thickness along the axis.</summary>
    private static void Beam(Sculpt s, Vector3 a, Vector3 b, float w0, float w1, float thick)
    {
        var along = b - a;
        var flat = new Vector3(along.X, 0, along.Z);
        // Y crossed with the bar's direction in the wheel plane gives its sideways direction. A
        // bar running along the axle has no such direction, and normalizing zero would give NaN,
        // so X stands in.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat.LengthSquared() > 1e-10f ? flat : Vector3.UnitX));
        // Thickness is measured along the axle even when the bar slopes, so its end faces stay
        // parallel to the axle.
        var up = Vector3.UnitY * (thick / 2);
        var c = (a + b) * 0.5f;
        Vector3 a0 = a - side * w0 / 2, a1 = a + side * w0 / 2, b0 = b - side * w1 / 2, b1 = b + side * w1 / 2;
        s.NewGroup(30f);
        // Opposite faces list their corners in the same order, so that order cannot tell outside
        // from inside; the bar's middle, c, is passed as the reference.
        s.QuadAway(a0 + up, a1 + up, b1 + up, b0 + up, c);
        s.QuadAway(a0 - up, a1 - up, b1 - up, b0 - up, c);
        s.QuadAway(a0 - up, a0 + up, b0 + up, b0 - up, c);
        s.QuadAway(a1 - up, a1 + up, b1 + up, b1 - up, c);
        s.QuadAway(b0 - up, b0 + up, b1 + up, b1 - up, c);
        s.QuadAway(a0 - up, a0 + up, a1 + up, a1 - up, c);
    }
}
