/*
 * Starts the game as a child process with separate data and working directories, presses F12
 * through xdotool and checks where the picture lands. A trace line on the game's standard output
 * tells when the window is up, the process id leads to its X window, and the key is pressed again
 * until a PNG appears under the data directory. The working directory is compared only after the
 * process has ended, and must still hold exactly the one file put there at the start.
 */
using System.Diagnostics;

namespace Velmora.Game.Tests.Window;

/// <summary>F12 pressed on the real keyboard (an X key event, as a player's) in the real window.</summary>
[Collection(KeyboardFocusCollection.Name)]
public sealed class ScreenshotKeyWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-f12-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void F12_saves_only_the_games_screenshot_and_leaves_a_file_of_the_players_alone()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed to press a real key (.ci/run installs it)");
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        var cwd = Directory.CreateDirectory(Path.Combine(dir, "cwd")).FullName;
        // raylib's built-in F12 capture would use this name in the working directory, so a picture
        // saved by the library would overwrite the text and fail the comparison at the end.
        var mine = Path.Combine(cwd, "screenshot000.png");
        File.WriteAllText(mine, "the player's own file");
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "splash_seconds": 0.3, "loading_seconds": 0.3, "ads": { "fill": false } }""");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = cwd };
        foreach (var a in (string[])[GameProcess.Executable, "--data-dir", data]) psi.ArgumentList.Add(a);
        psi.Environment["VELMORA_TRACE_STARTUP"] = "1";
        using var game = Process.Start(psi)!;
        var up = new TaskCompletionSource();
        // Data is null when the stream closes, hence the comparison with true; TrySetResult
        // tolerates a repeated line.
        game.OutputDataReceived += (_, e) => { if (e.Data?.Contains("startup: first-scene-frame-ms", StringComparison.Ordinal) == true) up.TrySetResult(); };
        game.BeginOutputReadLine();
        // Nothing handles the error lines, but reading them keeps a full pipe from blocking the
        // game.
        game.BeginErrorReadLine();
        try
        {
            Assert.True(up.Task.Wait(TimeSpan.FromSeconds(60)), "the window never presented a frame");
            // With --sync the search waits until a window exists. It can print several ids, one
            // per line, and the first is used.
            var window = Xdotool("search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            var shots = Path.Combine(data, "screenshots");
            var saved = false;
            // Other test windows may share this display: each try gives ours the focus (there is no window manager
            // under Xvfb) and presses the key through the X test extension, as a keyboard would.
            for (var attempt = 0; attempt < 5 && !saved; attempt++)
            {
                Xdotool("windowraise", window);
                Xdotool("windowfocus", "--sync", window);
                Xdotool("mousemove", "--window", window, "640", "600", "click", "1");
                Xdotool("keydown", "F12");
                Xdotool("keyup", "F12");
                // GetFiles throws on a missing directory, so its existence is checked first. Five
                // tries of up to five seconds give the picture about 25 seconds.
                saved = SpinWait.SpinUntil(() => Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length > 0, TimeSpan.FromSeconds(5));
            }
            Assert.True(saved, "the game's own screenshot was not saved");
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.Equal("the player's own file", File.ReadAllText(mine));
        Assert.Equal(["screenshot000.png"], Directory.GetFiles(cwd).Select(Path.GetFileName));
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is read to its end before the wait; the other way round, a full pipe could leave
        // both processes waiting.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
