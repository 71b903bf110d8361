using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>The rewarded offers of a level: skip it, revive at the last checkpoint, unlock mode 2. The ad manager pays them.</summary>
public sealed partial class Gmanager
{
    private const int FirstLevelScene = 3;

    public void rewarde_to_unlock_mode2() =>
        _ads_manager.request_reward(rewarde_type.mode2_unlock, logger, "reward unlock mode 2", show_first: true);

    /// <summary>Paid for the mode-2 offer: mode 2 is open and shared, and the menu shows it.</summary>
    public void result_mode2_rewarded_press()
    {
        Prefs.SetInt("shareit", 1);
        Prefs.SetInt("mode2", 1);
        Prefs.SetInt("sharedone", 1);
        Time.TimeScale = 1f;
        leave_level(MenuScene);
    }

    public void rewarded_skip_now()
    {
        try
        {
            _ads_manager.request_reward(rewarde_type.rewarded_skip, logger, "rewarded skip now", show_first: false);
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Skip offer dropped: {e.Message}");
        }
    }

    /// <summary>The levels a rewarded skip moves on from; their failure popup offers it. A mode's last level has nowhere to skip to.</summary>
    public static bool skip_offered(int mode, int level) => mode switch
    {
        1 => level is 4 or 9 or 13 or 15 or 16 or 18,
        2 => level is 8 or 9,
        4 => level is >= 1 and < 10,
        _ => false,
    };

    /// <summary>Paid for the skip: the next level of the mode, with neither coins nor progress; only on the levels that offer it.</summary>
    public void level_skip()
    {
        Time.TimeScale = 1f;
        Sound?.btnClick();
        var mode = MainMenu.current_mode;
        if (!skip_offered(mode, MainMenu.currentlevel)) return;
        if (mode == 4) failcounter = 0;
        MainMenu.currentlevel++;
        leave_level(mode + FirstLevelScene - 1);
    }

    /// <summary>The revive panel's button: a rewarded ad, paid by the checkpoint holder with a revival reload.</summary>
    public void Reset_car_reward()
    {
        try
        {
            _ads_manager.request_reward(rewarde_type.revive_player, logger, "revive player", show_first: true);
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Revive offer dropped: {e.Message}");
        }
    }
}
