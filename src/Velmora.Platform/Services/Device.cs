using System.Diagnostics;
using System.Security.Cryptography;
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
    /// <summary>Opens a web or mail link in the OS handler. Only http, https and mailto are accepted; false when refused or failed.</summary>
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

    public bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !IsAllowedLink(url))
        {
            log.Warn($"Refused to open a link that is not http, https or mailto: {url}");
            return false;
        }
        OpenedLinks.Add(url);
        if (!LaunchLinks) return true;
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            // The URL is one argument to the opener, never parsed by a shell.
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            log.Warn($"Could not open {url}: {e.Message}");
            return false;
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
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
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
