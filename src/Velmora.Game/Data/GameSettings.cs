using System.ComponentModel.DataAnnotations;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Platform.Core;

namespace Velmora.Game.Data;

/// <summary>
/// Settings of the build, read from "settings.json" in the content folder and then, key by key, from a
/// "settings.json" in the data folder (so a player or a test can switch analytics or ads off). Unknown keys are ignored.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Seconds the splash scene stays before the loading scene.</summary>
    [JsonPropertyName("splash_seconds")]
    [Range(0d, 30d)]
    public float SplashSeconds { get; set; } = 1.5f;

    /// <summary>Seconds the loading scene stays before the menu.</summary>
    [JsonPropertyName("loading_seconds")]
    [Range(0d, 30d)]
    public float LoadingSeconds { get; set; } = 2.0f;

    /// <summary>When false, analytics events are counted and dropped instead of written.</summary>
    [JsonPropertyName("analytics_enabled")]
    public bool AnalyticsEnabled { get; set; } = true;

    /// <summary>The ad platform: its two networks' names, keys and ad units, its timings, and whether ads fill at all.</summary>
    [JsonPropertyName("ads")]
    public Velmora.Platform.Services.AdSettings Ads { get; set; } = new();

    /// <summary>The social pages, store pages and mail addresses the free-coins and about popups lead to.</summary>
    [JsonPropertyName("links")]
    public LinkSettings Links { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Loads the layered settings. A file that is not JSON is named in the log and skipped; inside a file, a value
    /// of the wrong type, a null or a number out of its range keeps the default with one warning naming the key,
    /// so one bad line cannot hold the game on the splash or a player on an ad.
    /// </summary>
    public static GameSettings Load(string? contentFolder, string? dataFolder, DeviceLog log)
    {
        var settings = new GameSettings();
        foreach (var folder in new[] { contentFolder, dataFolder })
        {
            if (folder is null) continue;
            var path = Path.Combine(folder, "settings.json");
            if (!File.Exists(path)) continue;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file holds no object");
                SettingsMerge.Into(settings, doc.RootElement, "", message => log.Warn($"Settings file {path}: {message}"));
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                log.Warn($"Settings file {path} ignored: {e.Message}");
            }
        }
        return settings;
    }

    /// <summary>The settings as JSON, with every key (for a person writing an override file).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Options);
}

/// <summary>Where the visit, policy, store and mail buttons lead; settings of the build.</summary>
public sealed class LinkSettings
{
    [JsonPropertyName("video_site")]
    public string VideoSite { get; set; } = GameConstant.YT_URL;

    [JsonPropertyName("social_page")]
    public string SocialPage { get; set; } = GameConstant.FB_URL;

    [JsonPropertyName("microblog")]
    public string Microblog { get; set; } = GameConstant.TW_URL;

    [JsonPropertyName("privacy_policy")]
    public string PrivacyPolicy { get; set; } = "https://velmora.games/privacy/";

    [JsonPropertyName("developer_page")]
    public string DeveloperPage { get; set; } = GameConstant.STORE_ANDROID;

    [JsonPropertyName("game_store_page")]
    public string GameStorePage { get; set; } = GameConstant.LINK_ANDROID;

    [JsonPropertyName("free_code_mail")]
    public string FreeCodeMail { get; set; } = "coins@velmora.games";

    [JsonPropertyName("feedback_mail")]
    public string FeedbackMail { get; set; } = "feedback@velmora.games";
}
