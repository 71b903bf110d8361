using Velmora.Game.Level;

namespace Velmora.Game.Tests.Window;

/// <summary>The parking sensors in the real window, reversing into the bay of Classic 2 between two parked cars.</summary>
public sealed class ParkingSensorWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-sensors-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void Reversing_into_the_bay_shows_the_parked_cars_beside_it_as_amber_arcs_when_the_wall_turns_red()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        // The player's switches, as the settings card saves them: strict parking, so that the bay's edge does not
        // end the level before the car is all the way in near the wall at its back, and the guide lines, so the
        // picture shows both aids. The sensors are on by default on this level.
        using (var log = new Velmora.Platform.Core.DeviceLog(console: false))
        using (var store = Velmora.Platform.Storage.SqliteStore.Open(dir, log))
        {
            store.SetInt(StrictParking.Key, 1);
            store.SetInt(ParkingAidSettings.GuidesKey, 1);
        }
        var shot = Path.Combine(dir, "sensors.png");
        var script = Path.Combine(dir, "reverse.txt");
        // The level starts facing the wall with the bay behind. The camera that looks down on the car, the gear
        // (the level's tip waits for it), one push back at parking pace, and the picture the moment a sensor turns
        // red. The wide car leaves about a metre each side to the parked cars: amber.
        File.WriteAllText(script, $"""
            at 1.0 wait startnow 8
            at 1.0 click startnow
            at 2.0 wait gear_btn 30
            at 2.6 tap C
            at 3.0 tap R
            at 3.3 hold Up 1.0
            at 3.4 wait line Parking sensors: red 60
            at 3.41 shot {shot}
            at 3.6 quit
            """);
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(150), "--level", "1:2", "--car", "6", "--no-msaa", "--script", script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var told = File.ReadAllText(Path.Combine(dir, "velmora.log"));
        Assert.DoesNotContain("script line", told, StringComparison.Ordinal);
        Assert.Contains("Parking sensors: red at the rear", told, StringComparison.Ordinal);

        // In the middle of the picture (the HUD's own orange is at its edges): the amber arcs on the ground either
        // side of the car, and the guide lines' yellow dashes showing past its rear corners.
        var (w, h, px) = GameProcess.ReadPng(shot);
        var (left, right, guides) = (0, 0, 0);
        for (var y = h / 4; y < h * 4 / 5; y++)
            for (var x = w * 3 / 10; x < w * 7 / 10; x++)
            {
                var i = (y * w + x) * 4;
                if (Is(px, i, 255, 209, 51)) guides++;
                if (!Is(px, i, 255, 184, 26)) continue;
                if (x < w / 2) left++;
                else right++;
            }
        Assert.True(left > 40 && right > 40, $"amber arc pixels: {left} left of the car, {right} right of it");
        Assert.True(guides > 40, $"only {guides} guide-line pixels by the car");
    }

    /// <summary>The pixel at <paramref name="i"/> is that unlit colour, give or take the edges' blending.</summary>
    private static bool Is(byte[] px, int i, int r, int g, int b) =>
        Math.Abs(px[i] - r) <= 12 && Math.Abs(px[i + 1] - g) <= 12 && Math.Abs(px[i + 2] - b) <= 12;
}
