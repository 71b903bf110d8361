using System.Numerics;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics2D;
using Velmora.Platform.Storage;

namespace Velmora.Game.Rewards;

/// <summary>
/// The wheel's needle, a hinged 2D body that ticks on the pins (objects tagged "point" on the wheel). While it
/// presses on a pin it gives a running wheel a small clockwise push, so a spin does not end balanced on a pin, and it
/// snaps back to rest when the pin has passed. Contacts arrive after each fixed step; main thread only.
/// </summary>
public sealed class Needle : Behaviour, IContactReceiver2D
{
    /// <summary>The push a pin gets while the needle presses on it, N·m (clockwise).</summary>
    public const float PinPush = -0.2f;

    /// <summary>
    /// Below this wheel speed (degrees per second) the push stops: pushed every step, a wheel resting on a pin would
    /// settle at the speed where the push matches the drag, above the stop speed, and never stop.
    /// </summary>
    public const float PushCutoff = 20f;

    public AudioSource? tan;

    /// <summary>Where the needle rests on its panel, in the panel's units.</summary>
    public Vector2 rest_position;

    /// <summary>Pushes given so far, for the wheel's figures.</summary>
    public int Pushes { get; private set; }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.Tag != "point") return;
        if (Prefs.GetFloat("music") > 0 && tan.IsLive()) tan.Play();
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        if (collision.Tag != "point" || collision.Rigidbody is not { } wheel) return;
        if (wheel.Velocity.Length() >= 1f || MathF.Abs(wheel.AngularVelocity) < PushCutoff) return;
        wheel.AddTorque(PinPush);
        Pushes++;
        GetComponent<Rigidbody2D>()?.MoveTo(rest_position);
    }

    public void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.Tag != "point") return;
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            body.Rotation = 0f;
            body.AngularVelocity = 0f;
            body.MoveTo(rest_position);
        }
    }
}
