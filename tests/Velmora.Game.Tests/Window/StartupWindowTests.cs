/*
 * Runs the game to its end as a separate process in three ways: a normal start that saves a
 * picture and quits by itself, a start without a display, and a start with an unknown option. Each
 * run is judged from outside, by its exit code and by its error text or the picture and log it
 * leaves in the test's temporary directory.
 */
namespace Velmora.Game.Tests.Window;

[LongRunning]
public sealed class StartupWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void The_real_window_reaches_the_menu_and_its_screenshot_is_not_blank()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        var shot = Path.Combine(dir, "menu.png");
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(90), "--screenshot", shot, "--quit-after", "6");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var (w, h, rgba) = GameProcess.ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        // A frame cleared to a single colour would count 1, so more than 20 means something was
        // drawn.
        Assert.True(GameProcess.DistinctColours(rgba) > 20, "the frame looks blank");
        Assert.Contains("scene 2", File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_non_zero()
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(60), env =>
        {
            // Both variables have to go, as either could still lead to a display server, X11 or
            // Wayland.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });
        Assert.NotEqual(0, result.ExitCode);
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_options_print_the_usage_and_exit_with_code_2()
    {
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--bogus");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("unknown option '--bogus'", result.Error, StringComparison.Ordinal);
        Assert.Contains("usage:", result.Error, StringComparison.Ordinal);
    }
}
