using System.Diagnostics;
using Velmora.Game.Tests.Window;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Robustness;

/// <summary>
/// The real game, killed: headless autopilot runs of the first Classic levels are killed at random moments. What
/// was saved never goes back (coins and progress only grow), and the next start opens its saves cleanly, with
/// no file moved aside and no lock left behind. Long form: VELMORA_KILLS (200 for the release check).
/// </summary>
[LongRunning]
public sealed class KillTests : IDisposable
{
    private static readonly int Kills = int.TryParse(Environment.GetEnvironmentVariable("VELMORA_KILLS"), out var k) && k > 0 ? k : 12;
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Killing_the_game_at_any_moment_loses_nothing_it_saved()
    {
        var random = new Random(2026);
        var (coins, level) = (0, 0);
        var finished = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var next = Math.Min(level + 1, 5);
            // The first run is let finish (a headless run ends by itself once its level is done), so a completion is
            // among the saves that the kills after it must keep; the rest are killed at random moments.
            var after = kill == 0 ? TimeSpan.FromSeconds(120) : TimeSpan.FromMilliseconds(random.Next(150, 2500));
            var ran = RunAndKill($"1:{next}", after);
            if (ran.Contains("finished in", StringComparison.Ordinal)) finished++;

            using var log = new DeviceLog(console: false);
            using var store = SqliteStore.Open(folder, log);
            var where = $"after kill {kill} (level 1:{next})";
            Assert.True(store.IsPersistent, $"{where}: saves not writable: {string.Join(" | ", log.Lines.Select(l => l.Text))}");
            Assert.Null(store.MovedAsidePath);
            Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
            Assert.True(store.GetInt("coins") >= coins, $"{where}: coins went back from {coins} to {store.GetInt("coins")}");
            Assert.True(store.GetInt("level1") >= level, $"{where}: level1 went back from {level} to {store.GetInt("level1")}");
            (coins, level) = (store.GetInt("coins"), store.GetInt("level1"));
            using var held = InstanceLock.TryAcquire(folder);
            Assert.NotNull(held);
        }
        // Some runs must have got as far as a completion, or the kills proved nothing about one.
        Assert.True(level > 0 || finished > 0, "no run ever finished a level before it was killed");
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_with_code_3()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[GameProcess.Executable, "--headless", "--quit-after", "600", "--data-dir", folder]) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        try
        {
            var lockFile = Path.Combine(folder, InstanceLock.FileName);
            // The first game holds the lock once its log has said it started.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(folder, "velmora.log")) && File.ReadAllText(Path.Combine(folder, "velmora.log")).Contains("Velmora started", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "the first game never started");
            Assert.True(File.Exists(lockFile));
            var second = GameProcess.Run(folder, TimeSpan.FromSeconds(60), "--headless", "--quit-after", "1");
            Assert.Equal(3, second.ExitCode);
            Assert.Contains("Velmora is already running", second.Error, StringComparison.Ordinal);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // Killed, it left no lock behind: the next start runs.
        Assert.Equal(0, GameProcess.Run(folder, TimeSpan.FromSeconds(60), "--headless", "--quit-after", "0.5").ExitCode);
    }

    /// <summary>Starts the game and kills it after <paramref name="after"/> (or when it ends by itself); returns its output.</summary>
    private string RunAndKill(string level, TimeSpan after)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[GameProcess.Executable, "--headless", "--bot", "--level", level, "--data-dir", folder]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(after)) p.Kill(entireProcessTree: true);
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the killed game did not go");
        return stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
    }
}
