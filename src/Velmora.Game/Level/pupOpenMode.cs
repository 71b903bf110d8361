using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>
/// The buttons of the popups that announce a newly opened mode after a mode's last level. Each records that its
/// announcement was seen; the menu then opens on the level list of the mode just finished. Main thread only.
/// </summary>
public sealed class pupOpenMode : Behaviour
{
    private const int MenuScene = 2;

    /// <summary>Closes the announcement that follows mode <paramref name="mode"/> (1 on the popup announcing mode 2).</summary>
    public void cancel(int mode)
    {
        Time.TimeScale = 1f;
        Prefs.SetInt("showroom", 0);
        Prefs.SetInt("selection", 1);
        if (mode >= 0 && mode < GameConstant.KEY_OPEN_MODE.Length) Prefs.SetInt(GameConstant.KEY_OPEN_MODE[mode], 1);
        Gmanager.leave_level(MenuScene);
    }

    public void next_mode_2()
    {
        Prefs.SetInt("mode2", 1);
        Prefs.SetInt("showroom", 0);
        Prefs.SetInt("selection", 1);
        Gmanager.leave_level(MenuScene);
    }

    // Modes 3 to 5 go by way of the full-screen promotion; leaving it loads the menu.
    public void next_mode_3() => Promote("mode3");

    public void next_mode_4() => Promote("mode4");

    public void next_mode_5() => Promote("mode5");

    private static void Promote(string key)
    {
        Prefs.SetInt(key, 1);
        Gmanager.gm?.ad_game_open();
    }
}
