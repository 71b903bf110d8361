using Velmora.Platform.Core;

namespace Velmora.Game.Level;

/// <summary>
/// The pad on a moving platform: the player's car reaching it starts the platform and rides along as its child,
/// keeping its world pose; the pad then goes, so the platform runs once.
/// </summary>
public sealed class Rotator : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Other.CompareTag("Player")) Board();
    }

    // The lot builds pads as trigger volumes over the deck, so the car aboard arrives here; it rides as well.
    protected override void OnTriggerEnter(Collision other)
    {
        if (other.Other.CompareTag("Player")) Board();
    }

    private void Board()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var platform = Transform.Parent;
        if (platform is not null)
        {
            if (Gmanager.gm?.player is { IsDestroyed: false } car) car.Transform.SetParent(platform, keepWorld: true);
            col.SetAnimator(platform.GameObject, true);
        }
        GameObject.SetActive(false);
    }
}
