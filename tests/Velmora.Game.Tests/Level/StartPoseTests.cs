using Velmora.Game.Content.Cars;
using Velmora.Game.Content.Levels;
using Velmora.Game.Scenes;

namespace Velmora.Game.Tests.Level;

/// <summary>Every car fits where every Classic level puts it.</summary>
public sealed class StartPoseTests
{
    [Fact]
    public void Every_car_settles_at_every_classic_start_without_a_failing_contact()
    {
        var offenders = new List<string>();
        for (var level = 1; level <= 20; level++)
        {
            var file = LevelLibrary.PathFor(1, level);
            if (!File.Exists(file)) continue;
            for (var car = 0; car < CarModels.Count; car++)
            {
                using var f = new LevelFixture();
                f.Engine.SetService(new LevelSource((m, n) => LevelLibrary.LoadFile(LevelLibrary.PathFor(m, n))));
                var gm = f.Start(1, level, car);
                // Half a second of real physics with the car left alone: it drops onto its springs where it stands.
                f.Seconds(0.5);
                var touches = Velmora.Game.Level.col.cl?.hit_counter ?? 1;
                if (gm.fail_requests > 0 || touches != 1)
                    offenders.Add($"1:{level} car {car} ({CarModels.DimensionsOf(car).Name}): {(gm.fail_requests > 0 ? "failed" : "a touch")} at {f.Car.Transform.Position}");
            }
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }
}
