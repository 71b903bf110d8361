using System.Globalization;
using System.Text;
using Velmora.Game.Content.Levels;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>
/// A bug report of the attempt on screen: a folder under "reports" in the data folder with the level's file, what
/// was played (level, car, outcome, version), the attempt's recording, the last lines of the log and a screenshot
/// of the frame. Nothing leaves the machine; the player can attach the folder to a mail.
/// </summary>
public static class BugReport
{
    public static readonly string[] Files = ["info.txt", "level.lvl", "recording.bin", "log.txt", "screenshot.png"];

    /// <summary>Writes a new report folder under <paramref name="dataFolder"/> and returns it, or null when it cannot be written.</summary>
    public static string? Write(string dataFolder, Engine engine)
    {
        try
        {
            var stamp = (engine.GetService<IDevice>()?.Clock.Now ?? default).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var root = Path.Combine(dataFolder, "reports");
            var folder = Path.Combine(root, "velmora-" + stamp);
            for (var n = 2; Directory.Exists(folder); n++) folder = Path.Combine(root, $"velmora-{stamp}-{n}");
            Directory.CreateDirectory(folder);

            var (mode, level, car) = (MainMenu.current_mode, MainMenu.currentlevel, MainMenu.currnt_car);
            var recording = AttemptRecorder.Current?.Recording;
            var levelFile = LevelLibrary.PathFor(mode, level);
            var name = File.Exists(levelFile) ? File.ReadLines(levelFile).FirstOrDefault(l => l.StartsWith("name", StringComparison.OrdinalIgnoreCase))?[4..].Trim() : null;
            var info = new StringBuilder()
                .AppendLine(CultureInfo.InvariantCulture, $"Velmora {engine.GetService<IDevice>()?.Version ?? "?"}")
                .AppendLine(CultureInfo.InvariantCulture, $"level {mode}:{level} {name}")
                .AppendLine(CultureInfo.InvariantCulture, $"car {car}")
                .AppendLine(CultureInfo.InvariantCulture, $"outcome {(recording?.Outcome is { Length: > 0 } o ? o : "still driving")}")
                .AppendLine(CultureInfo.InvariantCulture, $"attempt {recording?.Inputs.Count * recording?.Step ?? 0:F1} s")
                .AppendLine(CultureInfo.InvariantCulture, $"written {stamp}");
            File.WriteAllText(Path.Combine(folder, "info.txt"), info.ToString());
            if (File.Exists(levelFile)) File.Copy(levelFile, Path.Combine(folder, "level.lvl"));
            else File.WriteAllText(Path.Combine(folder, "level.lvl"), $"# no level file at {levelFile}\n");
            File.WriteAllBytes(Path.Combine(folder, "recording.bin"), (recording ?? new Recording { Mode = Math.Clamp(mode, 1, 5) }).ToBytes());
            File.WriteAllLines(Path.Combine(folder, "log.txt"), engine.Log.Lines.TakeLast(300).Select(l => $"{l.Level} {l.Text}"));
            var shot = Path.Combine(folder, "screenshot.png");
            if (engine.GetService<IScreenshots>()?.Request(shot) != true)
                File.WriteAllText(Path.Combine(folder, "screenshot.txt"), "no window: no screenshot\n");
            engine.Log.Info($"Bug report written to {folder}");
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warn($"Bug report not written: {e.Message}");
            return null;
        }
    }
}

/// <summary>F9 in a level writes a bug report and says where it went, for a few seconds at the top of the screen.</summary>
public sealed class BugReportKey : Behaviour
{
    private Text? notice;
    private float shownFor = -1f;

    /// <summary>The folder of the last report, for tests and the notice.</summary>
    public string? LastReport { get; private set; }

    protected override void Update()
    {
        if (shownFor >= 0 && (shownFor += Time.UnscaledDeltaTime) > 5f)
        {
            shownFor = -1f;
            notice?.GameObject.SetActive(false);
        }
        if (!Input.GetKeyDown(Key.F9)) return;
        var folder = Engine.Current.GetService<AppFolders>()?.Data;
        if (folder is null) return;
        LastReport = BugReport.Write(folder, Engine.Current);
        Say(LastReport is null ? "The bug report could not be written (see the log)" : $"Bug report saved to {LastReport}");
    }

    private void Say(string text)
    {
        if (notice is null || notice.IsDestroyed)
        {
            var canvas = UiFactory.Canvas("BugReportCanvas", sortOrder: 850);
            var panel = UiFactory.Panel(canvas.Transform, "bug_report_notice", new System.Numerics.Vector2(0, -120), new System.Numerics.Vector2(1100, 52), new System.Numerics.Vector2(0.5f, 1f), new Color(0.05f, 0.08f, 0.14f, 0.92f), UiTheme.RadiusMedium);
            notice = UiFactory.Label(panel.Transform, "bug_report_text", text, UiTheme.FontCaption, TextAlign.Center, Color.White);
        }
        notice.Value = text;
        notice.GameObject.SetActive(true);
        notice.Transform.Parent?.GameObject.SetActive(true);
        shownFor = 0f;
    }
}
