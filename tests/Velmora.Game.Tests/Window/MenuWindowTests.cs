/*
 * Opens the game on its main menu, clicks play by script and compares a screenshot from before the
 * click with one from after it. The same point must be amber in the first and not in the second,
 * and the log must name the scene reached.
 */
namespace Velmora.Game.Tests.Window;

[LongRunning]
public sealed class MenuWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-menu-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void The_menu_renders_and_a_click_on_play_opens_the_mode_selection()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        var menuShot = Path.Combine(dir, "menu.png");
        var modesShot = Path.Combine(dir, "modes.png");
        var script = Path.Combine(dir, "script.txt");
        // The 0.8 seconds between the click and the second shot leave the mode selection time to
        // appear.
        File.WriteAllText(script, $"""
            at 3.0 shot {menuShot}
            at 3.2 click play
            at 4.0 shot {modesShot}
            at 4.2 quit
            """);
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(120), "--script", script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        // Only the second picture's size is kept, and its width also indexes the first, so both
        // must be equally wide.
        var (_, _, menu) = GameProcess.ReadPng(menuShot);
        var (w, h, modes) = GameProcess.ReadPng(modesShot);
        Assert.True(GameProcess.DistinctColours(menu) > 20, "the menu frame looks blank");
        Assert.True(GameProcess.DistinctColours(modes) > 20, "the mode frame looks blank");
        // The play button (amber) sits left of centre on the main menu and is gone on the mode selection.
        static bool Amber(byte[] px, int w, int x, int y)
        {
            var i = (y * w + x) * 4;
            return px[i] > 200 && px[i + 1] is > 110 and < 200 && px[i + 2] < 90;
        }
        // The point belongs to the 1280x720 layout and has to move with the button.
        Assert.True(Amber(menu, w, 200, 295), "no play button where it should be");
        Assert.False(Amber(modes, w, 200, 295), "the main menu is still shown after play");
        Assert.Contains("scene 2", File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.Ordinal);
        Assert.Equal((1280, 720), (w, h));
    }
}
