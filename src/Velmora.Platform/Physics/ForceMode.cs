namespace Velmora.Platform.Physics;

/// <summary>How a force given to <see cref="Rigidbody.AddForce"/> is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over one fixed step (mass matters).</summary>
    Force,

    /// <summary>m/s², acting over one fixed step (mass ignored).</summary>
    Acceleration,

    /// <summary>N·s, applied at once (mass matters).</summary>
    Impulse,

    /// <summary>m/s, applied at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>World axes a body may not move along or turn about.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
