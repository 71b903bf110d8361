namespace Velmora.Platform.Storage;

/// <summary>
/// One game per data folder. Each copy keeps the saved state in memory and writes it back, so two copies on one
/// folder would undo each other's progress. The lock is the operating system's (an exclusive open of
/// "velmora.lock", which .NET maps to flock on Unix and a share-none handle on Windows), so a killed game leaves
/// no stale lock behind: the kernel drops it with the process.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "velmora.lock";

    private FileStream? stream;

    private InstanceLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock, or returns null when another process holds it. A folder where no lock file can be
    /// made at all (read-only media) is not a second copy: the caller gets a lock that holds nothing.
    /// </summary>
    public static InstanceLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            // The holder's process id helps a person who finds the file; nothing reads it back.
            s.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            s.Write(id);
            s.Flush();
            return new InstanceLock(s);
        }
        catch (IOException) when (File.Exists(path) && IsHeld(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new InstanceLock(null!);
        }
    }

    /// <summary>True when the lock file is open exclusively by someone else.</summary>
    private static bool IsHeld(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Opened without a share conflict: an exclusive holder would have refused us.
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
