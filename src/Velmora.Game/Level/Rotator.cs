using System.Numerics;
using Velmora.Game.Content.Cars;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Game.Level;

/// <summary>
/// The pad on a moving platform: once the player's car stands wholly on the deck and has slowed to a crawl, the
/// platform starts and the car rides along as its child, keeping its world pose; the pad then goes, so the
/// platform runs once. Starting on the first touch of the deck would pull it from under a car still half on the
/// dock. Checked on the physics step, main thread only. Metres, m/s.
/// </summary>
public sealed class Rotator : Behaviour
{
    /// <summary>The car counts as stopped on the deck below this speed, m/s.</summary>
    public const float BoardSpeed = 1f;

    /// <summary>How far the car's body may reach past the deck's edge and still be aboard, metres.</summary>
    private const float EdgeSlack = 0.1f;

    /// <summary>How far above or below the deck's top the car's origin may be, metres (a car on the dock beside a raised lift is not aboard).</summary>
    private const float HeightSlack = 0.5f;

    protected override void FixedUpdate()
    {
        if (!GameObject.ActiveInHierarchy || Transform.Parent is not { } platform) return;
        if (Gmanager.gm?.player is not { IsDestroyed: false } car || !Aboard(car, platform)) return;
        Board(car, platform);
    }

    private static bool Aboard(GameObject car, Transform platform)
    {
        if (platform.Find("Deck") is not { } deck || deck.GameObject.GetComponent<BoxCollider>() is not { } box) return false;
        if (car.GetComponent<Rigidbody>() is { } body && body.Velocity.Length() > BoardSpeed) return false;
        var half = new Vector2(box.Size.X, box.Size.Z) * 0.5f + new Vector2(EdgeSlack);
        var top = deck.TransformPoint(box.Center + new Vector3(0, box.Size.Y * 0.5f, 0)).Y;
        if (MathF.Abs(car.Transform.Position.Y - top) > HeightSlack) return false;
        var dims = car.GetComponent<CarParts>()?.Dimensions;
        var w = dims?.ChassisSize.X ?? 1.9f;
        var l = dims?.ChassisSize.Z ?? 4.5f;
        var cz = dims?.ChassisCenter.Z ?? 0f;
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1, -1), (-1, 1), (1, -1), (1, 1)])
        {
            var corner = car.Transform.TransformPoint(new Vector3(x * w * 0.5f, 0, cz + z * l * 0.5f));
            var onDeck = deck.InverseTransformPoint(corner) - box.Center;
            if (MathF.Abs(onDeck.X) > half.X || MathF.Abs(onDeck.Z) > half.Y) return false;
        }
        return true;
    }

    private void Board(GameObject car, Transform platform)
    {
        car.Transform.SetParent(platform, keepWorld: true);
        col.SetAnimator(platform.GameObject, true);
        GameObject.SetActive(false);
    }
}
