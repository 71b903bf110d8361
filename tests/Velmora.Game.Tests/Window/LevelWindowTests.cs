using System.Globalization;

namespace Velmora.Game.Tests.Window;

[LongRunning]
public sealed class LevelWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-level-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (byte R, byte G, byte B) At(byte[] px, int w, int x, int y)
    {
        var i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    [SkippableTheory]
    [InlineData("1:1", false)]
    [InlineData("2:1", false)]
    [InlineData("3:1", true)]
    [InlineData("4:1", true)]
    [InlineData("5:1", true)]
    public void A_level_started_from_the_command_line_shows_the_lot_under_its_sky(string level, bool night)
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        var shot = Path.Combine(dir, "level.png");
        // A first drive opens the camera tip once the level intro ends; it dims the view, so it is put away first.
        var script = Path.Combine(dir, "look.txt");
        File.WriteAllText(script, $"at 1.0 wait startnow 8\nat 1.0 click startnow\nat 5.0 shot {shot}\nat 5.2 quit\n");
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(120), "--level", level, "--car", "2", "--script", script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var (w, h, px) = GameProcess.ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(GameProcess.DistinctColours(px) > 40, "the level frame looks blank");
        // Sky above the lot, between the top buttons: blue by day, a near-black blue at night.
        var sky = At(px, w, 640, 30);
        Assert.True(sky.B > sky.R && sky.B > sky.G, $"no sky at the top of the frame: {sky}");
        Assert.Equal(night, sky.B < 90);
        var (mode, number) = (level[0] - '0', int.Parse(level[2..], CultureInfo.InvariantCulture));
        // The paving beside the car, above the steering wheel: grey (at night the lamps light it as bright as day).
        // Snow's first lot has its frozen island there.
        var ground = At(px, w, 330, 360);
        if (mode != 5) Assert.True(Math.Abs(ground.R - ground.B) < 30 && Math.Abs(ground.G - ground.B) < 30, $"no paving beside the car: {ground}");
        // Right of the car, above the handbrake: snow lies white in Snow (its night lamps light it), tarmac stays dark.
        var beside = At(px, w, 1000, 450);
        Assert.True(mode == 5 == (Math.Min(beside.R, Math.Min(beside.G, beside.B)) > 150), $"snow {mode == 5} expected beside the car: {beside}");
        var log = File.ReadAllText(Path.Combine(dir, "velmora.log"));
        var global = mode == 1 ? number : mode * 10 + number;
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"Start function, level: {global}"), log, StringComparison.Ordinal);
    }
}
