using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Platform.Services;

/// <summary>The two full-screen formats.</summary>
public enum AdFormat
{
    Rewarded,
    Interstitial,
}

/// <summary>
/// The desktop stand-in for the ad platform: house ads for the developer's other games, drawn by the engine's own
/// UI above everything. A full-screen ad behaves like one on a phone around the game: the game loses the focus,
/// its time stops and its sounds pause while the ad shows, and it gets no keys or gamepad input; everything comes
/// back when the ad closes. The ad itself runs on real time, so it counts down while the time scale is 0.
/// Main thread only.
/// </summary>
public sealed class DesktopAdPlatform : IAdPlatform, IEngineSystem
{
    private readonly Engine engine;
    private readonly AdArt art;
    private readonly bool[] initialized = new bool[2];
    private readonly double[] rewardedReadyAt = [double.PositiveInfinity, double.PositiveInfinity];
    private readonly double[] interstitialReadyAt = [double.PositiveInfinity, double.PositiveInfinity];
    private readonly List<AudioSource> pausedByAd = [];
    private readonly HashSet<Key> heldKeys = [];
    private readonly HashSet<GamepadButton> heldPad = [];
    private AdOverlay? overlay;
    private AdBanners? banners;
    private Shown? shown;
    private float timeScaleBefore = 1f;
    private int nextGame;

    private sealed record Shown(AdFormat Format, AdNetwork Network, double Since, int Game);

    public DesktopAdPlatform(Engine engine, AdSettings? settings = null, AdCreative? creative = null)
    {
        this.engine = engine;
        Settings = settings ?? new AdSettings();
        Creative = creative ?? AdCreative.Plain;
        art = new AdArt(Creative);
    }

    /// <summary>Makes the stand-in the engine's ad platform and lets it run each frame.</summary>
    public static DesktopAdPlatform Install(Engine engine, AdSettings? settings = null, AdCreative? creative = null)
    {
        var platform = new DesktopAdPlatform(engine, settings, creative);
        engine.SetService<IAdPlatform>(platform);
        engine.AddSystem(platform);
        return platform;
    }

    public AdSettings Settings { get; }
    public AdCreative Creative { get; }

    // After the input is read (-1000) and before the UI routes the pointer (-900).
    public int Order => -950;

    public bool IsShowing => shown is not null;

    /// <summary>The format on screen, or null.</summary>
    public AdFormat? ShowingFormat => shown?.Format;

    /// <summary>Real seconds the current ad has been on screen.</summary>
    public double ShownSeconds => shown is { } s ? Now - s.Since : 0;

    /// <summary>True when the current ad may be closed (an interstitial after its countdown; a rewarded ad at any time, early being a skip).</summary>
    public bool CanClose => shown is { } s && (s.Format == AdFormat.Rewarded || Now - s.Since >= Settings.InterstitialCloseSeconds);

    /// <summary>True when a rewarded ad on screen has run to its end.</summary>
    public bool RewardEarned => shown is { Format: AdFormat.Rewarded } s && Now - s.Since >= Settings.RewardedSeconds;

    public int ShowCount { get; private set; }

    public event Action<AdNetwork, string>? InterstitialClosed;
    public event Action<AdNetwork, string>? RewardedCompleted;
    public event Action<AdNetwork, string>? RewardedSkipped;

    private double Now => engine.Clock.RealTime;

    public bool IsInitialized(AdNetwork network) => initialized[(int)network];

    public void Initialize(AdNetwork network)
    {
        var i = (int)network;
        if (initialized[i]) return;
        initialized[i] = true;
        rewardedReadyAt[i] = interstitialReadyAt[i] = Now + Settings.ReadySeconds;
        engine.Log.Info($"Ads: {Settings.Of(network).Name} started with app key {Settings.Of(network).AppKey}");
    }

    public bool IsRewardedReady(AdNetwork network) => Ready(network, rewardedReadyAt);

    public bool IsInterstitialReady(AdNetwork network) => Ready(network, interstitialReadyAt);

    private bool Ready(AdNetwork network, double[] readyAt) =>
        Settings.Fill && initialized[(int)network] && shown is null && Now >= readyAt[(int)network];

    public void ShowRewarded(AdNetwork network) => Show(AdFormat.Rewarded, network);

    public void ShowInterstitial(AdNetwork network) => Show(AdFormat.Interstitial, network);

