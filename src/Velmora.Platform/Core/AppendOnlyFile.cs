using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Platform.Core;

/// <summary>
/// A text file that several processes append to without overwriting each other: every line is one write() on a
/// descriptor opened with O_APPEND, so the kernel places it at the end whatever the others wrote (a FileStream
/// keeps its own offset and writes there, which is how two copies of the game used to cut each other's lines).
/// The file is opened per line, which also lets a rotation by another process take effect at once. When it grows
/// past <see cref="MaxBytes"/> it is renamed to "NAME.1" (the older ".1" goes) and a fresh file starts.
/// Never throws: a line that cannot be written is dropped (the call returns false). Thread-safe.
/// </summary>
public sealed partial class AppendOnlyFile
{
    private const int CheckEvery = 32;
    private readonly object gate = new();
    private int sinceCheck = CheckEvery;

    public AppendOnlyFile(string path, long maxBytes = 1 << 20)
    {
        FilePath = path;
        MaxBytes = maxBytes;
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    public bool AppendLine(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\n");
        lock (gate)
        {
            try
            {
                if (++sinceCheck >= CheckEvery)
                {
                    sinceCheck = 0;
                    RotateIfLarge();
                }
                return OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() ? AppendPosix(bytes) : AppendPortable(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }

    private void RotateIfLarge()
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists || info.Length < MaxBytes) return;
        File.Move(FilePath, FilePath + ".1", overwrite: true);
    }

    private bool AppendPosix(byte[] bytes)
    {
        var mac = OperatingSystem.IsMacOS();
        // O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC: the flag values differ between Linux and macOS.
        var flags = mac ? 0x1 | 0x200 | 0x8 | 0x1000000 : 0x1 | 0x40 | 0x400 | 0x80000;
        var fd = Open(FilePath, flags, 0x1A4 /* 0644 */);
        if (fd < 0) return false;
        try
        {
            unsafe
            {
                fixed (byte* p = bytes)
                {
                    // One write() for the whole line: O_APPEND makes it land in one piece at the end.
                    var written = Write(fd, p, (nint)bytes.Length);
                    return written == bytes.Length;
                }
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    private bool AppendPortable(byte[] bytes)
    {
        using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        stream.Write(bytes);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
