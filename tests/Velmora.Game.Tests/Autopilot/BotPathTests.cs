using System.Numerics;
using Velmora.Game.Autopilot;
using Velmora.Game.Content.Levels;

namespace Velmora.Game.Tests.Autopilot;

/// <summary>The planner's poses cut into legs the bot drives, with the platform rides between them.</summary>
public sealed class BotPathTests
{
    private static readonly Vector2 Travel = new(7f, 0f);

    public static TheoryData<int, int> Rides => new()
    {
        // metres driven north onto the deck before the ride, legs expected (the first ends with the ride)
        { 4, 2 },
        // The car already stands on the deck: a standing leg waits for the ride.
        { 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void A_ride_ends_the_leg_before_it_and_the_next_leg_starts_where_the_platform_stops(int before, int legs)
    {
        var poses = new List<LevelPose>();
        for (var i = 0; i <= before; i++) poses.Add(new LevelPose(3f, 20f + i, 0f));
        var end = poses[^1];
        // The ride, then 4 m on north from the far end.
        for (var i = 0; i <= 4; i++) poses.Add(new LevelPose(end.X + Travel.X, end.Z + i, 0f));

        var path = BotPath.FromPoses(poses, 1.3f, "test", [Travel]);

        Assert.Equal(legs, path.Segments.Count);
        var ride = path.Segments[0];
        Assert.True(ride.RideAfter);
        Assert.False(path.Segments[1].RideAfter);
        Assert.Equal(before, ride.Length, 0.05f);
        // No leg drives the ride's 7 m sideways: the next one starts on the moved deck.
        Assert.Equal(end.X + Travel.X, path.Segments[1].Points[0].X, 0.01f);
        Assert.Equal(4f, path.Segments[1].Length, 0.05f);
    }
}
