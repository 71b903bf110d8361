using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Velmora.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre? rayFilter;
    private bool rayIgnoresTriggers;
    private RigidBody? raySkips;

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/> in <paramref name="direction"/> (any length),
    /// within <paramref name="maxDistance"/> metres. A ray that starts inside a collider hits it at distance 0 with a
    /// zero normal. <paramref name="ignore"/> skips one body's own colliders (a car probing the road under it).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool ignoreTriggers = true, Rigidbody? ignore = null)
    {
        hit = default;
        SyncStructure();
        var length = direction.Length();
        if (world.IsDisposed || length < 1e-9f || !(maxDistance > 0f) || !float.IsFinite(length)) return false;
        var dir = direction / length;
        // One cached filter reading fields: the wheels cast four rays a step and should not allocate for them.
        rayFilter ??= Accept;
        rayIgnoresTriggers = ignoreTriggers;
        raySkips = ignore?.Body;
        var found = world.DynamicTree.RayCast(origin, dir, float.IsFinite(maxDistance) ? maxDistance : float.MaxValue,
            rayFilter, null, out var p, out var normal, out var lambda);
        raySkips = null;
        if (!found || p is null || ColliderOf(p) is not { } c) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, c);
        return true;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (raySkips is not null && ReferenceEquals(s.RigidBody, raySkips)) return false;
        return !rayIgnoresTriggers || !triggerShapes.Contains(s.ShapeId);
    }
}
