using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Platform.Vehicle;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveWheels
{
    Front,
    Rear,
    All,
}

/// <summary>The gear the driver has selected.</summary>
public enum VehicleGear
{
    Drive,
    Reverse,
}

/// <summary>
/// One ray-cast wheel: where its suspension sits and what it found under it in the last fixed step. The wheel
/// itself has no body; its suspension, grip and drive act on the car's rigid body at the contact point.
/// </summary>
public sealed class VehicleWheel
{
    internal VehicleWheel(string name, bool isFront, bool isLeft)
    {
        Name = name;
        IsFront = isFront;
        IsLeft = isLeft;
    }

    public string Name { get; }
    public bool IsFront { get; }
    public bool IsLeft { get; }

    /// <summary>The visual wheel to spin and steer; optional (a child named like <see cref="Name"/> is picked up by default).</summary>
    public Transform? Visual { get; set; }

    /// <summary>Top of the suspension in the car's local frame, metres.</summary>
    public Vector3 LocalMount { get; internal set; }

    public bool IsGrounded { get; internal set; }

    /// <summary>0 = fully extended .. 1 = fully compressed.</summary>
    public float Compression { get; internal set; }

    /// <summary>Spring length from the mount to the wheel centre, metres.</summary>
    public float SuspensionLength { get; internal set; }

    /// <summary>Steering angle of this wheel, degrees; positive turns right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Roll angle of the visual wheel, radians, and its spin speed, rad/s.</summary>
    public float SpinAngle { get; internal set; }
    public float SpinSpeed { get; internal set; }

    /// <summary>Load on the tyre, newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>True while the tyre slides (its force is at the grip limit): a hook for skid sounds and marks.</summary>
    public bool IsSliding { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Collider? Ground { get; internal set; }

    internal float PreviousCompression { get; set; }
}
