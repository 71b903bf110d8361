using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Menu;

/// <summary>
/// The showroom's turntable: turns its object about its own vertical axis at 0.3° a frame at 60 frames a second,
/// kept as a rate per game second so a slow or fast machine turns the car at the same pace.
/// </summary>
public sealed class GRCamRotate : Behaviour
{
    /// <summary>Turn rate, degrees per second (0.3° × 60).</summary>
    public const float DegreesPerSecond = 18f;

    // Kept apart from the transform so the turn never picks up the drift of reading Euler angles back each frame.
    private float angle;

    protected override void Start() => angle = Transform.LocalEulerAngles.Y;

    protected override void Update()
    {
        angle = (angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, angle, e.Z);
    }
}
