using System.Globalization;
using Velmora.Platform.Core;

namespace Velmora.Game.Autopilot;

/// <summary>
/// Put on the car by the bot: writes every contact the referee judges (anything tagged but the ground) to the
/// device log with the car's pose, so a failed drive says what it touched, where and when. Main thread, fixed step.
/// </summary>
public sealed class BotContactLog : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) => Write("touched", collision.Other, collision.Point);

    protected override void OnTriggerEnter(Collision other) => Write("entered", other.Other, other.Point);

    private void Write(string what, GameObject other, System.Numerics.Vector3 point)
    {
        if (other.Tag is "Untagged" or "") return;
        var t = Transform;
        var f = t.Forward;
        var yaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        var speed = GameObject.GetComponent<Velmora.Platform.Physics.Rigidbody>()?.Velocity.Length() ?? 0f;
        GameObject.Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Bot: t={GameObject.Engine.Clock.GameTime:0.00} s {what} {other.Name} [{other.Tag}] at ({point.X:0.00}, {point.Y:0.00}, {point.Z:0.00}); car at ({t.Position.X:0.00}, {t.Position.Y:0.00}, {t.Position.Z:0.00}) yaw {yaw:0}, {speed:0.0} m/s"));
    }
}
