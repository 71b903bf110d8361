using System.Diagnostics;

namespace Velmora.Platform.Tests.Storage;

/// <summary>A fresh folder under the temp path, removed afterwards (also when a test left it read-only).</summary>
internal sealed class TempFolder : IDisposable
{
    private readonly List<string> locked = [];

    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora store #%-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Makes the folder and its files unwritable. Root ignores permission bits, so there the immutable flag is set
    /// too; fails the test when neither takes hold rather than pass without testing anything.
    /// </summary>
    public void MakeReadOnly()
    {
        var files = Directory.GetFiles(Path);
        if (OperatingSystem.IsWindows())
        {
            foreach (var f in files) System.IO.File.SetAttributes(f, FileAttributes.ReadOnly);
        }
        else
        {
            foreach (var f in files) System.IO.File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            if (Environment.IsPrivilegedProcess)
            {
                Chattr("+i", [.. files, Path]);
                locked.AddRange([.. files, Path]);
            }
        }
        foreach (var f in files)
        {
            var writable = Try(() => new FileStream(f, FileMode.Open, FileAccess.Write).Dispose());
            Assert.False(writable, $"could not make {f} read-only on this machine (root without chattr?)");
        }
    }

    public void Dispose()
    {
        if (locked.Count > 0) Chattr("-i", [.. locked]);
        if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (var f in Directory.GetFiles(Path)) System.IO.File.SetAttributes(f, FileAttributes.Normal);
        Try(() => Directory.Delete(Path, recursive: true));
    }

    private static void Chattr(string flag, string[] paths)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, .. paths]) { RedirectStandardError = true })!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No chattr: MakeReadOnly's own check reports it.
        }
    }

    private static bool Try(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
