using System.Numerics;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Game.Rewards;

/// <summary>Why a rewarded ad was asked for; the value names who is paid when it has been watched.</summary>
public enum rewarde_type
{
    paints = 0,
    vinyls = 1,
    rims = 2,
    mode2_unlock = 3,
    spinner_values = 4,
    rewarded_skip = 5,
    steerings = 6,
    doublethecoins = 7,
    rewarded_coins = 8,
    revive_player = 9,
}

/// <summary>
/// The one way into the ad platform, and the one place that pays rewards. Lives in the start-up scene and
/// survives every scene load; a later copy destroys itself. A rewarded ad that was watched to the end pays the
/// reason in <see cref="last_reward"/> 0.15 game seconds later, from an ordinary deferred call. Every call into
/// the platform is guarded: ads never stop the game. Main thread only.
/// </summary>
public sealed partial class _ads_manager : Behaviour
{
    // The primary network serves the rewarded and interstitial ads and the top banner; the secondary one the
    // medium rectangle shown after an interstitial.
    private const AdNetwork FullScreenNetwork = AdNetwork.Primary;
    private const AdNetwork TopBannerNetwork = AdNetwork.Primary;
    private const AdNetwork PostInterstitialNetwork = AdNetwork.Secondary;

    /// <summary>Game seconds from a completed rewarded ad to its payment.</summary>
    public const float RewardDelay = 0.15f;

    private static ref _ads_manager? _instance => ref InstanceSlot.Value;
    private static readonly EngineLocal<_ads_manager?> InstanceSlot = new();

    /// <summary>The reason of the latest rewarded request; kept after paying, overwritten by the next request.</summary>
    public static ref rewarde_type last_reward => ref LastRewardSlot.Value;
    private static readonly EngineLocal<rewarde_type> LastRewardSlot = new(rewarde_type.paints);

    private IAdPlatform? subscribed;

    /// <summary>The live ad manager; when none is known yet, the first one in the loaded scenes (then kept across loads), or null.</summary>
    public static _ads_manager? Instance
    {
        get
        {
            if (_instance.IsLive()) return _instance;
            try
            {
                _instance = GameObject.FindObjectOfType<_ads_manager>();
                if (_instance.IsLive()) GameObject.DontDestroyOnLoad(_instance.GameObject);
            }
            catch (Exception)
            {
                // No engine on this thread, or a scene being torn down: no manager to give.
            }
            return _instance.IsLive() ? _instance : null;
        }
    }

    protected override void Awake()
    {
        if (!_instance.IsLive())
        {
            _instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }
        else if (_instance != this)
        {
            GameObject.Destroy(GameObject);
        }
    }

    // Subscribed while enabled; a destroyed copy lets go when it is disabled on its way out.
    protected override void OnEnable()
    {
        try
        {
            var platform = GameObject.Engine.GetService<IAdPlatform>();
            if (platform is null || platform == subscribed) return;
            platform.InterstitialClosed += InterstitialAdCompletedHandler;
            platform.RewardedCompleted += RewardedAdCompletedHandler;
            platform.RewardedSkipped += RewardedAdSkippedHandler;
            subscribed = platform;
        }
        catch (Exception e)
        {
            Drop("subscribe", e);
        }
    }

    protected override void OnDisable()
    {
        if (subscribed is not { } platform) return;
        subscribed = null;
        try
        {
            platform.InterstitialClosed -= InterstitialAdCompletedHandler;
            platform.RewardedCompleted -= RewardedAdCompletedHandler;
            platform.RewardedSkipped -= RewardedAdSkippedHandler;
        }
        catch (Exception e)
        {
            Drop("unsubscribe", e);
        }
    }

    protected override void Start()
    {
        try
        {
            var runtime = App.Runtime;
            if (!runtime.IsInitialized) runtime.Initialize();
        }
        catch (Exception e)
        {
            Drop("mobile services start", e);
        }
        WithPlatform("network start", p =>
        {
            p.Initialize(AdNetwork.Primary);
            p.Initialize(AdNetwork.Secondary);
        });
    }

    private IAdPlatform? Platform => GameObject.Engine.GetService<IAdPlatform>();

    // ---- asking the platform ----

    public void _Show_ironSrc_rewarded_Ad() => WithPlatform("rewarded ad", p =>
    {
        if (p.IsRewardedReady(FullScreenNetwork)) p.ShowRewarded(FullScreenNetwork);
    });

    public void _Show_ironSrc_interstitial_Ad() => WithPlatform("interstitial ad", p =>
    {
        if (p.IsInterstitialReady(FullScreenNetwork)) p.ShowInterstitial(FullScreenNetwork);
    });

    public void _Show_ironSrc_banner_Ad() => WithPlatform("banner", p => p.ShowBanner(TopBannerNetwork, AdPosition.Top, AdSize.Banner));

    public void _Hide_ironSrc_banner_Ad() => WithPlatform("banner", p => p.HideBanner(TopBannerNetwork));

    /// <summary>
    /// The medium rectangle shown after an interstitial stands at the bottom left of the screen, this many reference
    /// units from each edge: the end-of-level popups keep clear of it.
    /// </summary>
    public bool post_banner_shown { get; private set; }

    public static readonly Vector2 PostBannerSize = new(300, 250);
    public const float PostBannerMargin = 12f;

    /// <summary>The menu's banner: the post-interstitial rectangle goes, the standard banner shows at the top.</summary>
    public void show_menu_banner() => WithPlatform("menu banner", p =>
    {
        post_banner_shown = false;
        p.HideBanner(PostInterstitialNetwork);
        p.ShowBanner(TopBannerNetwork, AdPosition.Top, AdSize.Banner);
    });

