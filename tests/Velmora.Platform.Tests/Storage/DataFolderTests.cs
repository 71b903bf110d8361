using Velmora.Platform.Storage;

namespace Velmora.Platform.Tests.Storage;

/// <summary>Tests that change process environment variables; they must not run beside each other.</summary>
[CollectionDefinition(nameof(EnvironmentCollection), DisableParallelization = true)]
public sealed class EnvironmentCollection;

[Collection(nameof(EnvironmentCollection))]
public sealed class DataFolderTests : IDisposable
{
    private static readonly string[] Variables = [DataFolder.EnvironmentVariable, "XDG_DATA_HOME"];
    private readonly Dictionary<string, string?> saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
    private readonly TempFolder root = new();

    public void Dispose()
    {
        foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        root.Dispose();
    }

    /// <summary>The option beats the variable, the variable beats the OS folder; blanks count as unset.</summary>
    [Theory]
    [InlineData("option", "variable", "xdg", "option")]
    [InlineData(null, "variable", "xdg", "variable")]
    [InlineData("  ", "variable", null, "variable")]
    [InlineData(null, null, "xdg", "xdg/Velmora")]
    [InlineData("", "", "xdg", "xdg/Velmora")]
    public void Resolve_prefers_the_option_then_the_variable_then_the_user_data_folder(string? option, string? variable, string? xdg, string expected)
    {
        string? Under(string? name) => string.IsNullOrWhiteSpace(name) ? name : root.File(name);
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, Under(variable));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Under(xdg));

        var resolved = DataFolder.Resolve(Under(option));

        // XDG_DATA_HOME is a Linux rule; elsewhere the OS folder is fixed, so only its last part is checked.
        if (expected.EndsWith("/Velmora", StringComparison.Ordinal) && !OperatingSystem.IsLinux())
            Assert.Equal(DataFolder.AppFolderName, Path.GetFileName(resolved));
        else
            Assert.Equal(Path.GetFullPath(root.File(expected)), resolved);
        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.True(Directory.Exists(resolved));
    }

    /// <summary>Linux takes an absolute XDG_DATA_HOME and falls back to ~/.local/share; macOS and Windows have fixed folders.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("relative/share")]
    [InlineData("/srv/share")]
    public void The_user_data_folder_follows_the_OS_rules(string? xdg)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        var home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var expected =
            OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
            : OperatingSystem.IsMacOS() ? Path.Combine(home, "Library", "Application Support")
            : xdg is not null && Path.IsPathRooted(xdg) ? xdg
            : Path.Combine(home, ".local", "share");
        Assert.Equal(expected, DataFolder.UserDataRoot());
    }
}
