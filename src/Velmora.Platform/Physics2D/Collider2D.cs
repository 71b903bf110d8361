using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics2D;

/// <summary>
/// A shape of the nearest <see cref="Rigidbody2D"/> on its object or above it, placed where its object sits in the
/// body's frame (plus <see cref="Offset"/>). Sizes in the world's units (see <see cref="PhysicsWorld2D.UnitsPerMetre"/>);
/// shapes are taken in when their body enters the simulation, so set them before that.
/// </summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>kg per square metre; a body's mass and inertia come from its shapes unless it sets its own.</summary>
    public float Density { get; set; } = 1f;

    public float Friction { get; set; } = 0.2f;
    public float Restitution { get; set; }

    /// <summary>Touches are reported but nothing is pushed.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Only colliders whose <see cref="Layer"/> bit is in each other's <see cref="CollidesWith"/> touch.</summary>
    public int Layer { get; set; } = 1;

    public int CollidesWith { get; set; } = -1;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
}

/// <summary>
/// Pins its body to the world at the body's own position, so it only turns. Limits in degrees of rotation away
/// from where the body entered the simulation; a motor turns it at <see cref="MotorSpeed"/> (degrees per second) with
/// at most <see cref="MaxMotorTorque"/>.
/// </summary>
public sealed class HingeJoint2D : Component
{
    public bool UseLimits { get; set; }
    public float LowerAngle { get; set; }
    public float UpperAngle { get; set; }
    public bool UseMotor { get; set; }
    public float MotorSpeed { get; set; }
    public float MaxMotorTorque { get; set; }
}
