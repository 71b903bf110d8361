namespace Velmora.Platform.Storage;

/// <summary>Where the game keeps its saves, log and id file.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VELMORA_DATA_DIR";
    public const string AppFolderName = "Velmora";

    /// <summary>
    /// The data folder as a full path: <paramref name="overrideDir"/> (the --data-dir option), else the
    /// VELMORA_DATA_DIR variable, both used as given; else "Velmora" in the user's data folder of this OS.
    /// Created when possible; a folder that cannot be created is still returned and the store copes with it.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var chosen = NonEmpty(overrideDir) ?? NonEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable))
            ?? Path.Combine(UserDataRoot(), AppFolderName);
        var full = Path.GetFullPath(chosen);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reported once by whoever opens files there (the store falls back to memory).
        }
        return full;
    }

    /// <summary>The OS folder for per-user application data, before the game's own subfolder.</summary>
    public static string UserDataRoot()
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        var home = Home();
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = NonEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        return xdg is not null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
    }

    private static string Home() =>
        NonEmpty(Environment.GetEnvironmentVariable("HOME"))
        ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify))
        ?? AppContext.BaseDirectory;

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
