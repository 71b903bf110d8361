namespace Velmora.Game.Tests.Window;

/// <summary>A failed attempt replayed in the real window, from the failure popup's REPLAY.</summary>
[LongRunning]
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (byte R, byte G, byte B) At(byte[] px, int w, int x, int y)
    {
        var i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    [SkippableFact]
    public void Replay_on_the_failure_popup_shows_the_attempt_from_the_side_without_the_driving_buttons()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        var popup = Path.Combine(dir, "popup.png");
        var replay = Path.Combine(dir, "replay.png");
        var script = Path.Combine(dir, "cones.txt");
        // Two cones in a row on Time Attack 1 fail it; the pictures wait for the popup's and the replay's buttons.
        File.WriteAllText(script, $"""
            at 1.0 wait startnow 8
            at 1.0 click startnow
            at 3.0 hold Up 6
            at 3.0 hold Right 0.6
            at 3.6 hold Left 0.6
            at 4.0 wait replay 60
            at 4.4 shot {popup}
            at 4.5 click replay
            at 4.6 wait replay_close 10
            at 6.0 shot {replay}
            at 6.2 quit
            """);
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(150), "--level", "4:1", "--no-msaa", "--script", script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(Path.Combine(dir, "velmora.log"));
        Assert.DoesNotContain("script line", log, StringComparison.Ordinal);

        var (w, _, before) = GameProcess.ReadPng(popup);
        var (_, _, after) = GameProcess.ReadPng(replay);
        // The failure card in the middle before; after, the lot behind it shows again and the pause button is gone.
        var card = At(before, w, 400, 300);
        Assert.True(card.B > card.R + 20, $"no failure card: {card}");
        Assert.NotEqual(At(before, w, 56, 52), At(after, w, 56, 52));
        // The replay bar along the bottom: a dark blue panel.
        var bar = At(after, w, 700, 690);
        Assert.True(bar.B > bar.R && bar.R < 40, $"no replay bar: {bar}");
    }
}

/// <summary>The ghost of a level's best run, in the real window after the level was finished once.</summary>
[LongRunning]
public sealed class GhostWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-ghost-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void Finishing_level_1_twice_puts_the_first_runs_ghost_on_the_lot()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        var shot = Path.Combine(dir, "ghost.png");
        var script = Path.Combine(dir, "twice.txt");
        // Up the aisle into the bay, then RESTART from the completion popup and stand still while the ghost drives.
        File.WriteAllText(script, $"""
            at 1.0 wait startnow 8
            at 1.0 click startnow
            at 3.0 hold Up 3.2
            at 6.2 hold Down 1.5
            at 7.0 wait restart 60
            at 7.5 click restart
            at 8.0 wait pause_btn 30
            at 12.0 shot {shot}
            at 12.2 quit
            """);
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(150), "--level", "1:1", "--no-msaa", "--script", script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(Path.Combine(dir, "velmora.log"));
        Assert.Contains("Ghost: the best run of level 1:1", log, StringComparison.Ordinal);
        var (w, h, px) = GameProcess.ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        Assert.True(GameProcess.DistinctColours(px) > 40, "the frame looks blank");
    }
}

/// <summary>The guide lines on the lot in the real window, while reversing.</summary>
[LongRunning]
public sealed class GuideLineWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-guides-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void Reversing_draws_the_guide_lines_behind_the_car()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        // The player's switch, as the settings card saves it.
        using (var log = new Velmora.Platform.Core.DeviceLog(console: false))
        using (var store = Velmora.Platform.Storage.SqliteStore.Open(dir, log)) store.SetInt(Velmora.Game.Level.ParkingAidSettings.GuidesKey, 1);
        var shot = Path.Combine(dir, "reverse.png");
        var script = Path.Combine(dir, "reverse.txt");
        File.WriteAllText(script, $"""
            at 1.0 wait startnow 8
            at 1.0 click startnow
            at 2.0 wait pause_btn 30
            at 3.0 tap R
            at 3.3 hold Up 0.7
            at 4.0 hold Down 1.5
            at 5.2 shot {shot}
            at 5.4 quit
            """);
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(150), "--level", "1:1", "--no-msaa", "--script", script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var (w, _, px) = GameProcess.ReadPng(shot);
        // The two dashed yellow tracks run from the car's rear towards the bottom of the picture.
        var yellow = 0;
        for (var y = 520; y < 640; y++)
            for (var x = 420; x < 860; x++)
            {
                var i = (y * w + x) * 4;
                if (px[i] > 200 && px[i + 1] is > 150 and < 230 && px[i + 2] < 90) yellow++;
            }
        Assert.True(yellow > 300, $"only {yellow} guide-line pixels behind the car");
    }
}
