using System.Globalization;
using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>
/// The completion popup: coin balance and the ways on. Its buttons wait while an interstitial may be showing;
/// the level manager frees them after the ad closes. Main thread only.
/// </summary>
public sealed class pupComplete : Behaviour
{
    private const int MenuScene = 2;

    private static ref pupComplete? live => ref LiveSlot.Value;
    private static readonly EngineLocal<pupComplete?> LiveSlot = new();

    /// <summary>The live completion popup (the reward dispatch refreshes its coin label).</summary>
    public static pupComplete? popup
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    public FirebaseLogger? logger;
    public Text? total_coins;
    public Button? btnHome;
    public Button? btnRestart;
    public Button? btnNext;
    public Button? btnDouble;

    /// <summary>This completion's coins have been doubled; the offer is spent until the next completion.</summary>
    public bool coins_doubled { get; private set; }

    private bool shownOnce;

    protected override void Awake() => popup = this;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        logger = new FirebaseLogger();
        ADS.ads?.complete_ad_banner();
        if (total_coins.IsLive()) total_coins!.Value = Prefs.GetInt("coins").ToString(CultureInfo.InvariantCulture);
        var firstRating = MainMenu.current_mode == 1 && MainMenu.currentlevel == 5;
        var ready = _ads_manager.Instance?.interstitial_ready() ?? false;
        activeButton(!ready || firstRating);
    }

    public void activeButton(bool active)
    {
        foreach (var b in new[] { btnHome, btnRestart, btnNext })
            if (b.IsLive()) b!.Interactable = active;
    }

    public void delayActiveButton() => Invoke(nameof(EnableButtons), 2f);

    public void EnableButtons() => activeButton(true);

    public void home()
    {
        Prefs.SetInt("showroom", 1);
        Prefs.SetInt("selection", 0);
        Time.TimeScale = 1f;
        Gmanager.leave_level(MenuScene);
    }

    public void restart()
    {
        (logger ?? new FirebaseLogger()).LevelRestart(MainMenu.current_mode, Utils.getLevelNumber(), MainMenu.currnt_car);
        Time.TimeScale = 1f;
        Gmanager.leave_level(SceneManager.ActiveSceneIndex);
    }

    public void next() => Gmanager.gm?.buttons_func("next");

    public void doubleCoin()
    {
        if (coins_doubled) return;
        _ads_manager.request_reward(rewarde_type.doublethecoins, logger, "Double coins complete level", show_first: false);
    }

    /// <summary>The ad manager has paid the doubled coins: the offer goes out.</summary>
    public void double_paid()
    {
        coins_doubled = true;
        if (btnDouble.IsLive()) btnDouble!.Interactable = false;
    }

    public void clickInternalAds() => ADS.ads?.Play_links_panels();
}