    /// <summary>No banner while driving: the post-interstitial rectangle first, then the top banner.</summary>
    public void hide_level_banners() => WithPlatform("level banners", p =>
    {
        post_banner_shown = false;
        p.HideBanner(PostInterstitialNetwork);
        p.HideBanner(TopBannerNetwork);
    });

    /// <summary>True when the platform has an interstitial to show now (the outcome popups hold their buttons meanwhile).</summary>
    public bool interstitial_ready()
    {
        try
        {
            return Platform?.IsInterstitialReady(FullScreenNetwork) ?? false;
        }
        catch (Exception e)
        {
            Drop("interstitial check", e);
            return false;
        }
    }

    // ---- the reward protocol ----

    /// <summary>
    /// A rewarded request as every requester makes it: the reason (null keeps the last one), then the ad and the
    /// "ShowAds" event in the requester's order. Both happen whether or not an ad is ready.
    /// </summary>
    public static void request_reward(rewarde_type? reason, FirebaseLogger? logger, string position, bool show_first)
    {
        if (reason is { } r) last_reward = r;
        if (show_first)
        {
            Instance?._Show_ironSrc_rewarded_Ad();
            logger?.ShowReward("Reward", position);
        }
        else
        {
            logger?.ShowReward("Reward", position);
            Instance?._Show_ironSrc_rewarded_Ad();
        }
    }

    /// <summary>An interstitial request: the "ShowAds" event, then the ad.</summary>
    public static void request_interstitial(FirebaseLogger? logger, string position)
    {
        logger?.ShowReward("Intersitial", position);
        Instance?._Show_ironSrc_interstitial_Ad();
    }

    // ---- the platform's events ----

    public void InterstitialAdCompletedHandler(AdNetwork network, string placement)
    {
        Log.Info("Interstitial ad has been closed.");
        try
        {
            if (Payees.Ask<bool>(Payees.Live(GameObject.Engine, Payees.LevelManager), "checkShowPostInter") && Platform is { } p)
            {
                p.ShowBanner(PostInterstitialNetwork, AdPosition.BottomLeft, AdSize.MediumRectangle);
                post_banner_shown = true;
            }
        }
        catch (Exception e)
        {
            Drop("post-interstitial banner", e);
        }
    }

    public void RewardedAdCompletedHandler(AdNetwork network, string placement) => Invoke(nameof(GetReward), RewardDelay);

    public void RewardedAdSkippedHandler(AdNetwork network, string placement) =>
        Log.Info("Rewarded ad was skipped. The user should NOT be rewarded.");

    /// <summary>Pays the reward of <see cref="last_reward"/>; run as the deferred call "GetReward". A missing payee pays nothing.</summary>
    public void GetReward()
    {
        var engine = GameObject.Engine;
        try
        {
            switch (last_reward)
            {
                case rewarde_type.paints or rewarde_type.vinyls or rewarde_type.rims:
                    Payees.Call(Payees.Live(engine, Payees.Customisation), "rewarded_result");
                    break;
                case rewarde_type.mode2_unlock:
                    // Offered in a level and on the menu's locked Modern notice: whichever is live is paid.
                    Payees.Call(Payees.Live(engine, Payees.LevelManager) ?? Payees.Live(engine, Payees.ModeSelection), "result_mode2_rewarded_press");
                    break;
                case rewarde_type.rewarded_skip:
                    Payees.Call(Payees.Live(engine, Payees.LevelManager), "level_skip");
                    break;
                case rewarde_type.doublethecoins:
                    DoubleCoins(engine);
                    break;
                case rewarde_type.rewarded_coins:
                    Prefs.SetInt("coins", Prefs.GetInt("coins") + 100);
                    Payees.Label(Payees.Live(engine, Payees.Customisation), "coin_text").Value = Coins();
                    break;
                case rewarde_type.revive_player:
                    Payees.Call(Payees.Live(engine, Payees.CheckpointHolder), "Reward_ad");
                    break;
            }
        }
        catch (Exception e)
        {
            Drop($"reward {last_reward}", e);
        }
    }

    /// <summary>The doubled coins, once per completion: a popup that has had them says so and is paid nothing more.</summary>
    private void DoubleCoins(Engine engine)
    {
        var popup = Payees.Live(engine, Payees.CompletionPopup);
        if (Payees.TryGet<bool>(popup, "coins_doubled", out var paid) && paid)
        {
            Log.Info("Double coins already paid for this completion.");
            return;
        }
        // Saved first: the coins count even when the label cannot be reached.
        Prefs.SetInt("coins", Prefs.GetInt("coins") + 150);
        Payees.TryCall(popup, "double_paid");
        Payees.Label(popup, "total_coins").Value = Coins();
    }

    private static string Coins() => Prefs.GetInt("coins").ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- guards ----

    private DeviceLog Log => GameObject.Engine.Log;

    private void WithPlatform(string what, Action<IAdPlatform> call)
    {
        try
        {
            if (Platform is { } p) call(p);
        }
        catch (Exception e)
        {
            Drop(what, e);
        }
    }

    private void Drop(string what, Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : e;
        Log.Warn($"Ads: {what} dropped: {inner.GetType().Name}: {inner.Message}");
    }

    /// <summary>Forgets the live manager and the last reason (a new process; tests).</summary>
    public static void ResetStatics()
    {
        _instance = null;
        last_reward = rewarde_type.paints;
    }
}
