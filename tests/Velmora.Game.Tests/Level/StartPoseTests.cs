using Velmora.Game.Content.Cars;

namespace Velmora.Game.Tests.Level;

/// <summary>Every car fits where every Classic level puts it, with the level started as the game starts it.</summary>
[LongRunning]
public sealed class StartPoseTests
{
    public static TheoryData<int> ClassicLevels => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(ClassicLevels))]
    public void Every_car_settles_at_the_start_without_a_failing_contact(int level)
    {
        var offenders = new List<string>();
        for (var car = 0; car < CarModels.Count; car++)
        {
            // A level without its file fails here: it is not played on another lot.
            using var f = LevelFixture.Launch(1, level, car);
            f.Frame();
            LevelFixture.SkipIntro();
            // Half a second of real physics with the car left alone: it drops onto its springs where it stands.
            f.Seconds(0.5);
            var touches = Velmora.Game.Level.col.cl?.hit_counter ?? 1;
            if (f.Gm.fail_requests > 0 || touches != 1)
                offenders.Add($"1:{level} car {car} ({CarModels.DimensionsOf(car).Name}): {(f.Gm.fail_requests > 0 ? "failed" : "a touch")} at {f.Car.Transform.Position}");
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }
}
