/*
 * Buys and paints a car and spins the prize wheel in the real window, then checks the result in
 * the saves, the screenshots and the log. Coins are seeded first, a timed script does the
 * clicking, and the same store is opened again once the game has exited. The order matters because
 * the test and the game process use one data folder.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Window;

[LongRunning]
public sealed class GarageWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-garage-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void Car_one_bought_and_painted_shows_in_the_3D_showroom_and_the_wheel_spins_to_a_prize()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        // The using closes the store before the game starts, so the two processes do not hold it
        // open together.
        using (var store = SqliteStore.Open(dir, new DeviceLog(console: false)))
            store.SetInt("coins", 700);
        // Kept for a look after the run (the test folder is removed).
        var keep = Environment.GetEnvironmentVariable("VELMORA_KEEP_SHOTS");
        var garageShot = Path.Combine(dir, "garage.png");
        var wheelShot = Path.Combine(dir, "wheel.png");
        var script = Path.Combine(dir, "script.txt");
        // The 13.4 seconds between the spin and the second shot give the wheel time to stop; the
        // log check at the end needs that to happen before the quit.
        File.WriteAllText(script, $"""
            at 3.0 click custom
            at 3.6 click next_car
            at 4.2 click buy_btn
            at 4.8 click paint3
            at 5.4 click coines
            at 7.0 shot {garageShot}
            at 7.4 hold Escape 0.1
            at 8.0 click wheel
            at 8.6 click spin_wheel_btn
            at 22.0 shot {wheelShot}
            at 22.4 quit
            """);
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(180), "--script", script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Copied before the checks below, so the pictures survive when one of them fails. The
        // named folder must already exist, since File.Copy does not create it.
        if (keep is { Length: > 0 })
        {
            File.Copy(garageShot, Path.Combine(keep, "garage.png"), overwrite: true);
            File.Copy(wheelShot, Path.Combine(keep, "wheel.png"), overwrite: true);
        }

        using (var store = SqliteStore.Open(dir, new DeviceLog(console: false)))
        {
            Assert.Equal((1, 6, 3, 100), (store.GetInt("car1"), store.GetInt("sold6"), store.GetInt("carcolor1"), store.GetInt("coins")));
            Assert.Equal(1, store.GetInt("carmodels"));
        }

        // Paint 3 is a deep cyan (0, 142, 185): lit, it stays low in red and high in blue. The car's own colour is a pale
        // cream blue, and nothing else in the showroom's view is that colour.
        var (w, h, px) = GameProcess.ReadPng(garageShot);
        // Every second pixel is sampled both ways. At 1280x720 that is 216 rows of 333 samples,
        // 71928 in all, so the limit of 1500 asks for about two percent.
        var painted = 0;
        for (var y = (int)(h * 0.2); y < (int)(h * 0.8); y += 2)
            for (var x = (int)(w * 0.08); x < (int)(w * 0.6); x += 2)
            {
                var i = (y * w + x) * 4;
                // The unlit paint passes: red 0 is under 70, green 142 lies between 70 and 210,
                // and blue 185 is above both 110 and the green.
                if (px[i] < 70 && px[i + 1] is > 70 and < 210 && px[i + 2] > 110 && px[i + 2] > px[i + 1]) painted++;
            }
        Assert.True(painted > 1500, $"only {painted} sampled pixels of the car's region show paint 3");
        Assert.True(GameProcess.DistinctColours(GameProcess.ReadPng(wheelShot).Rgba) > 20, "the wheel frame looks blank");

        var log = File.ReadAllText(Path.Combine(dir, "velmora.log"));
        Assert.Contains("Wheel stopped at", log, StringComparison.Ordinal);
    }
}
