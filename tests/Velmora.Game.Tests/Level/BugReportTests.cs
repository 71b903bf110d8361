/*
 * Presses F9 twice in a running level and checks the two report folders that result. The app
 * folder is pointed at a temporary directory first, so the reports land where the test can count
 * them and Dispose can delete them. Each report is then compared with the level that was started:
 * its name, its level file and the mode and level in its recording.
 */
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Scenes;
using Velmora.Platform.Input;
using Velmora.Platform.Services;

namespace Velmora.Game.Tests.Level;

public sealed class BugReportTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-report-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void F9_in_a_level_writes_a_report_folder_with_every_file_and_twice_writes_two()
    {
        using var f = new GameFixture();
        f.Engine.SetService(new AppFolders(folder));
        MainMenu.current_mode = 1;
        MainMenu.currentlevel = 3;
        // The fixture has already set up the normal launch; a load still pending from it could
        // replace the level later on.
        f.Engine.Scenes.CancelPendingLoad();
        f.Engine.Scenes.Replace(SceneIndex.LevelOf(1));
        f.Host.RunSeconds(3);

        for (var i = 0; i < 2; i++)
        {
            f.Host.Input.Hold(Key.F9);
            f.Host.RunFrame();
            // Released for a frame between the rounds, so that the second hold counts as a new
            // press.
            f.Host.Input.Release(Key.F9);
            f.Host.RunFrame();
        }

        var reports = Directory.GetDirectories(Path.Combine(folder, "reports"));
        Assert.Equal(2, reports.Length);
        foreach (var report in reports)
        {
            foreach (var file in BugReport.Files.Where(x => x != "screenshot.png")) Assert.True(File.Exists(Path.Combine(report, file)), $"{file} missing in {report}");
            // Headless there is no window to photograph, and the report says so.
            Assert.True(File.Exists(Path.Combine(report, "screenshot.txt")));
            Assert.Contains("level 1:3 Round the Row", File.ReadAllText(Path.Combine(report, "info.txt")), StringComparison.Ordinal);
            Assert.Equal(File.ReadAllText(Velmora.Game.Content.Levels.LevelLibrary.PathFor(1, 3)), File.ReadAllText(Path.Combine(report, "level.lvl")));
            var rec = Recording.FromBytes(File.ReadAllBytes(Path.Combine(report, "recording.bin")));
            Assert.Equal((1, 3), (rec.Mode, rec.Level));
            // The three seconds played before the first press must be in the recording, not just
            // its header.
            Assert.True(rec.Inputs.Count > 100);
        }
    }
}
