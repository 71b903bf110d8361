namespace Velmora.Platform.Services;

/// <summary>The two ad networks the platform is set up with; their names and keys are settings (<see cref="AdSettings"/>).</summary>
public enum AdNetwork
{
    Primary,
    Secondary,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>Banner formats.</summary>
public enum AdSize
{
    /// <summary>The standard banner: 320×50 on a phone, drawn as the 728×90 desktop leaderboard here.</summary>
    Banner,

    /// <summary>The 300×250 medium rectangle.</summary>
    MediumRectangle,
}

/// <summary>
/// The ad platform the game asks for rewarded, interstitial and banner ads. Main thread only; the events are
/// raised on the main thread too, from inside a frame, with the network and the ad unit (placement) of the ad.
/// </summary>
public interface IAdPlatform
{
    AdSettings Settings { get; }

    bool IsInitialized(AdNetwork network);

    /// <summary>Starts a network's client with its application key; its ads load from then on.</summary>
    void Initialize(AdNetwork network);

    bool IsRewardedReady(AdNetwork network);

    bool IsInterstitialReady(AdNetwork network);

    /// <summary>Shows a rewarded ad full-screen; does nothing when none is ready.</summary>
    void ShowRewarded(AdNetwork network);

    /// <summary>Shows an interstitial full-screen; does nothing when none is ready.</summary>
    void ShowInterstitial(AdNetwork network);

    /// <summary>Shows the network's banner (one per network; showing again moves or resizes it).</summary>
    void ShowBanner(AdNetwork network, AdPosition position, AdSize size);

    void HideBanner(AdNetwork network);

    /// <summary>True while a full-screen ad covers the game.</summary>
    bool IsShowing { get; }

    /// <summary>An interstitial was closed.</summary>
    event Action<AdNetwork, string>? InterstitialClosed;

    /// <summary>A rewarded ad was watched to the end and closed: the player earned the reward.</summary>
    event Action<AdNetwork, string>? RewardedCompleted;

    /// <summary>A rewarded ad was closed before its end: no reward.</summary>
    event Action<AdNetwork, string>? RewardedSkipped;
}
