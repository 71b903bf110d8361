using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Services;

/// <summary>One network's identity: its name, application key and ad units (made-up values for the desktop stand-in).</summary>
public sealed record AdNetworkSettings
{
    [JsonPropertyName("name")]
    public string Name { get; init; } = "";

    [JsonPropertyName("app_key")]
    public string AppKey { get; init; } = "";

    [JsonPropertyName("rewarded_unit")]
    public string RewardedUnit { get; init; } = "";

    [JsonPropertyName("interstitial_unit")]
    public string InterstitialUnit { get; init; } = "";

    [JsonPropertyName("banner_unit")]
    public string BannerUnit { get; init; } = "";
}

/// <summary>
/// The ad platform's configuration, read by the game from its settings file (the "ads" object). Times are real
/// seconds: the stand-in's ads run while the game's time scale is 0.
/// </summary>
public sealed record AdSettings
{
    /// <summary>When false no ad ever becomes ready and no banner shows (the "no fill" case).</summary>
    [JsonPropertyName("fill")]
    public bool Fill { get; init; } = true;

    /// <summary>Seconds after a network starts, and after each full-screen ad closes, until the next one of that kind is ready.</summary>
    [JsonPropertyName("ready_seconds")]
    [Range(0d, 600d)]
    public float ReadySeconds { get; init; } = 3f;

    /// <summary>Seconds an interstitial stays before its close button appears.</summary>
    [JsonPropertyName("interstitial_close_seconds")]
    [Range(0d, 30d)]
    public float InterstitialCloseSeconds { get; init; } = 3f;

    /// <summary>Length of a rewarded ad in seconds; closing it earlier is a skip.</summary>
    [JsonPropertyName("rewarded_seconds")]
    [Range(0.5d, 120d)]
    public float RewardedSeconds { get; init; } = 5f;

    [JsonPropertyName("primary")]
    public AdNetworkSettings Primary { get; init; } = new()
    {
        Name = "NorthStar Ads",
        AppKey = "ns-4f1c9a7e2b",
        RewardedUnit = "ns-rewarded-main",
        InterstitialUnit = "ns-interstitial-main",
        BannerUnit = "ns-banner-top",
    };

    [JsonPropertyName("secondary")]
    public AdNetworkSettings Secondary { get; init; } = new()
    {
        Name = "Harbor Ads",
        AppKey = "hb-83d2e05f61",
        RewardedUnit = "hb-rewarded-backup",
        InterstitialUnit = "hb-interstitial-backup",
        BannerUnit = "hb-mrec-post",
    };

    public AdNetworkSettings Of(AdNetwork network) => network == AdNetwork.Primary ? Primary : Secondary;
}

/// <summary>
/// What the stand-in's house ads show: the two games they promote, with pictures supplied by the game. Picture
/// functions take an index 0 to 3 (game <c>index % 2</c>, two looks per game) and may return null; they are
/// called on the main thread when an ad first needs that picture, and the result is kept.
/// </summary>
public sealed record AdCreative(string GameA, string GameB)
{
    /// <summary>A full-screen picture (1280×720 or any 16:9).</summary>
    public Func<int, Picture?>? FullScreen { get; init; }

    /// <summary>A square app icon.</summary>
    public Func<int, Picture?>? Icon { get; init; }

    /// <summary>A wide picture for the medium rectangle's top.</summary>
    public Func<int, Picture?>? Wide { get; init; }

    /// <summary>One line under each game's name.</summary>
    public string TaglineA { get; init; } = "Free to play";

    public string TaglineB { get; init; } = "Free to play";

    /// <summary>Store links opened by the ads' call-to-action button; empty opens nothing.</summary>
    public string LinkA { get; init; } = "";

    public string LinkB { get; init; } = "";

    public string Name(int game) => game % 2 == 0 ? GameA : GameB;

    public string Tagline(int game) => game % 2 == 0 ? TaglineA : TaglineB;

    public string Link(int game) => game % 2 == 0 ? LinkA : LinkB;

    /// <summary>Two made-up games without pictures, for tests and samples.</summary>
    public static AdCreative Plain { get; } = new("Sample Game A", "Sample Game B");
}
