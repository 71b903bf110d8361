using System.Globalization;

namespace Velmora.Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The device log: console and, when a folder is given, "velmora.log" in the data folder, appended line by line
/// so that two processes never cut each other's lines, and rotated at 1 MiB. A line the disk refuses is dropped.
/// Thread-safe (the analytics check may write from a pool thread). Lines are also kept in memory for tests.
/// </summary>
public sealed class DeviceLog : IDisposable
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Text)> lines = [];
    private AppendOnlyFile? file;

    public DeviceLog(string? folder = null, bool console = true)
    {
        Console = console;
        if (folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            FilePath = Path.Combine(folder, "velmora.log");
            file = new AppendOnlyFile(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            file = null;
            System.Console.Error.WriteLine($"Velmora: log file unavailable ({e.Message}); logging to the console only.");
        }
    }

    public bool Console { get; set; }
    public string? FilePath { get; }
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (gate) return lines.ToArray();
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warn(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            lines.Add((level, text));
            if (lines.Count > 5000) lines.RemoveRange(0, 1000);
            var line = $"{Environment.TickCount64 / 1000.0:F3} {level.ToString().ToUpperInvariant()[0]} {text}";
            file?.AppendLine(line);
            if (Console && level >= ConsoleLevel) System.Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[velmora] {text}"));
        }
    }

    public void Dispose()
    {
        lock (gate) file = null;
    }
}
