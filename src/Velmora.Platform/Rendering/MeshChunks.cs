/*
 * Cuts a mesh into pieces whose vertex count stays within a limit, so each piece can number its
 * vertices from zero. A mesh already within the limit becomes one piece; otherwise triangles are
 * taken in order and packed greedily, and a local function closes the current piece whenever the
 * next triangle would overflow it. Vertices shared across a cut are duplicated, and unreferenced
 * ones are dropped when splitting.
 */
using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>One piece of a mesh small enough for 16-bit indices, the form the GPU upload takes.</summary>
internal sealed record MeshChunk(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, Color[]? Colors, ushort[] Indices);

/// <summary>Splits a mesh into pieces of at most 65535 vertices each (raylib draws with 16-bit indices). CPU only.</summary>
internal static class MeshChunks
{
    public const int MaxVertices = ushort.MaxValue;

    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        // A single triangle can need three vertices, so a smaller limit could not be met even by
        // an empty piece.
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var result = new List<MeshChunk>();
        if (mesh.VertexCount <= maxVertices)
        {
            result.Add(new MeshChunk(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Colors, [.. mesh.Indices.Select(i => (ushort)i)]));
            return result;
        }
        // Maps source index to local index; order holds the reverse, so its count is also the next
        // free local index.
        var remap = new Dictionary<int, int>();
        var order = new List<int>();
        var idx = new List<ushort>();
        var src = mesh.Indices;
        for (var t = 0; t < src.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++) if (!remap.ContainsKey(src[t + k])) fresh++;
            // Checked before adding any corner, so no triangle straddles two pieces. With a limit
            // of 4, triangles 0-1-2 and 2-1-3 fill a piece; 3-4-5 brings two fresh vertices, 4 + 2
            // > 4, so it starts another, where vertex 3 becomes local 0.
            if (order.Count + fresh > maxVertices) Flush();
            for (var k = 0; k < 3; k++)
            {
                var v = src[t + k];
                if (!remap.TryGetValue(v, out var local))
                {
                    local = order.Count;
                    remap[v] = local;
                    order.Add(v);
                }
                idx.Add((ushort)local);
            }
        }
        // The loop flushes only on overflow, so the last piece is still pending here.
        Flush();
        return result;

        void Flush()
        {
            if (idx.Count == 0) return;
            result.Add(new MeshChunk(
                [.. order.Select(i => mesh.Vertices[i])],
                [.. order.Select(i => mesh.Normals[i])],
                [.. order.Select(i => mesh.Uvs[i])],
                mesh.Colors is { } c ? [.. order.Select(i => c[i])] : null,
                [.. idx]));
            // The piece holds its own arrays by now, so the shared buffers can be reused; local
            // numbering restarts at 0.
            remap.Clear();
            order.Clear();
            idx.Clear();
        }
    }
}
