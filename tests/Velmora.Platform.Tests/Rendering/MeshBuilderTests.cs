/*
 * Checks the meshes that MeshBuilder produces, plus the index check in Mesh and the splitting in
 * MeshChunks, by measuring their vertex data. Theories that take a shape name pass it to Make, so
 * a name stands for the same dimensions in each of them, while the other tests build meshes with
 * sizes of their own. Expected counts, areas and bounds are worked out by hand from those sizes,
 * so changing a dimension in Make means reworking the figures in the theories that use it. Area
 * and Triangles reduce a mesh to values that don't depend on how its vertices are numbered.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Counter-clockwise with Y up, 4 m² in area and 10 m around. The corner at (1, 1) is the
    /// concave one.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 2), new(0, 2)];

    public static TheoryData<string> Primitives => new() { "box", "rounded box", "cylinder", "sphere", "plane", "extrusion", "lathe", "combined" };

    /// <summary>
    /// The extrusion gets its outline reversed, so the winding test covers a clockwise outline
    /// while the cap test passes the counter-clockwise one. The sphere in "combined" is scaled by
    /// -1 in X, which flips its winding unless Combine turns the triangles back.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 4)),
        "rounded box" => MeshBuilder.RoundedBox(new Vector3(2, 1, 4), 0.3f, 3),
        "cylinder" => MeshBuilder.Cylinder(0.4f, 0.3f, 16),
        "sphere" => MeshBuilder.Sphere(1.5f, 8, 16),
        "plane" => MeshBuilder.Plane(10, 20, 5, 8, 4),
        "extrusion" => MeshBuilder.Extrude(LShape.Reverse().ToArray(), 0.5f),
        "lathe" => MeshBuilder.Lathe([new(0, 0), new(0.5f, 0), new(0.3f, 1), new(0.3f, 2), new(0, 2.2f)], 12),
        "combined" => MeshBuilder.Combine("car",
            MeshPart.At(MeshBuilder.Box(Vector3.One), new Vector3(0, 1, 0), Color.Red),
            new MeshPart(MeshBuilder.Sphere(0.5f), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0))),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_faces_the_way_its_vertex_normals_point_and_normals_are_unit(string name)
    {
        var m = Make(name);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // Checked before the direction, because a triangle without area has a zero cross
            // product and would be reported below as wound inside out.
            Assert.True(face.Length() > 0, $"{name}: triangle {t / 3} has no area");
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"{name}: triangle {t / 3} is wound inside out");
        }
    }

    /// <summary>
    /// Only holds where the centre lies strictly behind each face. The L extrusion would fail: its
    /// bounds centre has Y = 1, level with the upward face at the notch, so the dot product there
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("rounded box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    public void Closed_convex_shapes_point_every_normal_away_from_the_centre(string name)
    {
        var m = Make(name);
        for (var i = 0; i < m.VertexCount; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i] - m.Bounds.Center) > 0, $"{name}: vertex {i} normal points inwards");
    }

    /// <summary>
    /// Flat facets inside a curve lose area, hence the wider tolerances. With 16 segments a
    /// cylinder's caps keep about 97.4% of the circle and its side about 99.4%, which stays within
    /// 3%.
    /// </summary>
    [Theory]
    [InlineData("box", 2 * (2 * 1 + 1 * 4 + 2 * 4), 0.001)]
    [InlineData("sphere", 4 * MathF.PI * 1.5f * 1.5f, 0.05)]
    [InlineData("cylinder", 2 * MathF.PI * 0.4f * 0.3f + 2 * MathF.PI * 0.4f * 0.4f, 0.03)]
    [InlineData("plane", 200, 0.001)]
    public void Surface_area_matches_the_shape(string name, float expected, double tolerance)
    {
        var area = Area(Make(name));
        Assert.InRange(area, expected * (1 - tolerance), expected * (1 + tolerance));
    }

    /// <summary>
    /// Box corners are not shared between faces: 6 × 4 = 24. The cylinder has 17 columns for 16
    /// segments on its side and 17 vertices per cap. Four divisions give the plane 5 × 5 vertices
    /// and 4 × 4 × 2 triangles.
    /// </summary>
    [Theory]
    [InlineData("box", 24, 12)]
    [InlineData("cylinder", 17 * 2 + 2 * 17, 16 * 2 + 2 * 16)]
    [InlineData("plane", 25, 32)]
    public void Counts_of_vertices_and_triangles(string name, int vertices, int triangles)
    {
        var m = Make(name);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(triangles, m.TriangleCount);
    }

    [Fact]
    public void A_sphere_drops_the_slivers_at_its_poles()
    {
        var m = MeshBuilder.Sphere(1, rings: 4, segments: 8);
        // The full grid of 5 rows by 9 columns stays; only triangles go. Of 4 × 8 × 2 = 64, one
        // per segment collapses at each pole, leaving 48.
        Assert.Equal(5 * 9, m.VertexCount);
        Assert.Equal(4 * 8 * 2 - 2 * 8, m.TriangleCount);
    }

    [Fact]
    public void A_rounded_box_keeps_the_outer_size_and_rounds_its_corners()
    {
        var m = MeshBuilder.RoundedBox(new Vector3(2, 1, 4), 0.3f, 3);
        AssertClose(new Vector3(-1, -0.5f, -2), m.Bounds.Min);
        AssertClose(new Vector3(1, 0.5f, 2), m.Bounds.Max);
        // No vertex sits at a sharp corner: the farthest is the inner corner pushed out by the radius.
        var inner = new Vector3(0.7f, 0.2f, 1.7f);
        // The limit is about 1.849 + 0.3 = 2.149, whereas a sharp corner at (1, 0.5, 2) would lie
        // about 2.291 from the centre.
        Assert.All(m.Vertices, v => Assert.True(v.Length() <= inner.Length() + 0.3f + 1e-4f));
    }

    [Fact]
    public void Plane_tiles_its_picture_and_puts_the_picture_top_towards_far_z()
    {
        var m = MeshBuilder.Plane(10, 20, tilesX: 5, tilesZ: 8, divisions: 4);
        Assert.Equal(0f, m.Uvs.Min(u => u.X));
        Assert.Equal(5f, m.Uvs.Max(u => u.X));
        Assert.Equal(8f, m.Uvs.Max(u => u.Y));
        for (var i = 0; i < m.VertexCount; i++)
        {
            if (m.Vertices[i].Z == 10f) Assert.Equal(0f, m.Uvs[i].Y);
            if (m.Vertices[i].X == -5f) Assert.Equal(0f, m.Uvs[i].X);
        }
    }

    [Fact]
    public void Box_tiles_by_face_size_when_asked()
    {
        var m = MeshBuilder.Box(new Vector3(4, 2, 6), tilesPerMetre: 0.5f);
        // The +Z face is 4 m wide and 2 m high: 2 by 1 repeats.
        var face = Enumerable.Range(0, m.VertexCount).Where(i => m.Normals[i] == Vector3.UnitZ).ToArray();
        Assert.Equal(4, face.Length);
        Assert.Equal(2f, face.Max(i => m.Uvs[i].X) - face.Min(i => m.Uvs[i].X), 4);
        Assert.Equal(1f, face.Max(i => m.Uvs[i].Y) - face.Min(i => m.Uvs[i].Y), 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void Box_faces_read_left_to_right_for_a_viewer_in_front_of_them(float yaw)
    {
        // The face turned towards a camera must not show its picture mirrored: u grows to the right on screen.
        using var engine = new Engine();
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        var faceNormal = Vector3.Transform(Vector3.UnitZ, facing);
        camGo.Transform.Position = faceNormal * 5f;
        camGo.Transform.LookAt(Vector3.Zero);

        var m = MeshBuilder.Box(Vector3.One);
        // Normals are matched with a tolerance because the rotation leaves rounding errors, such
        // as a tiny Z at 90 degrees.
        var verts = Enumerable.Range(0, m.VertexCount).Where(i => Vector3.Distance(m.Normals[i], faceNormal) < 1e-4f).ToArray();
        Assert.Equal(4, verts.Length);
        var left = verts.OrderBy(i => m.Uvs[i].X).First();
        var right = verts.OrderBy(i => m.Uvs[i].X).Last();
        var top = verts.OrderBy(i => m.Uvs[i].Y).First();
        var bottom = verts.OrderBy(i => m.Uvs[i].Y).Last();
        Assert.True(cam.WorldToScreenPoint(m.Vertices[right], 800, 600).X > cam.WorldToScreenPoint(m.Vertices[left], 800, 600).X);
        // Screen Y grows downwards, so the vertex with the smallest V must have the smaller Y.
        Assert.True(cam.WorldToScreenPoint(m.Vertices[top], 800, 600).Y < cam.WorldToScreenPoint(m.Vertices[bottom], 800, 600).Y);
    }

    [Fact]
    public void Extrusion_of_a_concave_outline_fills_its_caps_exactly()
    {
        var m = MeshBuilder.Extrude(LShape, 0.5f);
        // Six sides of two triangles, and two caps of 6 - 2 = 4 triangles: 20.
        Assert.Equal(6 * 2 + 2 * 4, m.TriangleCount);
        // Each cap covers the L's area (4 m²), the sides its perimeter (10 m) times the depth.
        Assert.Equal(2 * 4f + 10f * 0.5f, Area(m), 3);
        AssertClose(new Vector3(0, 0, -0.25f), m.Bounds.Min);
        AssertClose(new Vector3(3, 2, 0.25f), m.Bounds.Max);
    }

    [Fact]
    public void Lathe_keeps_hard_corners_flat()
    {
        var m = MeshBuilder.Lathe([new(0, 0), new(1, 0), new(1, 2), new(0, 2)], 16);
        // The radius limit keeps the vertices on the axis and leaves out the rim at radius 1.
        var bottom = Enumerable.Range(0, m.VertexCount).Where(i => m.Vertices[i].Y == 0 && m.Vertices[i].Length() < 0.5f);
        Assert.All(bottom, i => AssertClose(-Vector3.UnitY, m.Normals[i]));
        // Sixteen flat sides hold a little less than the round cylinder's area.
        Assert.InRange(Area(m), (2 * MathF.PI * 2 + 2 * MathF.PI) * 0.97f, 2 * MathF.PI * 2 + 2 * MathF.PI);
    }

    [Fact]
    public void Combine_moves_each_part_tints_it_and_keeps_mirrored_parts_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var m = MeshBuilder.Combine("pair",
            MeshPart.At(box, new Vector3(5, 0, 0), Color.Red),
            new MeshPart(box, Matrix4x4.CreateScale(-2, 1, 1)));
        Assert.Equal(48, m.VertexCount);
        Assert.Equal(24, m.TriangleCount);
        AssertClose(new Vector3(-1, -0.5f, -0.5f), m.Bounds.Min);
        AssertClose(new Vector3(5.5f, 0.5f, 0.5f), m.Bounds.Max);
        Assert.NotNull(m.Colors);
        Assert.All(m.Colors![..24], c => Assert.Equal(Color.Red, c));
        Assert.All(m.Colors[24..], c => Assert.Equal(Color.White, c));
        // The first box fills indices 0 to 35, so this starts at the mirrored one. That box is
        // centred on the origin, so outward means away from it and a corner position can stand in
        // for the normal.
        for (var t = 36; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(Vector3.Dot(face, m.Vertices[a]) > 0, "a mirrored part turned inside out");
        }
    }

    [Fact]
    public void A_mesh_rejects_indices_outside_its_vertices()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero, Vector3.One, Vector3.UnitX], new Vector3[3], new Vector2[3], [0, 1, 3]));
        Assert.Contains("bad", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Large_meshes_split_into_16_bit_pieces_that_keep_every_triangle()
    {
        var grid = MeshBuilder.Plane(100, 100, divisions: 300); // 90601 vertices
        var chunks = MeshChunks.Split(grid);
        Assert.True(chunks.Count >= 2);
        Assert.All(chunks, c => Assert.True(c.Vertices.Length <= ushort.MaxValue));
        var original = Triangles(grid.Vertices, grid.Indices);
        var rebuilt = chunks.SelectMany(c => Triangles(c.Vertices, [.. c.Indices.Select(i => (int)i)])).ToList();
        // Corner positions are compared, since a chunk numbers its own vertices. The lists must
        // also agree in order, so chunks and their triangles have to follow the original sequence.
        Assert.Equal(original, rebuilt);
    }

    private static List<(Vector3, Vector3, Vector3)> Triangles(Vector3[] v, int[] idx) =>
        [.. Enumerable.Range(0, idx.Length / 3).Select(t => (v[idx[t * 3]], v[idx[t * 3 + 1]], v[idx[t * 3 + 2]]))];

    /// <summary>
    /// Sums half the cross product's length per triangle. Length has no sign, so a triangle wound
    /// the wrong way counts the same.
    /// </summary>
    private static float Area(Mesh m)
    {
        var area = 0f;
        for (var t = 0; t < m.Indices.Length; t += 3)
            area += Vector3.Cross(m.Vertices[m.Indices[t + 1]] - m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 2]] - m.Vertices[m.Indices[t]]).Length() * 0.5f;
        return area;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
