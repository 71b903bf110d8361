/*
 * Writes small settings.json files into a temporary folder and checks what GameSettings.Load makes
 * of them. xUnit builds a new instance of the class for each test case, so folder and log start
 * empty and the warnings seen in a case come from that case alone. Load writes the text and then
 * loads it with the log; Warnings reads that log back, so it has to be called after Load.
 */
using Velmora.Game.Data;
using Velmora.Platform.Core;

namespace Velmora.Game.Tests.Data;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmora-settings-").FullName;
    private readonly DeviceLog log = new(console: false);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private GameSettings Load(string json)
    {
        File.WriteAllText(Path.Combine(folder, "settings.json"), json);
        return GameSettings.Load(null, folder, log);
    }

    /// <summary>
    /// Errors count too, since the filter takes Warning and above. The log is not cleared between
    /// two loads in one test.
    /// </summary>
    private string[] Warnings() => log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToArray();

    /// <summary>A bad value keeps its default with one warning that names the key; the good keys beside it still count.</summary>
    [Theory]
    [InlineData("""{"ads": null, "splash_seconds": 0.2}""", "'ads' must be an object")]
    [InlineData("""{"splash_seconds": 1e30, "analytics_enabled": false}""", "'splash_seconds' = 1e30 is outside 0–30")]
    [InlineData("""{"splash_seconds": "soon", "loading_seconds": 0.2}""", "'splash_seconds' is not a number")]
    [InlineData("""{"ads": {"interstitial_close_seconds": 1e30, "fill": false}}""", "'ads.interstitial_close_seconds' = 1e30 is outside 0–30")]
    [InlineData("""{"ads": {"fill": "yes", "rewarded_seconds": 4}}""", "'ads.fill' is not a true/false")]
    [InlineData("""{"ads": {"primary": null}, "loading_seconds": -1}""", "'ads.primary' must be an object")]
    [InlineData("""{"analytics_enabled": null}""", "'analytics_enabled' is null")]
    public void A_bad_value_falls_back_to_its_default_naming_the_key(string json, string warning)
    {
        var defaults = new GameSettings();
        var s = Load(json);
        // Contains rather than Single, because a row may hold two bad values: the one with a null
        // primary also has loading_seconds at -1.
        Assert.Contains(Warnings(), w => w.Contains(warning, StringComparison.Ordinal));
        Assert.All(Warnings(), w => Assert.Contains(folder, w, StringComparison.Ordinal));
        Assert.InRange(s.SplashSeconds, 0, 30);
        Assert.InRange(s.Ads.InterstitialCloseSeconds, 0, 30);
        Assert.NotNull(s.Ads.Primary);
        // The valid neighbours were taken.
        if (json.Contains("\"fill\": false", StringComparison.Ordinal)) Assert.False(s.Ads.Fill);
        if (json.Contains("\"rewarded_seconds\": 4", StringComparison.Ordinal)) Assert.Equal(4f, s.Ads.RewardedSeconds);
        if (json.Contains("\"analytics_enabled\": false", StringComparison.Ordinal)) Assert.False(s.AnalyticsEnabled);
        if (json.Contains("\"splash_seconds\": 0.2", StringComparison.Ordinal)) Assert.Equal(0.2f, s.SplashSeconds);
        // -1 is below the range, so the default must stand; it is read from a fresh GameSettings
        // so that the test does not repeat the number.
        if (json.Contains("\"loading_seconds\": -1", StringComparison.Ordinal)) Assert.Equal(defaults.LoadingSeconds, s.LoadingSeconds);
    }

    [Fact]
    public void A_file_that_is_not_json_is_skipped_whole_and_unknown_keys_are_ignored()
    {
        Assert.Equal(new GameSettings().SplashSeconds, Load("{ splash: ").SplashSeconds);
        Assert.Single(Warnings());
        Assert.Equal(0.3f, Load("""{"from_a_newer_build": 1, "splash_seconds": 0.3}""").SplashSeconds);
        // Still one line: the log keeps the warning of the first load, so a second one here would
        // mean that the unknown key was reported.
        Assert.Single(Warnings());
    }
}
