using System.Runtime.InteropServices;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Platform.Tests.Audio;

/// <summary>Tests that read what native libraries print to this process's console run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeConsole
{
    public const string Name = "native console";
}

[Collection(NativeConsole.Name)]
public sealed partial class AudioConsoleTests
{
    [Fact]
    public void Opening_the_audio_device_prints_nothing_but_one_line_of_ours()
    {
        if (!OperatingSystem.IsLinux()) return;
        var log = new DeviceLog(console: false);
        IAudioBackend? backend = null;
        var printed = NativeOutput.Capture(() => backend = RaylibAudioBackend.Create(log, new EngineClock()));
        using (backend)
        {
            Assert.Equal("", printed);
            var line = Assert.Single(log.Lines, l => l.Text.Contains("audio", StringComparison.OrdinalIgnoreCase));
            // This machine may or may not have a sound card; without one the line says so plainly.
            if (!backend!.IsReal) Assert.Equal((LogLevel.Warning, "no audio device; playing silently"), line);
        }
    }
}

/// <summary>Whatever native code writes to the process's standard output and error while an action runs (Linux).</summary>
internal static partial class NativeOutput
{
    public static string Capture(Action action)
    {
        var file = Path.GetTempFileName();
        var savedOut = Check(Dup(1));
        var savedErr = Check(Dup(2));
        var target = Check(Open(file, 1 | 64 | 512, 0x180)); // write, create, truncate; rw for the owner
        try
        {
            Check(Flush(0));
            Check(Dup2(target, 1));
            Check(Dup2(target, 2));
            action();
        }
        finally
        {
            Check(Flush(0)); // C's buffered standard output goes where it was meant to, not to the next owner of the descriptor
            Check(Dup2(savedOut, 1));
            Check(Dup2(savedErr, 2));
            Check(Close(target));
            Check(Close(savedOut));
            Check(Close(savedErr));
        }
        var text = File.ReadAllText(file);
        File.Delete(file);
        return text;
    }

    private static int Check(int result) => result >= 0 ? result : throw new IOException($"a descriptor call failed ({Marshal.GetLastPInvokeError()})");

    [LibraryImport("libc", SetLastError = true, EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", SetLastError = true, EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", SetLastError = true, EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", SetLastError = true, EntryPoint = "fflush")]
    private static partial int Flush(nint stream);

    [LibraryImport("libc", SetLastError = true, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);
}
