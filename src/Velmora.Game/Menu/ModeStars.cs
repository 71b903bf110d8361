using System.Globalization;
using Velmora.Game.Content.Levels;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Menu;

/// <summary>A mode card's stars: the best stars of its levels against three for each level it offers, counted whenever the card shows.</summary>
public sealed class ModeStars : Behaviour
{
    public int mode = 1;
    public Text? count;

    protected override void OnEnable()
    {
        if (count is null || mode is < 1 or > 5) return;
        var (earned, most) = Count(mode);
        count.Value = string.Create(CultureInfo.InvariantCulture, $"{earned} / {most}");
    }

    public static (int Earned, int Most) Count(int mode)
    {
        var earned = 0;
        var most = 0;
        for (var level = 1; level <= GameConstant.TOTAL_LEVELS[mode - 1]; level++)
        {
            if (!LevelLibrary.Exists(mode, level)) continue;
            most += 3;
            earned += Math.Clamp(Prefs.GetInt(ParkingRating.StarsKey(mode, level)), 0, 3);
        }
        return (earned, most);
    }
}
