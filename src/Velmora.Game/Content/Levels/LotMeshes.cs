using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// The procedural meshes of a lot. Origins sit on the ground at the footprint's centre, +Z along the object's
/// length. Parts that keep their own colour under a shared material (glass, tyres, the white band of a cone) carry
/// it as vertex colours; the material gives the paint.
/// </summary>
public static class LotMeshes
{
    private static readonly Quaternion Sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>A parked car, 1.85 × 4.4 m, in <paramref name="paint"/>: a body with rounded edges, a dark glass cabin, bumpers,
    /// lights and four wheels, all in vertex colours for a white material. <paramref name="variant"/> 0 is a saloon, 1 a
    /// hatchback, 2 an estate.</summary>
    public static Mesh ParkedCar(int variant, Color paint)
    {
        var glass = new Color(0.07f, 0.09f, 0.12f);
        var tyre = new Color(0.06f, 0.06f, 0.065f);
        var rim = new Color(0.72f, 0.73f, 0.75f);
        var trim = new Color(0.11f, 0.11f, 0.12f);
        var tail = new Color(0.8f, 0.06f, 0.05f);
        var head = new Color(0.95f, 0.95f, 0.9f);
        var size = LevelReader.ParkedCarSize;
        var (cabinLength, cabinZ) = (variant % 3) switch
        {
            0 => (2.05f, -0.15f),
            1 => (2.2f, -0.55f),
            _ => (2.75f, -0.5f),
        };
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(size.X, 0.58f, size.Y), 0.17f, 3), new Vector3(0, 0.6f, 0), paint),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(size.X - 0.26f, 0.5f, cabinLength), 0.16f, 3), new Vector3(0, 1.1f, cabinZ), glass),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(size.X - 0.34f, 0.07f, cabinLength - 0.25f), 0.03f, 2), new Vector3(0, 1.36f, cabinZ), paint),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(size.X + 0.04f, 0.2f, 0.16f), 0.06f, 2), new Vector3(0, 0.4f, size.Y * 0.5f - 0.02f), trim),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(size.X + 0.04f, 0.2f, 0.16f), 0.06f, 2), new Vector3(0, 0.4f, -size.Y * 0.5f + 0.02f), trim),
        };
        foreach (var x in (ReadOnlySpan<float>)[-0.62f, 0.62f])
        {
            parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(0.34f, 0.11f, 0.05f)), new Vector3(x, 0.7f, -size.Y * 0.5f - 0.005f), tail));
            parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(0.36f, 0.12f, 0.05f)), new Vector3(x, 0.7f, size.Y * 0.5f + 0.005f), head));
        }
        var wheel = MeshBuilder.Cylinder(0.34f, 0.24f, 20);
        var hub = MeshBuilder.Cylinder(0.2f, 0.25f, 12);
        foreach (var x in (ReadOnlySpan<float>)[-0.8f, 0.8f])
            foreach (var z in (ReadOnlySpan<float>)[-1.35f, 1.35f])
            {
                parts.Add(MeshPart.At(wheel, new Vector3(x, 0.34f, z), Sideways, tyre));
                parts.Add(MeshPart.At(hub, new Vector3(x, 0.34f, z), Sideways, rim));
            }
        return MeshBuilder.Combine("parked car", [.. parts]);
    }

    /// <summary>A traffic cone 0.75 m tall on a square foot: orange with a white reflective band, in vertex colours.</summary>
    public static Mesh Cone()
    {
        var orange = new Color(1f, 0.38f, 0.05f);
        static float R(float y) => 0.2f + (0.045f - 0.2f) * (y - 0.04f) / 0.71f;
        Mesh Band(float y0, float y1, bool top) => top
            ? MeshBuilder.Lathe([new(R(y0), y0), new(R(y1), y1), new(0, y1)], 16)
            : MeshBuilder.Lathe([new(R(y0), y0), new(R(y1), y1)], 16);
        return MeshBuilder.Combine("cone",
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.48f, 0.04f, 0.48f), 0.015f, 1), new Vector3(0, 0.02f, 0), orange * new Color(0.8f, 0.8f, 0.8f)),
            MeshPart.At(Band(0.04f, 0.33f, false), Vector3.Zero, orange),
            MeshPart.At(Band(0.33f, 0.48f, false), Vector3.Zero, new Color(0.95f, 0.95f, 0.95f)),
            MeshPart.At(Band(0.48f, 0.75f, true), Vector3.Zero, orange));
    }

    /// <summary>A 0.95 m oil drum in <paramref name="paint"/> with two raised hoops.</summary>
    public static Mesh Barrel(Color paint)
    {
        var parts = new List<MeshPart> { MeshPart.At(MeshBuilder.Cylinder(0.3f, 0.92f, 18), new Vector3(0, 0.46f, 0), paint) };
        foreach (var y in (ReadOnlySpan<float>)[0.3f, 0.62f])
            parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.315f, 0.05f, 18, capped: false), new Vector3(0, y, 0), paint * new Color(0.75f, 0.75f, 0.75f)));
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.06f, 0.02f, 8), new Vector3(0.14f, 0.93f, 0.08f), new Color(0.3f, 0.3f, 0.3f)));
        return MeshBuilder.Combine("barrel", [.. parts]);
    }

    /// <summary>A plastic road barrier block, 1 m long (along Z), 0.45 m wide, 0.85 m tall, red below and white above.</summary>
    public static Mesh Barrier() => MeshBuilder.Combine("barrier",
        MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.45f, 0.5f, 0.98f), 0.08f, 2), new Vector3(0, 0.25f, 0), new Color(0.85f, 0.1f, 0.08f)),
        MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.32f, 0.35f, 0.98f), 0.08f, 2), new Vector3(0, 0.67f, 0), new Color(0.95f, 0.95f, 0.95f)));

    /// <summary>A lamp post 6 m tall with a flat lantern head; the bulb is <see cref="LampBulb"/>, drawn apart so it can glow.</summary>
    public static Mesh LampPost() => MeshBuilder.Combine("lamp post",
        new MeshPart(MeshBuilder.Lathe([new(0, 0), new(0.2f, 0), new(0.2f, 0.35f), new(0.09f, 0.5f), new(0.07f, 5.7f), new(0, 5.7f)], 12), Matrix4x4.Identity),
        MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.7f, 0.18f, 0.7f), 0.06f, 2), new Vector3(0, 5.82f, 0)));

    public static Mesh LampBulb() => MeshBuilder.Box(new Vector3(0.5f, 0.05f, 0.5f), name: "lamp bulb");

    /// <summary>Height of a lamp's bulb, metres: where its light hangs.</summary>
    public const float LampHeight = 5.7f;

    /// <summary>A tree: a trunk and three stacked cones of leaves; <paramref name="snowy"/> whitens the tops.</summary>
    public static Mesh Tree(bool snowy)
    {
        var bark = new Color(0.35f, 0.24f, 0.16f);
        var leaves = new Color(0.18f, 0.38f, 0.16f);
        var snow = new Color(0.92f, 0.94f, 0.98f);
        var parts = new List<MeshPart> { MeshPart.At(MeshBuilder.Cylinder(0.18f, 1.6f, 10), new Vector3(0, 0.8f, 0), bark) };
        var layers = new (float Radius, float Bottom, float Top)[] { (1.5f, 1.3f, 3.6f), (1.15f, 2.5f, 4.6f), (0.8f, 3.6f, 5.5f) };
        foreach (var (radius, bottom, top) in layers)
        {
            var cone = MeshBuilder.Lathe([new(0, bottom), new(radius, bottom), new(0, top)], 12);
            var tinted = Paint(cone, p => snowy && p.Y > bottom + (top - bottom) * 0.55f ? snow : leaves);
            parts.Add(new MeshPart(tinted, Matrix4x4.Identity));
        }
        return MeshBuilder.Combine("tree", [.. parts]);
    }

    /// <summary>A square concrete pillar 3.2 m tall with a yellow and black banded foot.</summary>
    public static Mesh Pillar()
    {
        var parts = new List<MeshPart> { MeshPart.At(MeshBuilder.Box(new Vector3(0.8f, 2.2f, 0.8f), 0.5f), new Vector3(0, 2.1f, 0)) };
        for (var i = 0; i < 4; i++)
        {
            var band = i % 2 == 0 ? new Color(1f, 0.78f, 0.1f) : new Color(0.12f, 0.12f, 0.12f);
            parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(0.82f, 0.25f, 0.82f)), new Vector3(0, 0.125f + i * 0.25f, 0), band));
        }
        return MeshBuilder.Combine("pillar", [.. parts]);
    }

    /// <summary>A coin standing on edge, 0.7 m across, facing along Z.</summary>
    public static Mesh Coin() => MeshBuilder.Combine("coin",
        MeshPart.At(MeshBuilder.Cylinder(0.35f, 0.08f, 24), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
        MeshPart.At(MeshBuilder.Cylinder(0.24f, 0.1f, 24), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), new Color(0.8f, 0.7f, 0.5f)));

    /// <summary>A flat mine: a dark disc with a red cap, the cap drawn apart so it can glow.</summary>
    public static Mesh Mine() => MeshBuilder.Combine("mine",
        MeshPart.At(MeshBuilder.Cylinder(0.36f, 0.1f, 18), new Vector3(0, 0.05f, 0)),
        MeshPart.At(MeshBuilder.Cylinder(0.26f, 0.05f, 18), new Vector3(0, 0.12f, 0), new Color(0.5f, 0.5f, 0.5f)));

    public static Mesh MineCap() => MeshBuilder.Sphere(0.09f, 6, 10, "mine cap");

    /// <summary>A flat arrow on the ground pointing along +Z, <paramref name="length"/> long and 0.9 m wide.</summary>
    public static Mesh Arrow(float length, float lift = 0.012f)
    {
        var b = new MeshBuilder();
        AddArrow(b, Matrix4x4.Identity, length, lift);
        return b.ToMesh("arrow");
    }

    /// <summary>Adds a flat arrow (tip at +length/2 along local Z) moved by <paramref name="place"/>.</summary>
    public static void AddArrow(MeshBuilder b, Matrix4x4 place, float length, float lift)
    {
        var head = MathF.Min(1.1f, length * 0.45f);
        float hw = 0.45f, sw = 0.17f, tail = -length * 0.5f, neck = length * 0.5f - head, tip = length * 0.5f;
        Vector2[] shaft = [new(-sw, tail), new(sw, tail), new(sw, neck), new(-sw, neck)];
        Vector2[] point = [new(-hw, neck), new(hw, neck), new(0, tip)];
        Flat(b, place, shaft, lift);
        Flat(b, place, point, lift);
    }

    /// <summary>A convex polygon (x, z) lying flat at height <paramref name="lift"/>, facing up.</summary>
    public static void Flat(MeshBuilder b, Matrix4x4 place, ReadOnlySpan<Vector2> polygon, float lift)
    {
        var first = b.VertexCount;
        foreach (var p in polygon)
        {
            var w = Vector3.Transform(new Vector3(p.X, lift, p.Y), place);
            b.AddVertex(w, Vector3.UnitY, new Vector2(w.X * 0.25f, -w.Z * 0.25f));
        }
        for (var i = 1; i + 1 < polygon.Length; i++) b.AddTriangleOutward(first, first + i, first + i + 1);
    }

    /// <summary>A flat strip from <paramref name="a"/> to <paramref name="b"/> on the ground, <paramref name="width"/> wide.</summary>
    public static void AddStrip(MeshBuilder builder, Vector2 a, Vector2 b, float width, float lift)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-8f) return;
        var side = Vector2.Normalize(new Vector2(d.Y, -d.X)) * (width * 0.5f);
        Flat(builder, Matrix4x4.Identity, [a - side, b - side, b + side, a + side], lift);
    }

    /// <summary>The outline and a large 'P' of a finish bay in its own frame (across X, along Z; the P reads from the entry).</summary>
    public static void AddBayMarking(MeshBuilder b, float width, float length, float lift)
    {
        const float Line = 0.2f;
        float hw = width * 0.5f - Line * 0.5f, hl = length * 0.5f - Line * 0.5f;
        AddStrip(b, new(-hw - Line * 0.5f, -hl), new(hw + Line * 0.5f, -hl), Line, lift);
        AddStrip(b, new(-hw - Line * 0.5f, hl), new(hw + Line * 0.5f, hl), Line, lift);
        AddStrip(b, new(-hw, -hl), new(-hw, hl), Line, lift);
        AddStrip(b, new(hw, -hl), new(hw, hl), Line, lift);

        // The P: 2 m tall (along Z) and 1.3 m wide, strokes 0.3 m, sized down for small bays.
        var s = MathF.Min(1f, MathF.Min((width - 0.8f) / 1.3f, (length - 1.5f) / 2.2f));
        void Rect(float x0, float z0, float x1, float z1) =>
            Flat(b, Matrix4x4.Identity, [new(x0 * s, z0 * s), new(x1 * s, z0 * s), new(x1 * s, z1 * s), new(x0 * s, z1 * s)], lift);
        Rect(-0.65f, -1f, -0.35f, 1f);
        Rect(-0.35f, 0.7f, 0.4f, 1f);
        Rect(-0.35f, -0.05f, 0.4f, 0.25f);
        Rect(0.35f, 0.05f, 0.65f, 0.9f);
        // Rounded corners of the bowl as triangles.
        Flat(b, Matrix4x4.Identity, [new(0.4f * s, 0.7f * s), new(0.4f * s, 1f * s), new(0.65f * s, 0.9f * s), new(0.65f * s, 0.7f * s)], lift);
        Flat(b, Matrix4x4.Identity, [new(0.4f * s, -0.05f * s), new(0.65f * s, 0.05f * s), new(0.65f * s, 0.25f * s), new(0.4f * s, 0.25f * s)], lift);
    }

    /// <summary>
    /// A see-through band round a rectangle, <paramref name="height"/> tall, fading from <paramref name="colour"/> at the
    /// ground to nothing at the top (vertex alpha); drawn with a double-sided, unlit, see-through material.
    /// </summary>
    public static Mesh Curtain(float width, float length, float height, Color colour)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, hl = length * 0.5f;
        Vector2[] corners = [new(-hw, -hl), new(hw, -hl), new(hw, hl), new(-hw, hl)];
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var c = corners[(i + 1) % 4];
            var mid = (a + c) * 0.5f;
            var n = Vector3.Normalize(new Vector3(mid.X, 0, mid.Y) * new Vector3(1 / MathF.Max(hw, 1e-3f), 0, 1 / MathF.Max(hl, 1e-3f)));
            b.VertexColor = colour;
            var v0 = b.AddVertex(new Vector3(a.X, 0.02f, a.Y), n, new Vector2(0, 1));
            var v1 = b.AddVertex(new Vector3(c.X, 0.02f, c.Y), n, new Vector2(1, 1));
            b.VertexColor = colour.WithAlpha(0f);
            var v2 = b.AddVertex(new Vector3(c.X, height, c.Y), n, new Vector2(1, 0));
            var v3 = b.AddVertex(new Vector3(a.X, height, a.Y), n, new Vector2(0, 0));
            b.AddQuadOutward(v0, v1, v2, v3);
        }
        return b.ToMesh("curtain");
    }

    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    private static readonly Color Red = new(0.86f, 0.12f, 0.08f);
    private static readonly Color White = new(0.95f, 0.95f, 0.95f);
    private static readonly Color Yellow = new(0.98f, 0.78f, 0.1f);

    /// <summary>A spinner's post, <paramref name="height"/> tall, standing on the origin.</summary>
    public static Mesh SpinnerPost(float height) => MeshBuilder.Combine("spinner post",
        MeshPart.At(MeshBuilder.Cylinder(0.25f, 0.2f, 12), new Vector3(0, 0.1f, 0), Steel),
        MeshPart.At(MeshBuilder.Cylinder(0.09f, height, 10), new Vector3(0, height * 0.5f, 0), Steel));

    /// <summary>The turning head of a spinner, centred on its axis: a four-bladed fan, a two-sided sign board or the three sails of a vertical wind turbine.</summary>
    public static Mesh SpinnerHead(string kind)
    {
        var parts = new List<MeshPart>();
        switch (kind)
        {
            case "sign":
                parts.Add(MeshPart.At(MeshBuilder.RoundedBox(new Vector3(2.4f, 1.1f, 0.12f), 0.04f, 1), new Vector3(0, 0.55f, 0), Yellow));
                parts.Add(MeshPart.At(MeshBuilder.RoundedBox(new Vector3(2.0f, 0.28f, 0.14f), 0.03f, 1), new Vector3(0, 0.72f, 0), Red));
                parts.Add(MeshPart.At(MeshBuilder.RoundedBox(new Vector3(1.4f, 0.16f, 0.14f), 0.03f, 1), new Vector3(0, 0.36f, 0), new Color(0.15f, 0.2f, 0.5f)));
                break;
            case "windmill":
                parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.12f, 0.3f, 10), Vector3.Zero, Steel));
                for (var i = 0; i < 3; i++)
                {
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / 3f);
                    var arm = Vector3.Transform(new Vector3(0.6f, 0, 0), turn);
                    parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(1.2f, 0.06f, 0.06f)), arm * 0.5f, turn, Steel));
                    parts.Add(MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.08f, 2.2f, 0.35f), 0.03f, 1), arm, turn, i == 0 ? Red : White));
                }
                break;
            default:
                parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.16f, 0.2f, 12), Vector3.Zero, Red));
                for (var i = 0; i < 4; i++)
                {
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
                    parts.Add(MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.09f, 0.03f, 1.3f), 0.015f, 1), Vector3.Transform(new Vector3(0, 0, 0.75f), turn), turn, i % 2 == 0 ? White : Yellow));
                }
                break;
        }
        return MeshBuilder.Combine($"{kind} head", [.. parts]);
    }

    /// <summary>A gate post 1.2 m tall with a dark motor box at its top, standing on the origin.</summary>
    public static Mesh GatePost() => MeshBuilder.Combine("gate post",
        MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.4f, 1.1f, 0.4f), 0.04f, 1), new Vector3(0, 0.55f, 0), Yellow),
        MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.46f, 0.16f, 0.46f), 0.03f, 1), new Vector3(0, 1.18f, 0), new Color(0.18f, 0.18f, 0.2f)));

    /// <summary>A boom <paramref name="length"/> metres long in red and white bands, lying along −X from its hinge at the origin.</summary>
    public static Mesh GateBoom(float length)
    {
        var parts = new List<MeshPart>();
        const float band = 0.5f;
        var n = (int)MathF.Ceiling(length / band);
        for (var i = 0; i < n; i++)
        {
            var from = i * band;
            var to = MathF.Min(length, from + band);
            parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(to - from, 0.12f, 0.1f)), new Vector3(-(from + to) * 0.5f, 0, 0), i % 2 == 0 ? Red : White));
        }
        return MeshBuilder.Combine("gate boom", [.. parts]);
    }

    /// <summary>A wall block of <paramref name="size"/> with the panel picture tiled every 4 m and its foot shaded darker.</summary>
    public static Mesh Wall(Vector3 size)
    {
        var box = MeshBuilder.Box(size, 0.25f, "wall");
        var foot = -size.Y * 0.25f;
        return Paint(box, p => p.Y < foot ? new Color(0.62f, 0.62f, 0.62f) : Color.White);
    }

    /// <summary>The same mesh with a vertex colour per vertex from its model-space position.</summary>
    private static Mesh Paint(Mesh m, Func<Vector3, Color> colour)
    {
        var colours = new Color[m.VertexCount];
        for (var i = 0; i < colours.Length; i++) colours[i] = colour(m.Vertices[i]);
        return new Mesh(m.Name, m.Vertices, m.Normals, m.Uvs, m.Indices, colours);
    }
}
