using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Game.Level;

/// <summary>
/// Keeps the chase camera on the lot's side of a wall: after the chase camera has placed itself, a wall between
/// the point it looks at and the camera draws the camera in to just short of the wall, higher the nearer it comes.
/// Added after the chase camera on the same object, so it runs after it each frame. Metres.
/// </summary>
public sealed class ChaseClearance : Behaviour
{
    /// <summary>Posts narrower than this on both sides, metres, do not move the camera.</summary>
    private const float ThinSize = 1.2f;

    public Transform? target;

    /// <summary>Height above the car's origin of the point the camera looks at.</summary>
    public float look_height = 1f;

    /// <summary>Room kept between the camera and the wall.</summary>
    public float margin = 0.4f;

    /// <summary>The camera never comes nearer the car than this.</summary>
    public float nearest = 2.2f;

    /// <summary>How much higher a camera drawn all the way in sits, so it looks down over the car's roof.</summary>
    public float rise = 2f;

    /// <summary>How far past the car a camera drawn all the way in looks, metres.</summary>
    public float look_ahead = 9f;

    /// <summary>How far under the camera the second sight line ends, metres.</summary>
    public float view_drop = 1.3f;

    protected override void LateUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        var eye = target.Position + new Vector3(0, look_height, 0);
        var cam = Transform.Position;
        var away = cam - eye;
        var length = away.Length();
        if (length < nearest) return;
        var body = target.GameObject.GetComponent<Rigidbody>();
        // Along the sight line, and along a line under it: a wall just below the sight line still fills the lower view.
        var hit = WallAlong(eye, away, body);
        var low = away - new Vector3(0, view_drop, 0);
        if (WallAlong(eye, low, body) is { } lowHit) hit = MathF.Min(hit ?? float.MaxValue, lowHit * length / low.Length());
        if (hit is not { } distance) return;
        var share = Math.Clamp((distance - margin) / length, nearest / length, 1f);
        var flat = new Vector2(cam.X - target.Position.X, cam.Z - target.Position.Z) * share;
        var roll = Transform.EulerAngles.Z;
        // An absolute height, not a push: the chase camera's own easing then settles at it instead of drifting.
        var y = MathF.Max(cam.Y, eye.Y + (1f - share) * rise);
        Transform.Position = new Vector3(target.Position.X + flat.X, y, target.Position.Z + flat.Y);
        // Drawn in close, the camera looks past the car rather than down at its roof, so the lot ahead stays in view.
        var ahead = new Vector3(-flat.X, 0, -flat.Y);
        var look = ahead.LengthSquared() > 1e-6f ? eye + Vector3.Normalize(ahead) * ((1f - share) * look_ahead) : eye;
        Transform.LookAt(look);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, roll);
    }

    /// <summary>
    /// How far along the ray a fixed wall starts, or null. Loose props (cones, parked cars) do not count, nor do thin
    /// posts (lamps, trees, pillars): the camera would jump in and out as it passes them. The ray goes on past those.
    /// </summary>
    private float? WallAlong(Vector3 from, Vector3 direction, Rigidbody? car)
    {
        var world = PhysicsWorld.Of(GameObject.Engine);
        var length = direction.Length();
        var unit = direction / length;
        var travelled = 0f;
        for (var tries = 0; tries < 4 && travelled < length; tries++)
        {
            if (!world.Raycast(from + unit * travelled, unit, length - travelled, out var hit, ignoreTriggers: true, ignore: car)) return null;
            var at = travelled + hit.Distance;
            if (hit.Rigidbody is null && !Thin(hit.Collider)) return at;
            travelled = at + 0.6f;
        }
        return null;
    }

    private static bool Thin(Collider c) =>
        c is BoxCollider box && box.Size.X * c.Transform.LocalScale.X < ThinSize && box.Size.Z * c.Transform.LocalScale.Z < ThinSize;
}
