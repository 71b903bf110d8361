using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>
/// The animation of a moving platform: while enabled it carries the platform from where it was built by
/// <see cref="travel"/> (metres, in its parent's axes), easing in and out, and switches itself off at the far end.
/// So "its animation is enabled" reads as "the platform is running". Moves on the physics step, so the deck and a
/// car riding on it are carried together, step by step. Main thread only.
/// </summary>
public sealed class PlatformMotion : Behaviour, ISceneAnimation
{
    /// <summary>Ride speed the duration is worked out from, m/s; short rides still take <see cref="MinSeconds"/>.</summary>
    public const float CruiseSpeed = 2f;
    public const float MinSeconds = 2f;
    public const float MaxSeconds = 8f;

    /// <summary>How far the platform goes, metres in its parent's axes.</summary>
    public Vector3 travel;

    private Vector3 from;
    private float elapsed;
    private bool started;

    /// <summary>Seconds the ride takes.</summary>
    public float Duration => Math.Clamp(travel.Length() / CruiseSpeed, MinSeconds, MaxSeconds);

    /// <summary>The ride has reached its far end.</summary>
    public bool Arrived => started && elapsed >= Duration;

    protected override void FixedUpdate()
    {
        // The ride starts from wherever the platform stands on its first step.
        if (!started)
        {
            started = true;
            from = Transform.LocalPosition;
        }
        elapsed = MathF.Min(elapsed + Time.FixedDeltaTime, Duration);
        var k = Easing.Evaluate(Ease.InOutQuad, elapsed / Duration);
        Transform.LocalPosition = from + travel * k;
        if (elapsed >= Duration) Enabled = false;
    }
}
