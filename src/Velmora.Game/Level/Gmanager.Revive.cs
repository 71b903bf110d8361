using Velmora.Game.Menu;

namespace Velmora.Game.Level;

/// <summary>
/// When the rewarded revival is offered: on the first failure of a drive after a checkpoint was passed, once per
/// level load. A declined offer ends the drive as a plain failure. Time Attack running out of time never offers it,
/// since reviving would only meet the empty clock again.
/// </summary>
public sealed partial class Gmanager
{
    /// <summary>A checkpoint was passed in this drive (the checkpoint holder reports it).</summary>
    public bool checkpoint_passed { get; private set; }

    /// <summary>The revive panel was offered in this drive; a second failure goes straight to the failure popup.</summary>
    public bool revive_offered { get; private set; }

    /// <summary>Called by the checkpoint holder each time the car passes a checkpoint.</summary>
    public void checkpoint_reached() => checkpoint_passed = true;

    /// <summary>Asked first by every failure: true when the revive panel took this failure over.</summary>
    private bool OfferRevive()
    {
        if (!checkpoint_passed || revive_offered || Shown(level_fail) || Shown(level_complete)) return false;
        if (MainMenu.current_mode == 4 && time_limit <= 0f) return false;
        revive_offered = true;
        // The clock holds while the player makes up their mind; the car is already stopping (the contact froze it).
        istime_stop = true;
        Show(rcc_R_hud, false);
        Show(map_btn, false);
        Show(revive_panel, true);
        return true;
    }

    /// <summary>The revive panel's "no thanks": the failure the panel held back goes ahead.</summary>
    public void revive_decline()
    {
        Show(revive_panel, false);
        Sound?.btnClick();
        fail_levl(fail_kind);
    }
}
