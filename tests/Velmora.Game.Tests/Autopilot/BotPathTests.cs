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

    public static TheoryData<int, float> Bends => new()
    {
        // direction, heading change per metre of the leg: forward and in reverse, turning either way
        { 1, 1f / 6f },
        { 1, -1f / 6f },
        { -1, 1f / 6f },
        { -1, -1f / 6f },
    };

    [Theory]
    [MemberData(nameof(Bends))]
    public void Past_a_short_arcs_end_the_steering_target_goes_on_round_the_same_circle(int direction, float curvature)
    {
        // A 1.6 m shuffle on a 6 m circle, 0.2 m apart, as the planner's legs are laid out.
        var pts = new List<Vector2> { new(10f, 10f) };
        var hdg = new List<float> { 0.3f };
        for (var i = 0; i < 8; i++)
        {
            var mid = hdg[^1] + curvature * 0.1f;
            pts.Add(pts[^1] + BotSegment.HeadingVector(mid) * (direction * 2f * 6f * MathF.Sin(0.1f / 6f)));
            hdg.Add(hdg[^1] + curvature * 0.2f);
        }
        var leg = new BotSegment(direction, pts, hdg);
        var centre = Circumcentre(pts[0], pts[4], pts[8]);

        foreach (var past in (ReadOnlySpan<float>)[0.5f, 1.5f])
        {
            var target = leg.PointOnBendAt(leg.Length + past);
            Assert.Equal(6f, Vector2.Distance(target, centre), 0.03f);
            Assert.True(Vector2.Distance(target, leg.End) > past * 0.9f, $"{past} m past the end is only {Vector2.Distance(target, leg.End):0.00} m on");
        }
        // Within the leg it is the leg itself.
        Assert.Equal(leg.PointAt(0.7f), leg.PointOnBendAt(0.7f));
    }

    private static Vector2 Circumcentre(Vector2 a, Vector2 b, Vector2 c)
    {
        var d = 2f * (a.X * (b.Y - c.Y) + b.X * (c.Y - a.Y) + c.X * (a.Y - b.Y));
        var ux = (a.LengthSquared() * (b.Y - c.Y) + b.LengthSquared() * (c.Y - a.Y) + c.LengthSquared() * (a.Y - b.Y)) / d;
        var uy = (a.LengthSquared() * (c.X - b.X) + b.LengthSquared() * (a.X - c.X) + c.LengthSquared() * (b.X - a.X)) / d;
        return new Vector2(ux, uy);
    }
}
