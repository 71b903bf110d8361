namespace Velmora.Game.Tests.Window;

/// <summary>Drives a real level to its end with a timed input script and reads the end popup off the screenshot.</summary>
[LongRunning]
public sealed class OutcomeWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-outcome-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (byte R, byte G, byte B) At(byte[] px, int w, int x, int y)
    {
        var i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>The amber of the popups' primary button (orange-yellow: red high, blue low).</summary>
    private static bool Amber((byte R, byte G, byte B) c) => c.R > 220 && c.G is > 120 and < 200 && c.B < 90;

    private (int W, byte[] Px, string Analytics) Play(string level, string script)
    {
        var scriptFile = Path.Combine(dir, "drive.txt");
        var shot = Path.Combine(dir, "end.png");
        File.WriteAllText(scriptFile, script.Replace("SHOT", shot, StringComparison.Ordinal));
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(120), "--level", level, "--no-msaa", "--script", scriptFile);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var (w, h, px) = GameProcess.ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        return (w, px, File.ReadAllText(Path.Combine(dir, "analytics.jsonl")));
    }

    [SkippableFact]
    public void Driving_up_the_aisle_into_the_bay_ends_with_the_completion_popup()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        var (w, px, analytics) = Play("1:1", """
            at 1.0 wait startnow 8
            at 1.0 click startnow
            at 3.0 hold Up 3.2
            at 6.2 hold Down 1.5
            at 9.5 shot SHOT
            at 9.8 quit
            """);

        // The amber NEXT LEVEL button across the middle and the gold middle star above the coin line.
        Assert.True(Amber(At(px, w, 470, 440)), $"no NEXT LEVEL button: {At(px, w, 470, 440)}");
        Assert.True(Amber(At(px, w, 810, 470)), $"no NEXT LEVEL button: {At(px, w, 810, 470)}");
        var star = At(px, w, 640, 228);
        Assert.True(star.R > 230 && star.G > 180 && star.B < 140, $"no star: {star}");
        Assert.Contains("\"CompleteLevel\"", analytics, StringComparison.Ordinal);
        Assert.DoesNotContain("Ad inter fail level", analytics, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Two_cones_in_a_row_end_the_time_attack_with_the_failure_popup()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        // Night Sprint: a swerve to the right lines the car up with the right-hand cones of the gates ahead.
        // The first cone costs the one spare hit, the second one fails the level.
        var (w, px, analytics) = Play("4:1", """
            at 1.0 wait startnow 8
            at 1.0 click startnow
            at 3.0 hold Up 6
            at 3.0 hold Right 0.6
            at 3.6 hold Left 0.6
            at 8.5 shot SHOT
            at 8.8 quit
            """);

        // The amber RESTART button, the red warning sign above the message, the dark HOME/GARAGE row below.
        Assert.True(Amber(At(px, w, 470, 420)), $"no RESTART button: {At(px, w, 470, 420)}");
        var sign = At(px, w, 640, 290);
        Assert.True(sign.R > 200 && sign.G < 120 && sign.B < 120, $"no warning sign: {sign}");
        var row = At(px, w, 470, 540);
        Assert.True(row.B > row.R && row.R < 80, $"no HOME button: {row}");
        Assert.Contains("Ad inter fail level", analytics, StringComparison.Ordinal);
        Assert.DoesNotContain("\"CompleteLevel\"", analytics, StringComparison.Ordinal);
    }
}
