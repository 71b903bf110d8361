using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics2D;

namespace Velmora.Game.Rewards;

/// <summary>The wheel's whirr: on while the wheel turns at 15°/s or more either way, its pitch following the speed. Main thread.</summary>
public sealed class spinnerSpeedSound : Behaviour
{
    public AudioSource? WheelAudioSource;
    public Rigidbody2D? WheelRB2;

    /// <summary>Speed (degrees per second) below which the whirr is silent.</summary>
    public const float Quiet = 15f;

    protected override void Update()
    {
        if (!WheelRB2.IsLive() || !WheelAudioSource.IsLive()) return;
        // By magnitude: the wheel turns clockwise, so its signed speed is negative while it whirrs.
        var w = MathF.Abs(WheelRB2.AngularVelocity);
        if (w < Quiet)
        {
            if (WheelAudioSource.IsPlaying) WheelAudioSource.Stop();
            return;
        }
        WheelAudioSource.Pitch = Math.Clamp(w / 200f, 0.6f, 2f);
        if (!WheelAudioSource.IsPlaying) WheelAudioSource.Play();
    }

    /// <summary>A push of +200 N·m and the whirr on.</summary>
    public void ButtonClick()
    {
        WheelRB2?.AddTorque(200f);
        if (WheelAudioSource.IsLive() && !WheelAudioSource.IsPlaying) WheelAudioSource.Play();
    }
}
