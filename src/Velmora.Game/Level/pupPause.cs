using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>
/// The pause popup: back to the drive, a fresh start, or the level list. The level manager opens and closes it
/// ("pause", "resume"); game time is stopped while it shows, so nothing here waits on game time. Main thread only.
/// </summary>
public sealed class pupPause : Behaviour
{
    private const int MenuScene = 2;

    public FirebaseLogger? logger;

    private bool shownOnce;

    protected override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        logger = new FirebaseLogger();
        ADS.ads?.pause_ad_banner();
    }

    /// <summary>The level list of the current mode: the menu reads the two flags to open it instead of the showroom.</summary>
    public void level()
    {
        Time.TimeScale = 1f;
        Prefs.SetInt("showroom", 0);
        Prefs.SetInt("selection", 1);
        Gmanager.leave_level(MenuScene);
    }

    public void resume() => Gmanager.gm?.buttons_func("resume");

    public void restart()
    {
        (logger ?? new FirebaseLogger()).LevelRestart(MainMenu.current_mode, Utils.getLevelNumber(), MainMenu.currnt_car);
        Time.TimeScale = 1f;
        Gmanager.leave_level(SceneManager.ActiveSceneIndex);
    }

    public void clickInternalAds() => ADS.ads?.Play_links_panels();
}