    private void Show(AdFormat format, AdNetwork network)
    {
        var readyAt = format == AdFormat.Rewarded ? rewardedReadyAt : interstitialReadyAt;
        if (!Ready(network, readyAt))
        {
            engine.Log.Info($"Ads: no {format} ad ready on {Settings.Of(network).Name}");
            return;
        }
        // The next ad of this kind loads once this one has closed.
        readyAt[(int)network] = double.PositiveInfinity;
        shown = new Shown(format, network, Now, nextGame);
        nextGame = (nextGame + 1) % 4;
        ShowCount++;
        CoverGame();
        Overlay().Show(format, shown.Game, Settings.Of(network).Name);
        Overlay().Tick(0, this);
    }

    /// <summary>Closes the ad on screen as its close button does; false when there is none or it cannot close yet.</summary>
    public bool Close()
    {
        if (shown is not { } s || !CanClose) return false;
        var earned = RewardEarned;
        shown = null;
        overlay?.Hide();
        var readyAt = s.Format == AdFormat.Rewarded ? rewardedReadyAt : interstitialReadyAt;
        readyAt[(int)s.Network] = Now + Settings.ReadySeconds;
        UncoverGame();

        var net = Settings.Of(s.Network);
        if (s.Format == AdFormat.Interstitial) Raise(InterstitialClosed, s.Network, net.InterstitialUnit);
        else Raise(earned ? RewardedCompleted : RewardedSkipped, s.Network, net.RewardedUnit);
        return true;
    }

    public void ShowBanner(AdNetwork network, AdPosition position, AdSize size)
    {
        if (!Settings.Fill) return;
        Banners().Show(network, position, size, nextGame);
        nextGame = (nextGame + 1) % 4;
    }

    public void HideBanner(AdNetwork network) => banners?.Hide(network);

    public bool IsBannerShown(AdNetwork network) => banners?.IsShown(network) ?? false;

    /// <summary>The call-to-action of an ad: opens the promoted game's store page, if a link is set.</summary>
    internal void OpenGame(int game)
    {
        var link = Creative.Link(game);
        if (string.IsNullOrEmpty(link)) return;
        try
        {
            engine.GetService<IDevice>()?.OpenUrl(link);
        }
        catch (Exception e)
        {
            engine.Log.Warn($"Ads: store page not opened: {e.Message}");
        }
    }

    private AdOverlay Overlay()
    {
        if (overlay is null || overlay.IsGone) overlay = new AdOverlay(art, this);
        return overlay;
    }

    private AdBanners Banners()
    {
        if (banners is null || banners.IsGone) banners = new AdBanners(art, this);
        return banners;
    }

    // ---- the game behind the ad ----

    private void CoverGame()
    {
        var clock = engine.Clock;
        timeScaleBefore = clock.TimeScale;
        clock.TimeScale = 0f;
        pausedByAd.Clear();
        foreach (var go in engine.Objects)
        {
            if (go.IsDestroyed) continue;
            foreach (var source in go.GetComponents<AudioSource>())
            {
                if (!source.IsPlaying || source.IsPaused) continue;
                source.Pause();
                pausedByAd.Add(source);
            }
        }
        engine.PostFocus(false);
    }

    private void UncoverGame()
    {
        engine.Clock.TimeScale = timeScaleBefore;
        foreach (var source in pausedByAd)
            if (!source.IsDestroyed && source.IsPaused) source.UnPause();
        pausedByAd.Clear();
        engine.PostFocus(true);
    }

    private void Raise(Action<AdNetwork, string>? handlers, AdNetwork network, string placement)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AdNetwork, string>)h)(network, placement);
            }
            catch (Exception e)
            {
                engine.Log.Error($"Ads: an ad event handler failed: {e}");
            }
        }
    }

    // ---- frame hooks ----

    void IEngineSystem.BeforeFrame()
    {
        if (engine.GetSystem<InputState>()?.Current is not { } input) return;
        if (shown is not null)
        {
            // The back key closes the ad once it may close, as it does on a phone.
            var back = (input.KeysHeld.Contains(Key.Escape) && !heldKeys.Contains(Key.Escape))
                       || (input.PadHeld.Contains(GamepadButton.East) && !heldPad.Contains(GamepadButton.East));
            heldKeys.UnionWith(input.KeysHeld);
            heldPad.UnionWith(input.PadHeld);
            input.LeftStick = input.RightStick = default;
            input.LeftTrigger = input.RightTrigger = 0;
            input.Wheel = 0;
            if (back) Close();
        }
        // Keys held on the ad are kept from the game until they are let go, so closing with Escape is not also a back press.
        heldKeys.IntersectWith(input.KeysHeld);
        heldPad.IntersectWith(input.PadHeld);
        input.KeysHeld.ExceptWith(heldKeys);
        input.PadHeld.ExceptWith(heldPad);
    }

    void IEngineSystem.AfterLateUpdate()
    {
        if (shown is { } s) overlay?.Tick(Now - s.Since, this);
    }
}
