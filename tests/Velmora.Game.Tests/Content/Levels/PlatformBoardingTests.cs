using System.Numerics;
using Velmora.Game.Level;
using Velmora.Game.Tests.Level;

namespace Velmora.Game.Tests.Content.Levels;

/// <summary>A moving platform starts only for a car standing wholly on its deck, whatever its pad's tag.</summary>
public sealed class PlatformBoardingTests
{
    public static TheoryData<string, float, bool> Cases => new()
    {
        // pad tag, how far the car's centre stands north of the deck's centre (the deck is 7 m long), starts
        { "downwards", 0f, true },
        { "forward", 0.8f, true },
        { "sidelift", -0.8f, true },
        // Nose on the deck, tail still on the ground behind it: the deck must not run from under the car.
        { "downwards", -2.6f, false },
        { "forward", -2.6f, false },
        { "sidelift", -2.6f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_platform_starts_once_the_car_stands_wholly_on_the_deck(string tag, float along, bool starts)
    {
        using var f = TestLots.Fixture($"platform 12 20 4 7 0 tag={tag} travel=6,0,0");
        f.Start(1, 13);
        var pad = TestLots.Hidden(f, tag)!;
        var platform = pad.Transform.Parent!;
        var motion = platform.GameObject.GetComponent<PlatformMotion>()!;
        var deck = platform.Find("Deck")!.Position;

        f.Car.Transform.Position = new Vector3(deck.X, deck.Y + 0.2f, deck.Z + along);
        f.Car.Transform.Rotation = Quaternion.Identity;
        f.Seconds(1);

        Assert.Equal(starts, motion.Enabled || motion.Arrived);
        Assert.Equal(starts, f.Car.Transform.Parent == platform);
        Assert.Equal(starts, !pad.ActiveSelf);
        Assert.Equal(0, f.Gm.fail_requests);
    }
}
