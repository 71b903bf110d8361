using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Platform.Physics;

/// <summary>
/// A triangle mesh for ground, ramps and kerbs: vertices in the object's local space (metres), three indices per
/// triangle. Meant for static geometry; on a body it collides but adds no mass. Internal edges are smoothed so
/// wheels and boxes do not catch on the seams between triangles.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Replaces the mesh. <paramref name="triangleIndices"/> holds three indices per triangle.</summary>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> triangleIndices)
    {
        if (triangleIndices.Count % 3 != 0) throw new ArgumentException("Indices come in threes, one triple per triangle.", nameof(triangleIndices));
        foreach (var i in triangleIndices)
            if (i < 0 || i >= meshVertices.Count) throw new ArgumentOutOfRangeException(nameof(triangleIndices), $"Index {i} is outside the {meshVertices.Count} vertices.");
        vertices = [.. meshVertices];
        indices = [.. triangleIndices];
        GeometryChanged();
    }

    internal override bool HasVolume => false;

    internal override void BuildShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (indices.Length == 0) return;
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) placed[i] = Vector3.Transform(vertices[i] + Center, toBody);
        var mesh = new TriangleMesh(placed, indices, ignoreDegenerated: true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
