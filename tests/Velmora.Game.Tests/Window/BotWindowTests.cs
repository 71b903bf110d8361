/*
 * Runs the game as a separate process with --bot: in a window up to the completion popup, and
 * headless for its printed outcome and exit code. Each run works in the test's own temporary
 * folder, which receives the script, log and screenshot and goes in Dispose. The window test
 * judges the picture by single pixels read through At.
 */
namespace Velmora.Game.Tests.Window;

[LongRunning]
public sealed class BotWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-bot-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (byte R, byte G, byte B) At(byte[] px, int w, int x, int y)
    {
        // Rows lie one after another at four bytes a pixel: in a 1280 wide picture, x 330 and y
        // 200 start at (200 * 1280 + 330) * 4 = 1025320.
        var i = (y * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    [SkippableFact]
    public void The_bot_drives_level_1_in_the_window_to_the_completion_popup()
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        var shot = Path.Combine(dir, "finish.png");
        // The picture is taken when the completion popup's NEXT button shows, however long the drive took here.
        var script = Path.Combine(dir, "finish.txt");
        // The wait line holds up those after it, so the shot follows the popup despite its early
        // mark of 1.6.
        File.WriteAllText(script, $"at 1.0 wait next 120\nat 1.6 shot {shot}\nat 1.8 quit\n");
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(180), "--level", "1:1", "--bot", "--script", script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var log = File.ReadAllText(Path.Combine(dir, "velmora.log"));
        Assert.Contains("Bot: finished in", log, StringComparison.Ordinal);
        var (w, h, px) = GameProcess.ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        // The completion card fills the middle in dark blue, its orange "next level" button below the coins.
        var card = At(px, w, 330, 200);
        Assert.True(card.B > card.R + 20 && card.B > 50 && card.R < 80, $"no completion card: {card}");
        var next = At(px, w, 460, 453);
        Assert.True(next.R > 200 && next.G is > 100 and < 200 && next.B < 90, $"no next-level button: {next}");
    }

    /// <summary>
    /// There is no SkipReason check because a headless run opens no window.
    /// </summary>
    [Theory]
    [InlineData("--level 1:1", 0, "finished in ")]
    [InlineData("", 2, "--bot drives a level")]
    public void Headless_the_bot_prints_the_outcome_or_refuses_a_run_without_a_level(string level, int exitCode, string says)
    {
        // "--level 1:1" becomes two arguments and the empty case none, which leaves --bot without
        // a level.
        string[] args = ["--headless", "--bot", .. level.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(120), args);
        Assert.True(result.ExitCode == exitCode, $"exit {result.ExitCode}: {result.Output} {result.Error}");
        Assert.Contains(says, result.Output + result.Error, StringComparison.Ordinal);
    }
}
