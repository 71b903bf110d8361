using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Level;

/// <summary>
/// The checkpoint holder's state that outlives a scene load: a rewarded revival reloads the level, and the new
/// level manager starts the car at the pose kept here instead of the start marker, once.
/// </summary>
public sealed partial class Checkpoints : Behaviour
{
    /// <summary>The next level load is a rewarded revival; the level set-up reads and clears it.</summary>
    public static ref bool isrewarded_revival => ref IsrewardedRevivalSlot.Value;
    private static readonly EngineLocal<bool> IsrewardedRevivalSlot = new();

    /// <summary>World pose of the last checkpoint, taken before the revival reload.</summary>
    public static ref Vector3 revival_position => ref RevivalPositionSlot.Value;
    private static readonly EngineLocal<Vector3> RevivalPositionSlot = new();

    public static ref Quaternion revival_rotation => ref RevivalRotationSlot.Value;
    private static readonly EngineLocal<Quaternion> RevivalRotationSlot = new(Quaternion.Identity);

    /// <summary>Forgets a pending revival (a fresh process; tests).</summary>
    public static void ResetRevival()
    {
        isrewarded_revival = false;
        revival_position = Vector3.Zero;
        revival_rotation = Quaternion.Identity;
    }
}
