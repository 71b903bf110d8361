/*
 * Checks the star score with the line that explains it, and the bay geometry behind two of its
 * inputs. Rate is tested on plain numbers, while StandIn gets a real bay object under an Engine.
 */
using System.Numerics;
using Velmora.Game.Level;
using Velmora.Platform.Core;

namespace Velmora.Game.Tests.Level;

public sealed class ParkingRatingTests
{
    /// <summary>End poses, entry speeds, free hits and times against the stars and the line that explains them.</summary>
    [Theory]
    [InlineData(0.12f, 2f, 6f, false, 30f, 40f, 3, "Centred within 12 cm · 2° off square · under par")]
    [InlineData(0.0f, 0f, 6f, false, 30f, 40f, 3, "Centred within 0 cm · square · under par")]
    [InlineData(0.35f, 8f, 15f, false, 40f, 40f, 3, "Centred within 35 cm · 8° off square · under par")]
    [InlineData(0.60f, 2f, 6f, false, 30f, 40f, 2, "60 cm off centre · 2° off square · under par")]
    [InlineData(0.10f, 14f, 6f, false, 30f, 40f, 2, "10 cm off centre · 14° off square · under par")]
    [InlineData(0.10f, 1f, 41f, false, 30f, 40f, 2, "Centred within 10 cm · 1° off square · in at 41 km/h · under par")]
    [InlineData(0.10f, 1f, 6f, true, 30f, 40f, 2, "Centred within 10 cm · 1° off square · a free hit used · under par")]
    [InlineData(0.10f, 1f, 6f, false, 52f, 40f, 2, "Centred within 10 cm · 1° off square · 12 s over par")]
    [InlineData(0.90f, 30f, 41f, true, 90f, 40f, 1, "90 cm off centre · 30° off square · in at 41 km/h · a free hit used · 50 s over par")]
    public void Stars_come_from_the_stand_the_entry_the_hits_and_the_time(float lateral, float angle, float kmh, bool hit, float seconds, float par, int stars, string why)
    {
        // A row with one miss loses one star, yet the row with all five misses still gets 1. A
        // time of 52 s against a par of 40 s reads "12 s over par".
        var score = ParkingRating.Rate(new ParkingEnd(lateral, angle, kmh, hit, seconds, par));
        Assert.Equal((stars, why), (score.Stars, score.Why));
    }

    /// <summary>Nose in or reversed in, the stand is judged against the bay's axis; the offset is across the bay.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(180f, 0.3f, 0.3f, 0f)]
    [InlineData(5f, -0.2f, 0.2f, 5f)]
    [InlineData(175f, 0f, 0f, 5f)]
    [InlineData(90f, 0f, 0f, 90f)]
    public void The_stand_in_a_bay_is_measured_across_it_and_off_its_axis(float carYaw, float across, float lateral, float angle)
    {
        using var engine = new Engine();
        var bay = new GameObject("bay").Transform;
        bay.Position = new Vector3(10, 0, 20);
        // Turned and moved away from the origin, so world axes cannot pass for the bay's own.
        bay.EulerAngles = new Vector3(0, 90, 0);
        // The 1.5 m along the bay must not show in the result; only the offset across it counts.
        var carAt = bay.Position + bay.Right * across + bay.Forward * 1.5f;
        // The bay's 90° is added, so a carYaw of 0 is nose in and 180 is reversed in. A carYaw of
        // 175 must give 5, the angle to the nearer end of the axis.
        var carForward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll((90f + carYaw) * MathF.PI / 180f, 0, 0));
        var (l, a) = ParkingJudge.StandIn(carAt, carForward, bay);
        // The offset may carry a sign: -0.2 across is expected as 0.2.
        Assert.Equal(lateral, MathF.Abs(l), 3);
        Assert.Equal(angle, a, 2);
    }
}
