using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a shared <see cref="Rendering.Material"/> at its object's transform.
/// Disabling it, or deactivating its object, hides it.
/// </summary>
public sealed class MeshRenderer : Core.Behaviour
{
    private int cachedTransformVersion = -1;
    private int cachedMeshVersion = -1;
    private Mesh? cachedMesh;
    private Matrix4x4 world;
    private BoundingSphere sphere;
    private Bounds box;

    public Mesh? Mesh { get; set; }

    /// <summary>The shared material: changing it changes every renderer that holds it.</summary>
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Model-to-world matrix (row-vector), cached until the transform moves.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return world;
        }
    }

    /// <summary>World-space sphere around the mesh, for culling.</summary>
    public BoundingSphere WorldSphere
    {
        get
        {
            Refresh();
            return sphere;
        }
    }

    /// <summary>World-space box around the mesh (blob shadows sit under it).</summary>
    public Bounds WorldBounds
    {
        get
        {
            Refresh();
            return box;
        }
    }

    protected internal override void Awake() => RenderSystem.Of(GameObject.Engine).Add(this);

    protected internal override void OnDestroy() => RenderSystem.Of(GameObject.Engine).Remove(this);

    private void Refresh()
    {
        var t = Transform;
        var mesh = Mesh;
        if (t.Version == cachedTransformVersion && ReferenceEquals(mesh, cachedMesh) && (mesh?.Version ?? 0) == cachedMeshVersion && cachedTransformVersion != -1) return;
        cachedTransformVersion = t.Version;
        cachedMesh = mesh;
        cachedMeshVersion = mesh?.Version ?? 0;
        world = t.WorldMatrix;
        sphere = mesh is null ? new BoundingSphere(t.Position, 0) : mesh.BoundingSphere.Transformed(world);
        box = mesh is null ? new Bounds(t.Position, t.Position) : mesh.Bounds.Transformed(world);
    }
}
