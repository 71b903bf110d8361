using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Game.Level;

/// <summary>
/// Keeps the chase camera on the lot's side of a wall and off the car: after the chase camera has placed itself, a
/// wall (or a parked car) between the point it looks at and the camera draws the camera in to just short of it,
/// higher the nearer it comes, but never into the car's own footprint. Where the obstacle stands nearer than that
/// (a start backed against a wall, a reverse into a bay), the camera keeps clear of the car and rises over the
/// obstacle instead. Added after the chase camera on the same object, so it runs after it each frame. Metres.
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

    /// <summary>The camera never comes nearer the car than this, measured from its centre.</summary>
    public float nearest = 2.2f;

    /// <summary>Room kept between the camera and the car's body, sideways and over its roof.</summary>
    public float body_clearance = 1f;

    /// <summary>How much higher a camera drawn all the way in sits, so it looks down over the car's roof.</summary>
    public float rise = 2f;

    /// <summary>The highest over the point it looks at that the camera climbs to see over an obstacle; a taller one draws it in.</summary>
    public float highest = 6f;

    /// <summary>How far past the car a camera drawn all the way in looks, metres.</summary>
    public float look_ahead = 9f;

    /// <summary>How far under the camera the second sight line ends, metres.</summary>
    public float view_drop = 1.3f;

    protected override void LateUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        var car = target.Position;
        var eye = car + new Vector3(0, look_height, 0);
        var cam = Transform.Position;
        var away = cam - eye;
        var length = away.Length();
        var flatAway = new Vector2(cam.X - car.X, cam.Z - car.Z);
        var flatLength = flatAway.Length();
        if (length < 1e-3f || flatLength < 1e-3f) return;
        var body = target.GameObject.GetComponent<Rigidbody>();
        var (keep, roof) = KeepOut(flatAway / flatLength);
        // Along the sight line, and along a line under it: a wall just below the sight line still fills the lower view.
        var hit = WallAlong(eye, away, body);
        var low = away - new Vector3(0, view_drop, 0);
        if (WallAlong(eye, low, body) is { } lowHit && (hit is null || lowHit.Distance * length / low.Length() < hit.Value.Distance))
            hit = lowHit with { Distance = lowHit.Distance * length / low.Length() };
        var nearestFlat = MathF.Max(nearest, keep);
        if (hit is null && flatLength >= nearestFlat) return;

        // Never nearer the car than its keep-out, whatever else moves the camera.
        var share = MathF.Max(1f, nearestFlat / flatLength);
        var y = cam.Y;
        if (hit is { } h && OverHeight(h, eye, flatLength, length) is { } over)
        {
            // A low wall or a parked car: the camera keeps its distance and looks over it. Its height is absolute, so
            // the chase camera's own easing settles at it instead of drifting.
            y = MathF.Max(y, over);
        }
        else if (hit is { } wall)
        {
            // A tall wall: drawn in to just short of it, higher the nearer, but never into the car's footprint.
            var wallFlat = flatLength * (wall.Distance - margin) / length;
            share = MathF.Max(MathF.Min(flatLength, wallFlat), nearestFlat) / flatLength;
            y = MathF.Max(y, eye.Y + (1f - MathF.Min(share, 1f)) * rise);
        }
        else
        {
            y = MathF.Max(y, roof + body_clearance);
        }
        var offset = flatAway * share;
        var roll = Transform.EulerAngles.Z;
        Transform.Position = new Vector3(car.X + offset.X, y, car.Z + offset.Y);
        // Drawn in close, the camera looks past the car rather than down at its roof, so the lot ahead stays in view.
        var ahead = new Vector3(-offset.X, 0, -offset.Y);
        var pulled = 1f - MathF.Min(share, 1f);
        var look = ahead.LengthSquared() > 1e-6f ? eye + Vector3.Normalize(ahead) * (pulled * look_ahead) : eye;
        Transform.LookAt(look);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, roll);
    }

    /// <summary>
    /// How far from the car's centre, along a level direction, the camera must stay to be clear of the car's body,
    /// and the height of its roof: from the car's box colliders (the chassis and the cabin).
    /// </summary>
    private (float Keep, float Roof) KeepOut(Vector2 direction)
    {
        var car = target!;
        var halfWidth = 0.9f;
        var halfLength = 2.2f;
        var roof = car.Position.Y + 1.5f;
        var found = false;
        foreach (var box in car.GameObject.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger) continue;
            var local = car.InverseTransformPoint(box.Transform.TransformPoint(box.Center));
            var half = box.Size * 0.5f;
            halfWidth = found ? MathF.Max(halfWidth, MathF.Abs(local.X) + half.X) : MathF.Abs(local.X) + half.X;
            halfLength = found ? MathF.Max(halfLength, MathF.Abs(local.Z) + half.Z) : MathF.Abs(local.Z) + half.Z;
            var top = box.Transform.TransformPoint(box.Center + new Vector3(0, half.Y, 0)).Y;
            roof = found ? MathF.Max(roof, top) : top;
            found = true;
        }
        // The direction in the car's frame: where a ray from the centre leaves the footprint rectangle.
        var d = car.InverseTransformDirection(new Vector3(direction.X, 0, direction.Y));
        var dx = MathF.Abs(d.X);
        var dz = MathF.Abs(d.Z);
        var edge = MathF.Min(dx > 1e-4f ? (halfWidth + body_clearance) / dx : float.MaxValue, dz > 1e-4f ? (halfLength + body_clearance) / dz : float.MaxValue);
        return (edge, roof);
    }

    /// <summary>
    /// The height from which the sight line to the car clears the obstacle's top, at the camera's distance; null when
    /// the obstacle has no box to measure or that height would be more than <see cref="highest"/> over the car.
    /// </summary>
    private float? OverHeight(RaycastHit hit, Vector3 eye, float flatLength, float length)
    {
        if (hit.Collider is not BoxCollider box) return null;
        var top = box.Transform.TransformPoint(box.Center + new Vector3(0, box.Size.Y * 0.5f, 0)).Y + margin;
        var face = MathF.Max(flatLength * hit.Distance / length, 0.5f);
        var y = eye.Y + (top - eye.Y) * flatLength / face;
        return y - eye.Y <= highest ? MathF.Max(y, top + body_clearance) : null;
    }

    /// <summary>
    /// The first fixed wall or parked car along the ray, or null. Loose props (cones, barriers) do not count, nor do
    /// thin posts (lamps, trees, pillars): the camera would jump in and out as it passes them. The ray goes on past those.
    /// </summary>
    private RaycastHit? WallAlong(Vector3 from, Vector3 direction, Rigidbody? car)
    {
        var world = PhysicsWorld.Of(GameObject.Engine);
        var length = direction.Length();
        var unit = direction / length;
        var travelled = 0f;
        for (var tries = 0; tries < 4 && travelled < length; tries++)
        {
            if (!world.Raycast(from + unit * travelled, unit, length - travelled, out var hit, ignoreTriggers: true, ignore: car)) return null;
            var at = travelled + hit.Distance;
            if ((hit.Rigidbody is null && !Thin(hit.Collider)) || hit.GameObject.CompareTag("cars")) return hit with { Distance = at };
            travelled = at + 0.6f;
        }
        return null;
    }

    private static bool Thin(Collider c) =>
        c is BoxCollider box && box.Size.X * c.Transform.LocalScale.X < ThinSize && box.Size.Z * c.Transform.LocalScale.Z < ThinSize;
}
