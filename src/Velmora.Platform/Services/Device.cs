using System.Diagnostics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Services;

public enum Reachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalArea,
}

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IDevice
{
    /// <summary>Opens a web or mail link in the OS handler, without waiting for it. Only http, https and mailto are accepted; false when refused or no handler could be started.</summary>
    bool OpenUrl(string url);

    /// <summary>A stable random identifier of this installation, kept in the data folder.</summary>
    string UniqueId { get; }

    Reachability Reachability { get; }
    string Version { get; }
    IClock Clock { get; }

    /// <summary>A short shake of the view stands in for a phone's vibration.</summary>
    void Vibrate();

    /// <summary>Ends the app at the end of this frame.</summary>
    void Quit();

    bool QuitRequested { get; }
    int VibrationCount { get; }
    event Action? Vibrated;
}

/// <summary>The desktop device: links through the OS without a shell, an id file in the data folder.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly string? dataFolder;
    private readonly DeviceLog log;
    private string? uniqueId;

    public DesktopDevice(string? dataFolder, DeviceLog log, IClock? clock = null, string version = "1.0.0", bool launchLinks = true)
    {
        this.dataFolder = dataFolder;
        this.log = log;
        Clock = clock ?? new SystemClock();
        Version = version;
        LaunchLinks = launchLinks;
    }

    /// <summary>When false, links are checked and recorded but no program is started (tests, headless runs).</summary>
    public bool LaunchLinks { get; set; }

    public List<string> OpenedLinks { get; } = [];
    public IClock Clock { get; }
    public string Version { get; }
    public Reachability Reachability { get; set; } = Reachability.ViaLocalArea;
    public bool QuitRequested { get; private set; }
    public int VibrationCount { get; private set; }
    public event Action? Vibrated;

    public string UniqueId => uniqueId ??= LoadOrCreateId();

    public static bool IsAllowedLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    /// <summary>The program that hands a link to the desktop: explorer, open or xdg-open.</summary>
    public string Opener { get; init; } = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>How long an opener may run before it counts as having opened the link (some stay on as the browser).</summary>
    public TimeSpan OpenerWait { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>False when the link is refused or no opener could be started; an opener that fails later is logged.</summary>
    public bool OpenUrl(string url)
    {
        var opened = OpenUrlAsync(url);
        return !opened.IsCompleted || opened.Result;
    }

    /// <summary>
    /// Opens the link without blocking the caller. Completes false when the link is refused, no opener exists or the
    /// opener exits with an error (each logged), true when it exits cleanly or is still running after <see cref="OpenerWait"/>.
    /// </summary>
    public Task<bool> OpenUrlAsync(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !IsAllowedLink(url))
        {
            log.Warn($"Refused to open a link that is not http, https or mailto: {url}");
            return Task.FromResult(false);
        }
        OpenedLinks.Add(url);
        if (!LaunchLinks) return Task.FromResult(true);
        // The URL is one argument to the opener, never parsed by a shell. Its output is read to the end, so an opener
        // that talks a lot never stalls on a full pipe, and the last of it explains a failure.
        var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
        var process = new Process { StartInfo = psi, EnableRaisingEvents = true };
        var said = new OpenerOutput();
        process.OutputDataReceived += (_, e) => said.Add(e.Data);
        process.ErrorDataReceived += (_, e) => said.Add(e.Data);
        var exited = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.Exited += (_, _) => exited.TrySetResult();
        try
        {
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warn($"Could not open {url}: no link opener '{Opener}' ({e.Message})");
            process.Dispose();
            return Task.FromResult(false);
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return Outcome(process, exited.Task, url, said);
    }

    private async Task<bool> Outcome(Process process, Task exited, string url, OpenerOutput said)
    {
        if (await Task.WhenAny(exited, Task.Delay(OpenerWait)).ConfigureAwait(false) != exited)
        {
            // Still running: it owns the link now. Its output is still drained; the process is let go once it ends.
            _ = exited.ContinueWith(_ => process.Dispose(), TaskScheduler.Default);
            return true;
        }
        // The last lines may still be in the pipes; a child of the opener can hold them open, so the wait is short.
        await Task.WhenAny(said.Closed, Task.Delay(TimeSpan.FromSeconds(1))).ConfigureAwait(false);
        var code = process.ExitCode;
        process.Dispose();
        if (code == 0) return true;
        log.Warn($"Could not open {url}: {Opener} exited with code {code}{said.Last()}");
        return false;
    }

    /// <summary>The last few lines an opener printed, gathered from its two output pipes on pool threads.</summary>
    private sealed class OpenerOutput
    {
        private readonly Queue<string> lines = new();
        private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int open = 2;

        /// <summary>Both pipes have ended.</summary>
        public Task Closed => closed.Task;

        /// <summary>A line, or null at the end of one pipe.</summary>
        public void Add(string? line)
        {
            if (line is null && Interlocked.Decrement(ref open) == 0) closed.TrySetResult();
            if (string.IsNullOrWhiteSpace(line)) return;
            lock (lines)
            {
                lines.Enqueue(line.Trim());
                if (lines.Count > 3) lines.Dequeue();
            }
        }

        public string Last()
        {
            lock (lines) return lines.Count == 0 ? "" : ": " + string.Join(" / ", lines);
        }
    }

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    public void Quit() => QuitRequested = true;

    private string LoadOrCreateId()
    {
        string? path = dataFolder is null ? null : Path.Combine(dataFolder, "device-id");
        try
        {
            if (path is not null && File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
            }
        }
        catch (IOException)
        {
        }
        // 32 lower-case hex digits from the system's random source; a random Guid reads it without loading the
        // crypto library (about 5 MB resident) for sixteen bytes.
        var id = Guid.NewGuid().ToString("N");
        try
        {
            if (path is not null)
            {
                Directory.CreateDirectory(dataFolder!);
                File.WriteAllText(path, id);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Device id not saved: {e.Message}");
        }
        return id;
    }
}
