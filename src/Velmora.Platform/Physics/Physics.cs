using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

/// <summary>What a ray hit: where (world point, surface normal, distance in metres) and which collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Engine facade for the physics of the current engine, called the way game scripts call an engine's physics.</summary>
public static class Physics
{
    /// <summary>m/s², world space; (0, −9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Of(Engine.Current).Gravity;
        set => PhysicsWorld.Of(Engine.Current).Gravity = value;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> metres; triggers are skipped unless asked for.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool ignoreTriggers = true) =>
        PhysicsWorld.Of(Engine.Current).Raycast(origin, direction, maxDistance, out hit, ignoreTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, out _);
}
