using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>The finish and stage rules: the first finish counts, and finishing a mode's last level unlocks the next.</summary>
public sealed partial class col
{
    public void first_finish()
    {
        if (oneee || !Arrive()) return;
        var gm = Gm;
        if (LevelNo == 20)
        {
            gm?.comp_level();
            Prefs.SetInt(GameConstant.KEY_UNLOCK_MODE_2, 1);
            Prefs.SetInt("shareit", 1);
        }
        else if (Mode == 1 && LevelNo == 5 && Prefs.GetInt("rates") == 0)
        {
            // The level completes when the player answers the rating popup.
            gm?.rates();
        }
        else
        {
            gm?.comp_level();
        }
        if (LevelNo == 10 && Mode == 4) Prefs.SetInt(GameConstant.KEY_UNLOCK_MODE_5, 1);
        logger?.LevelSuccess(Mode, Utils.getLevelNumber(), MainMenu.currnt_car);
        if (Mode is 2 or 3) Sound?.StopMusic();
    }

    public void second_finish()
    {
        if (oneee || !Arrive()) return;
        var gm = Gm;
        if (LevelNo == 10)
        {
            if (Mode == 2) Prefs.SetInt(GameConstant.KEY_UNLOCK_MODE_3, 1);
            if (Mode == 3) Prefs.SetInt(GameConstant.KEY_UNLOCK_MODE_4, 1);
        }
        if (LevelNo == 10 && Mode == 4)
        {
            // Time Attack's last level: straight to the popup, no coins, no congratulation, no interstitial.
            if (gm is not null)
            {
                Hide(gm.rcc_R_hud);
                Hide(gm.map_btn);
                if (gm.level_complete is { IsDestroyed: false } popup)
                {
                    popup.SetActive(true);
                    // No interstitial is asked for on this path, so none will close to free the buttons.
                    popup.GetComponent<pupComplete>()?.activeButton(true);
                }
            }
            if (LevelNo >= Prefs.GetInt("level4")) Prefs.SetInt("level4", LevelNo);
        }
        else
        {
            gm?.comp_level();
        }
        Sound?.StopMusic();
    }

    /// <summary>Claims the attempt for the finish; false when the attempt has already failed and the finish does not count.</summary>
    private bool Arrive()
    {
        // Strict parking: the bay's edge is not the finish; the judge calls again once the car rests wholly inside.
        if (StrictParking.Required && !StrictParking.Parked) return false;
        if (Gm is { } owner && !owner.claim_finish()) return false;
        oneee = true;
        if (Orbit is { } o) o.autoRotateOn = true;
        stop();
        if (Mode == 4 && Gm is { } gm) gm.istime_stop = true;
        return true;
    }

    public void stage_reached(GameObject zone)
    {
        stop();
        zone.SetActive(false);
        StagePause();
        switch (Mode, LevelNo)
        {
            case (2, 4): Arrows(0, 1); Hurdle(0); break;
            case (2, 5):
                Arrows(2, 3);
                Hide(Gm?.mode2_level5_hurdles);
                break;
            case (2, 9): Arrows(4, 5); break;
            case (2, 10): Arrows(6, 7); Hurdle(5); Hurdle(6); Hurdle(7); break;
            case (3, 5): Arrows(22, 10); break;
            case (3, 6):
                if (ArrowShown(11)) Arrows(11, 12);
                else if (ArrowShown(12)) Arrows(12, 13);
                break;
            case (3, 7): Arrows(14, 15); break;
            case (3, 8): Arrows(16, 17); Hurdle(8); break;
            case (3, 9): Arrows(18, 19); break;
            case (3, 10): Arrows(20, 21); break;
        }
    }

    /// <summary>The car waits while the stage panel shows for 1.75 s.</summary>
    private void StagePause()
    {
        if (Gm?.next_panel is { IsDestroyed: false } panel) panel.SetActive(true);
        Invoke(nameof(of_ho), 1.75f);
    }

    private static GameObject? Arrow(int i) =>
        Gm is { } gm && i >= 0 && i < gm.mode2_arrows.Length && gm.mode2_arrows[i] is { IsDestroyed: false } a ? a : null;

    private static bool ArrowShown(int i) => Arrow(i) is { ActiveSelf: true };

    private static void Arrows(int hidden, int shown)
    {
        Hide(Arrow(hidden));
        Arrow(shown)?.SetActive(true);
    }

    private static void Hurdle(int i)
    {
        if (Gm is { } gm && i >= 0 && i < gm.mode2_animtor_hurdles.Length && gm.mode2_animtor_hurdles[i] is { IsDestroyed: false } h) h.Enabled = true;
    }

    private static void Hide(GameObject? go)
    {
        if (go is { IsDestroyed: false }) go.SetActive(false);
    }

    /// <summary>Volumes the car drives into: coins, the end of a platform ride, see-through walls, timed hazards.</summary>
    public void Trigger(GameObject other)
    {
        switch (other.Tag)
        {
            case "coins":
                // An attempt that has ended pays no more: the car may still roll through a coin while it stops.
                if (Gm is { attempt_over: true }) break;
                Prefs.SetInt("coins", Prefs.GetInt("coins") + 5);
                other.SetActive(false);
                if (Mode == 3 && LevelNo == 5)
                {
                    stop();
                    StagePause();
                    Arrows(8, 9);
                }
                Sound?.CoinSound();
                break;
            case "deattach":
                if (Gm?.player is { IsDestroyed: false } p) p.Transform.SetParent(null, keepWorld: true);
                break;
            case "ep":
                if (Gm is { container_faded: { IsDestroyed: false } r } gm) r.Material = gm.faded_material;
                break;
            case "checktime":
                other.SetActive(false);
                SetAnimator(other.Transform.Parent?.GameObject, true);
                break;
        }
    }
}
