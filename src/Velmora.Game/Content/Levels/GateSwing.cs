using Velmora.Game.Level;
using Velmora.Platform.Core;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// Lifts and drops a boom gate on a fixed cycle of <see cref="Period"/> game seconds: up, swinging down, down,
/// swinging up. Turns <see cref="Hinge"/> about its local Z axis; the boom under it is a kinematic body, so the
/// physics follows the transform. Game time, so it stops with a paused game. Main thread.
/// </summary>
public sealed class GateSwing : Behaviour, ISceneAnimation
{
    /// <summary>Degrees the boom stands up when open.</summary>
    public const float OpenAngle = 82f;

    /// <summary>Share of the cycle each swing takes; the rest is split between standing open and lying closed.</summary>
    private const float SwingShare = 0.12f;

    public float Period { get; set; } = 6f;
    public Transform? Hinge { get; set; }

    /// <summary>Seconds into the cycle; a cycle starts open, so a car arriving at once has a moment to pass.</summary>
    public float Clock { get; set; }

    /// <summary>How far open the boom is now, 0 (down, across the way) to 1 (up).</summary>
    public float Openness { get; private set; } = 1f;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (Period <= 0f) return;
        Clock = (Clock + Time.DeltaTime) % Period;
        Apply();
    }

    /// <summary>Openness at a point of the cycle: open, swinging down, closed, swinging up.</summary>
    public static float OpennessAt(float t, float period)
    {
        if (period <= 0f) return 1f;
        var u = ((t % period) + period) % period / period;
        var hold = (1f - 2f * SwingShare) * 0.5f;
        if (u < hold) return 1f;
        if (u < hold + SwingShare) return Smooth(1f - (u - hold) / SwingShare);
        if (u < 2f * hold + SwingShare) return 0f;
        return Smooth((u - 2f * hold - SwingShare) / SwingShare);
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private void Apply()
    {
        Openness = OpennessAt(Clock, Period);
        // The boom lies along the hinge's −X: turning about −Z lifts its free end.
        if (Hinge is { } h) h.LocalEulerAngles = new(0, 0, -OpenAngle * Openness);
    }
}
