/*
 * Turns CPU-side meshes and pictures into raylib GPU resources the first time each is asked for,
 * and keeps them keyed by the source object. Both Get overloads compare the stored version with
 * the source's, refresh the copy if it is behind, and stamp it with the current Frame. Sweep reads
 * those stamps to free idle copies, so the owner has to advance Frame for ageing to work. Dispose
 * releases whatever is still held.
 */
using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Velmora.Platform.Rendering;

/// <summary>A mesh on the GPU: one raylib mesh per 16-bit piece.</summary>
internal sealed class GpuMesh
{
    public required RMesh[] Parts;
    public int Version;
    public long LastUsed;
}

internal sealed class GpuTexture
{
    /// <summary>
    /// A field rather than a property, because GenTextureMipmaps takes it by ref and writes the new
    /// mipmap count back.
    /// </summary>
    public Texture2D Texture;
    public int Version;
    public long LastUsed;
}

/// <summary>
/// GPU copies of meshes and pictures, made on first use and refreshed when their version changes; copies unused for a
/// while are freed, so scenes that come and go do not pile up GPU memory. Window thread only.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Frames a copy may sit unused before it is freed (≈10 s at 60 FPS).</summary>
    private const long IdleFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> meshes = [];
    private readonly Dictionary<Picture, GpuTexture> textures = [];
    /// <summary>
    /// Filled and emptied within one Sweep, and kept as fields so that a sweep allocates no new
    /// lists.
    /// </summary>
    private readonly List<Mesh> deadMeshes = [];
    private readonly List<Picture> deadTextures = [];

    public long Frame { get; set; }
    /// <summary>
    /// Counts mesh uploads, refreshes included, and first texture loads; a texture refreshed in
    /// place does not add to it.
    /// </summary>
    public int Uploads { get; private set; }
    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g))
        {
            if (g.Version != mesh.Version)
            {
                // The mesh is rebuilt rather than updated in place, since an edit can change how
                // it splits into parts.
                Free(g);
                g.Parts = Upload(mesh);
                Uploads++;
                g.Version = mesh.Version;
            }
        }
        else
        {
            g = new GpuMesh { Parts = Upload(mesh), Version = mesh.Version };
            Uploads++;
            meshes[mesh] = g;
        }
        g.LastUsed = Frame;
        return g;
    }

    public Texture2D Get(Picture picture)
    {
        if (!textures.TryGetValue(picture, out var t))
        {
            t = new GpuTexture { Texture = Load(picture), Version = picture.Version };
            textures[picture] = t;
        }
        else if (t.Version != picture.Version && picture.HasPixels)
        {
            fixed (byte* p = picture.Pixels) Raylib.UpdateTexture(t.Texture, p);
            // UpdateTexture writes only the full-size level, so the smaller ones must be rebuilt
            // or distant surfaces keep the old picture.
            if (t.Texture.Mipmaps > 1 || picture.Width > 1) Raylib.GenTextureMipmaps(ref t.Texture);
            t.Version = picture.Version;
        }
        t.LastUsed = Frame;
        return t.Texture;
    }

    /// <summary>Frees copies nobody drew for <see cref="IdleFrames"/> frames; cheap enough to call every frame.</summary>
    public void Sweep()
    {
        // Looks only on multiples of 120, so a copy can outlive the limit a little: last used at
        // frame 1000, it passes 600 idle frames at 1601 and goes at 1680.
        if (Frame % 120 != 0) return;
        foreach (var (m, g) in meshes) if (Frame - g.LastUsed > IdleFrames) deadMeshes.Add(m);
        foreach (var m in deadMeshes)
        {
            Free(meshes[m]);
            meshes.Remove(m);
        }
        deadMeshes.Clear();
        // A picture that let its pixels go has no other copy: its texture stays.
        foreach (var (p, t) in textures) if (Frame - t.LastUsed > IdleFrames && p.HasPixels) deadTextures.Add(p);
        foreach (var p in deadTextures)
        {
            Raylib.UnloadTexture(textures[p].Texture);
            textures.Remove(p);
        }
        deadTextures.Clear();
    }

    public static RMesh[] Upload(Mesh mesh)
    {
        var chunks = MeshChunks.Split(mesh);
        var parts = new RMesh[chunks.Count];
        for (var i = 0; i < chunks.Count; i++) parts[i] = Upload(chunks[i]);
        return parts;
    }

    private static RMesh Upload(MeshChunk c)
    {
        // These counts size the Alloc calls below, so they must be set first.
        var m = new RMesh(c.Vertices.Length, c.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        c.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        c.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        c.Uvs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        c.Indices.AsSpan().CopyTo(m.IndicesAs<ushort>());
        // Without vertex colours no colour buffer is allocated.
        if (c.Colors is { } colors)
        {
            m.AllocColors();
            var dst = m.ColorsAs<byte>();
            for (var i = 0; i < colors.Length; i++)
            {
                var (r, g, b, a) = colors[i].ToBytes();
                dst[i * 4] = r;
                dst[i * 4 + 1] = g;
                dst[i * 4 + 2] = b;
                dst[i * 4 + 3] = a;
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private Texture2D Load(Picture picture)
    {
        Uploads++;
        Texture2D tex;
        fixed (byte* p = picture.Pixels)
        {
            var img = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The image only borrows the pinned pixels, so it must not be unloaded as raylib-owned
            // memory.
            tex = Raylib.LoadTextureFromImage(img);
        }
        // Mipmaps come before the trilinear filter, which needs them to blend between levels.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic4X);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        // Comes last because the picture may drop its pixels here, and the upload above reads
        // them.
        picture.Uploaded();
        return tex;
    }

    private static void Free(GpuMesh g)
    {
        foreach (var part in g.Parts) Raylib.UnloadMesh(part);
        // Emptying the list makes a second Free harmless.
        g.Parts = [];
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Free(g);
        meshes.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
    }
}
