/*
 * Checks how DesktopDevice opens links by putting a shell script in place of the system's opener.
 * DeviceWith writes the script into a temporary folder and points the device at it. The tests then
 * compare the returned result with the script's exit code and look for the reason in the device's
 * log.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Tests.Storage;

namespace Velmora.Platform.Tests.Services;

/// <summary>Links go to a stand-in opener: a small shell script that behaves like a real one would.</summary>
public sealed class DeviceLinkTests : IDisposable
{
    private const string Link = "https://example.org/velmora";
    private readonly TempFolder folder = new();
    private readonly DeviceLog log = new(console: false);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The script is started directly as a program, so on Unix it needs the execute permission as
    /// well as its #!/bin/sh line.
    /// </summary>
    private DesktopDevice DeviceWith(string script)
    {
        var path = folder.File("opener.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new DesktopDevice(folder.Path, log) { Opener = path, OpenerWait = TimeSpan.FromMinutes(2) };
    }

    /// <summary>
    /// The first script writes 400,000 bytes to each output stream and creates its .done file only
    /// afterwards, so that file proves it was not blocked. The second gets the link as $1 and fails
    /// with code 4, and its error text must reach the log.
    /// </summary>
    [Theory]
    // An opener that prints more than a pipe holds must still run to its end: its output is read, not left to fill up.
    [InlineData("head -c 400000 /dev/zero | tr '\\0' x; head -c 400000 /dev/zero | tr '\\0' y >&2; touch \"$0.done\"; exit 0", true, null)]
    [InlineData("echo \"no application knows $1\" >&2; exit 4", false, "exited with code 4: no application knows https://example.org/velmora")]
    public async Task The_opener_s_exit_decides_the_outcome(string script, bool opened, string? logged)
    {
        if (OperatingSystem.IsWindows()) return;
        var device = DeviceWith(script);

        Assert.Equal(opened, await device.OpenUrlAsync(Link));
        if (opened) Assert.True(File.Exists(folder.File("opener.sh.done")), "the opener stalled before its end");
        if (logged is null) Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        else Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_opener_the_link_reports_failure_at_once()
    {
        // The path names a file that was never created, so starting the opener fails and there is
        // no exit code to wait for.
        var device = new DesktopDevice(folder.Path, log) { Opener = folder.File("no-such-opener") };

        Assert.False(device.OpenUrl(Link));
        Assert.Contains(log.Lines, l => l.Text.Contains("no link opener", StringComparison.Ordinal));
        Assert.False(device.OpenUrl("file:///etc/passwd"));
    }
}
