using Velmora.Platform.Core;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>
/// Slope zones on the player's car: while it stays in a "ptha" volume the engine pulls with the climbing torque,
/// and leaving one puts the ordinary torque back. Torques in newton-metres; physics-step thread (the main loop).
/// </summary>
public sealed class Tyre : Behaviour
{
    /// <summary>Engine torque on a slope, and on the flat, N·m.</summary>
    public const float SlopeTorque = 600f;
    public const float FlatTorque = 150f;

    private static ref Tyre? live => ref LiveSlot.Value;
    private static readonly EngineLocal<Tyre?> LiveSlot = new();

    /// <summary>The live slope rule, or null outside a level scene.</summary>
    public static Tyre? Ty
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    private VehicleController? Vehicle => GameObject.GetComponent<VehicleController>();

    protected override void Start() => Ty = this;

    protected override void OnTriggerStay(Collision other)
    {
        if (other.Other.CompareTag("ptha") && Vehicle is { } v) v.EngineTorque = SlopeTorque;
    }

    protected override void OnTriggerExit(Collision other)
    {
        if (other.Other.CompareTag("ptha") && Vehicle is { } v) v.EngineTorque = FlatTorque;
    }
}
