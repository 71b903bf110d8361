using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Level;

/// <summary>Turns a decoration about the vertical axis at a steady 100 degrees per game second.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Turn rate, degrees per second.</summary>
    public const float DegreesPerSecond = 100f;

    // Kept apart from the transform so the turn never picks up the drift of reading Euler angles back each frame.
    private Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y = (angle.Y + DegreesPerSecond * Time.DeltaTime) % 360f;
        Transform.EulerAngles = angle;
    }
}
