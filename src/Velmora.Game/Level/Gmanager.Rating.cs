using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>The rating popup inside the completion: the level completes once the player has answered it.</summary>
public sealed partial class Gmanager
{
    /// <summary>The car is already parked: the driving controls go while the question is on screen.</summary>
    partial void OnRatingOffered()
    {
        Show(rcc_R_hud, false);
        Show(map_btn, false);
    }

    /// <summary>
    /// The back key on the rating popup: the player passed on the question, so it is not asked again, but no
    /// complaint is noted either ("feedback" stays as it was). The level completes as after either answer.
    /// </summary>
    public void rate_later()
    {
        if (!Shown(rate_us_panel)) return;
        Prefs.SetInt("rates", 1);
        Show(rate_us_panel, false);
        comp_level();
    }
}
