using Velmora.Game.Menu;

namespace Velmora.Game.Data;

/// <summary>Small shared helpers of the game.</summary>
public static class Utils
{
    /// <summary>
    /// The global level number of the current selection: one sequence over all modes
    /// (mode 1: L, 2: 20 + L, 3: 30 + L, 4: 40 + L, 5: 50 + L). It is the "level_id" of analytics events.
    /// The offsets are fixed numbers, not sums of the level table.
    /// </summary>
    public static int getLevelNumber()
    {
        var level = MainMenu.currentlevel;
        var mode = MainMenu.current_mode;
        if (mode >= 2) level += 20;
        if (mode >= 3) level += 10;
        if (mode >= 4) level += 10;
        if (mode > 4) level += 10;
        return level;
    }
}
