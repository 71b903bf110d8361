using System.Numerics;

namespace Velmora.Platform.Core;

/// <summary>What a contact or trigger event tells the behaviours on both objects: the other object and where it touched.</summary>
public sealed class Collision
{
    public Collision(GameObject other, Vector3 point, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        RelativeVelocity = relativeVelocity;
    }

    public GameObject Other { get; }
    public Vector3 Point { get; }
    public Vector3 RelativeVelocity { get; }
    public string Tag => Other.Tag;
    public Transform Transform => Other.Transform;
}
