using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>
/// The back key in a level scene (Escape, or the pad's B; the pad's Start counts as well). While driving it pauses,
/// on the pause popup it resumes, on the other popups it answers them the way their buttons would, and on the
/// later mode announcements and the full-screen promotion it leaves for the menu. It keeps no state: each key
/// release is judged by the panels shown at that moment. Main thread only.
/// </summary>
public sealed class KeyBoardHandler : Behaviour
{
    private const int MenuScene = 2;

    public GameObject? pause_panel;
    public GameObject? setting_panel;
    public GameObject? level_complete;
    public GameObject? level_fail;
    public GameObject? extra_panel;
    public GameObject? next_panel;
    public GameObject? tutorial_panel;
    public GameObject? revers_wala;
    public GameObject? rate_us_panel;
    public GameObject? revive_panel;
    public GameObject? pop_up_panel;
    public GameObject? switch_mode;
    public GameObject? mode3_switch_panel;
    public GameObject? mode4_switch_panel;
    public GameObject? mode5_switch_panel;
    public GameObject? static_game_ad;
    public GameObject? animted_butns_panel;
    public GameObject? tempx;
    public GameObject? loading_panel;

    protected override void Update()
    {
        if (Input.BackKeyUp || Input.GetButtonDown(GamepadButton.Start)) OnBackKey();
    }

    /// <summary>One back-key release: the first rule that matches the shown panels applies.</summary>
    private void OnBackKey()
    {
        // A replay over an end popup: back closes the replay and the popup comes back.
        if (ReplayView.Open is { } replay)
        {
            replay.close();
            return;
        }
        // The map view stops time behind no panel; pausing over it would let "resume" restart the clock while
        // the map still covers the lot, so the back key first leaves the map as its button does.
        if (Gmanager.gm is { map_view_shown: true } gm && !AnyPanelShown())
        {
            gm.map_check();
            return;
        }
        if (!AnyPanelShown())
        {
            // Before the opening sequence hands the interface over, there is nothing to pause yet.
            if (Desi_rcc.handed_over) Send("pause");
            return;
        }
        if (Shown(pause_panel) && !Shown(animted_butns_panel)) Send("resume");
        else if (Shown(level_complete) || Shown(level_fail)) Send("homee");
        // The loading cover, the reverse hint, the congratulation, the stage notice and the mode-2 announcement
        // all end by themselves or by their own buttons.
        else if (Shown(loading_panel) || Shown(revers_wala) || Shown(extra_panel) || Shown(next_panel) || Shown(switch_mode)) return;
        else if (Shown(static_game_ad)) ToMenu();
        else if (Shown(mode3_switch_panel)) Announced(3);
        else if (Shown(mode4_switch_panel)) Announced(4);
        else if (Shown(mode5_switch_panel)) Announced(5);
        else if (Shown(setting_panel)) Send("setting_close");
        else if (Shown(pop_up_panel)) Send("popclose");
        else if (Shown(rate_us_panel)) Send("later");
        else if (Shown(animted_butns_panel))
        {
            Send("resume");
            Hide(animted_butns_panel);
            Hide(tempx);
        }
        // Anything else alone (a tutorial page, the revive offer) waits for its own buttons.
    }

    // The loading cover counts too: a key pressed in the frame a way out was taken must not pause the next scene.
    private bool AnyPanelShown() =>
        Shown(loading_panel) || Shown(pause_panel) || Shown(tutorial_panel) || Shown(level_complete) || Shown(level_fail) || Shown(extra_panel)
        || Shown(revers_wala) || Shown(next_panel) || Shown(switch_mode) || Shown(mode3_switch_panel)
        || Shown(mode4_switch_panel) || Shown(mode5_switch_panel) || Shown(setting_panel) || Shown(rate_us_panel)
        || Shown(revive_panel) || Shown(pop_up_panel) || Shown(animted_butns_panel) || Shown(static_game_ad);

    /// <summary>Leaving a later mode's announcement marks it seen and opens the menu on the finished mode's level list.</summary>
    private static void Announced(int mode)
    {
        Prefs.SetInt(GameConstant.KEY_OPEN_MODE[mode - 1], 1);
        Prefs.SetInt("showroom", 0);
        Prefs.SetInt("selection", 1);
        ToMenu();
    }

    private static void ToMenu()
    {
        // A scene load is always preceded by the normal time scale.
        Time.TimeScale = 1f;
        Gmanager.leave_level(MenuScene);
    }

    private static void Send(string command) => Gmanager.gm?.buttons_func(command);

    private static bool Shown(GameObject? go) => go is { IsDestroyed: false, ActiveInHierarchy: true };

    private static void Hide(GameObject? go)
    {
        if (go is { IsDestroyed: false }) go.SetActive(false);
    }
}
