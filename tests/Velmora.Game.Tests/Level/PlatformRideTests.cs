/*
 * Sets the car on a platform's deck, lets the pad there start the motion, and compares positions
 * before and after the ride. The lot is built from a text line filled from the test row, and the
 * car must become the platform's child before the motion is timed.
 */
using System.Numerics;
using Velmora.Game.Level;

namespace Velmora.Game.Tests.Level;

/// <summary>The physics car riding a moving platform from end to end.</summary>
public sealed class PlatformRideTests
{
    public static TheoryData<string, float> Rides => new()
    {
        // travel, height the platform starts at (a lift that goes down starts up)
        { "6,0,0", 0f },
        { "0,-3,0", 3f },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void A_car_standing_on_a_platform_rides_it_to_the_far_end_and_stays_on_the_deck(string travel, float startHeight)
    {
        // y is the height of the deck's top at the start; 0.3 is a deck standing on the ground.
        var top = (startHeight + 0.3f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The lift row gives y=3.3. The invariant culture keeps the decimal point on any machine.
        using var f = TestLots.Fixture($"platform 12 20 4 7 0 tag=downwards travel={travel} y={top}");
        f.Start(1, 13);
        var pad = TestLots.Hidden(f, "downwards")!;
        var platform = pad.Transform.Parent!;
        var deck = platform.Find("Deck")!;
        var motion = platform.GameObject.GetComponent<PlatformMotion>()!;
        Assert.False(motion.Enabled);

        var start = deck.Position;
        var placed = new Vector3(0, 0.2f, -1.2f);
        f.Car.Transform.Position = deck.Position + placed;
        f.Car.Transform.Rotation = Quaternion.Identity;
        // Time for the car to drop onto the deck and set off the pad.
        f.Seconds(0.6);
        Assert.Same(platform, f.Car.Transform.Parent);
        Assert.True(motion.Enabled);
        Assert.False(pad.ActiveSelf);
        // Taken once settled, because the placed height still includes the drop; only the height
        // is compared with it.
        var aboard = f.Car.Transform.Position - deck.Position;

        // The extra 1.5 s lets the car come to rest after arrival, for the speed check below.
        f.Seconds(motion.Duration + 1.5);
        Assert.True(motion.Arrived);
        Assert.False(motion.Enabled);
        var moved = deck.Position - start;
        Assert.True(Vector3.Distance(moved, ParseTravel(travel)) < 0.01f, $"the deck moved {moved}");
        var now = f.Car.Transform.Position - deck.Position;
        Assert.True(Vector2.Distance(new(now.X, now.Z), new(placed.X, placed.Z)) < 0.15f, $"the car slid from {placed} to {now} on the deck");
        Assert.InRange(now.Y - aboard.Y, -0.08f, 0.08f);
        // Allows a tilt of about 8°.
        Assert.True(f.Car.Transform.Up.Y > 0.99f, "the car tipped");
        Assert.True(f.Body.Velocity.Length() < 0.2f, $"the car still moves at {f.Body.Velocity}");
    }

    /// <summary>
    /// Needs three comma-separated numbers: "0,-3,0" becomes a 3 m descent.
    /// </summary>
    private static Vector3 ParseTravel(string t)
    {
        var n = t.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(n[0], n[1], n[2]);
    }
}
