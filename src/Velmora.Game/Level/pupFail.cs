/*
 * Sets up a failed attempt's popup, words the cause and routes the player onward. The first
 * enabling does the set-up and locks the buttons if an interstitial is ready; activeButton or
 * delayActiveButton must then be called to free them. Restart and garage reset the time scale and
 * leave the level directly, while home goes through the level manager.
 */
using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>The failure popup: restart, home or garage; buttons wait while an interstitial may be showing. Main thread only.</summary>
public sealed class pupFail : Behaviour
{
    private const int MenuScene = 2;

    public FirebaseLogger? logger;
    public Button? btnHome;
    public Button? btnRestart;
    public Button? btnGarage;

    /// <summary>The line under the title, worded after what failed the attempt.</summary>
    public Text? message;

    private bool shownOnce;

    protected override void OnEnable()
    {
        // Without this, enabling the popup again would repeat the banner call and could relock
        // buttons already freed.
        if (shownOnce) return;
        shownOnce = true;
        logger = new FirebaseLogger();
        ADS.ads?.fail_ad_banner();
        if (_ads_manager.Instance?.interstitial_ready() ?? false) SetButtons(false);
    }

    /// <summary>Words the popup's line after what failed the attempt.</summary>
    public void tell(FailureKind kind)
    {
        if (message.IsLive()) message!.Value = Wording(kind);
    }

    public static string Wording(FailureKind kind) => kind switch
    {
        FailureKind.Wall => "You hit a wall. Try again!",
        FailureKind.Mine => "A mine went off under the car. Try again!",
        FailureKind.Time => "Time is up. Try again!",
        _ => "You hit something. Try again!",
    };

    public void activeButton() => SetButtons(true);

    /// <summary>
    /// The two seconds are game time, so a time scale of 0 holds the buttons locked.
    /// </summary>
    public void delayActiveButton() => Invoke(nameof(activeButton), 2f);

    private void SetButtons(bool on)
    {
        // Buttons the scene leaves unset or has destroyed are skipped.
        foreach (var b in new[] { btnHome, btnRestart, btnGarage })
            if (b.IsLive()) b!.Interactable = on;
    }

    public void mainMenu() => Gmanager.gm?.buttons_func("home");

    public void restart()
    {
        (logger ?? new FirebaseLogger()).LevelRestart(MainMenu.current_mode, Utils.getLevelNumber(), MainMenu.currnt_car);
        Time.TimeScale = 1f;
        Gmanager.leave_level(SceneManager.ActiveSceneIndex);
    }

    public void garage()
    {
        // Stored before leaving because the menu reads both: 1 and 0 give the showroom, 0 and 1
        // the level list.
        Prefs.SetInt("showroom", 1);
        Prefs.SetInt("selection", 0);
        Time.TimeScale = 1f;
        Gmanager.leave_level(MenuScene);
    }

    public void clickInternalAds() => ADS.ads?.Play_links_panels();
}
