/*
 * Turns presses on the level's on-screen controls into changes to the car, the HUD, saved settings
 * and the loaded scene. Named buttons arrive through buttons_func, while gear, brake, lights, zoom
 * and steering choices have entry methods of their own. They share MainMenu's current mode, level,
 * car and control choice, and Prefs remembers which tutorials were seen. The ways out of the level
 * set Time.TimeScale back to 1 before calling leave_level, since a pause may have left it at 0.
 */
using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>The operations behind the level's controls: gear, lights, tutorials, live layout changes and the button dispatcher.</summary>
public sealed partial class Gmanager
{
    /// <summary>
    /// Scene indices for leave_level. The level scenes follow from 3 in order of mode, so these
    /// values have to agree with the scene order.
    /// </summary>
    private const int MenuScene = 2;
    private const int LoadingScene = 1;

    /// <summary>
    /// Toggles between drive (scrollbar 0) and reverse (scrollbar 1), using the scrollbar itself as
    /// the record of the current gear. Without a scrollbar every press takes the reverse branch.
    /// </summary>
    public void gear_value()
    {
        var car = MainMenu.currnt_car;
        if (gearscrollbar is not null && gearscrollbar.Value != 0f)
        {
            gearscrollbar.Value = 0f;
            SetLever(D_image);
            Show(blac_spot_D, true);
            Show(blac_spot_R, false);
            Show(Entry(revers_light, car), false);
            Show(Entry(revers_camera, car), false);
            Show(border_camera, false);
            // Comes before GearSound, so the stop cannot hit the gear sound just started.
            Sound?.StopSound();
            Sound?.GearSound();
        }
        else
        {
            if (gearscrollbar is not null) gearscrollbar.Value = 1f;
            SetLever(R_image);
            Show(blac_spot_D, false);
            Show(blac_spot_R, true);
            // The first shift into reverse on mode 1 level 2 ends the reverse tutorial. islevel2,
            // cleared in Awake, keeps later shifts in the same load from restoring the controls
            // again.
            if (MainMenu.current_mode == 1 && MainMenu.currentlevel == 2 && !islevel2)
            {
                all_on_level2();
                islevel2 = true;
            }
            Show(Entry(revers_light, car), true);
            Show(Entry(revers_camera, car), true);
            Show(border_camera, true);
            Sound?.GearSound();
            Sound?.ReserveSound();
        }
    }

    private void SetLever(Picture? picture)
    {
        if (gearhandle is { IsDestroyed: false } && gearhandle.GetComponent<Image>() is { } img) img.Picture = picture;
    }

    public void brake_on() => Show(Entry(brake_light, MainMenu.currnt_car), true);

    public void brake_of() => Show(Entry(brake_light, MainMenu.currnt_car), false);

    /// <summary>
    /// Parity of the press count decides: odd turns the lights on, even turns them off.
    /// </summary>
    public void Head_lights_on_of()
    {
        head_light_counter++;
        Show(Entry(head_lights_cars, MainMenu.currnt_car), head_light_counter % 2 != 0);
    }

    public void zoom_on()
    {
        Kinematic(true);
        Show(camera_slider, true);
        ShowPage(7, true);
        SetImage(tutorial_panel, true);
        // Saved when the page opens, not when it closes, so leaving the level halfway still counts
        // as seen.
        Prefs.SetInt("zoom5", 1);
    }

    /// <summary>
    /// Classic level 5 teaches the zoom once ("zoom5" marks it seen), when the player first gets the controls: after
    /// the intro, or after the camera tip when that shows first. The driving controls wait until "GOT IT", which
    /// gives back what <see cref="zoom_of"/> gives back.
    /// </summary>
    public void zoom_tutorial()
    {
        if (MainMenu.current_mode != 1 || MainMenu.currentlevel != 5 || Prefs.GetInt("zoom5") != 0) return;
        // Returns without marking the tip as seen, so it can still be shown later; the "startnow"
        // button tries again once the camera tip is closed.
        if (Shown(camera_tutorial_panel) || Shown(tutorial_panel) || attempt_over) return;
        Show(tutorial_panel, true);
        SetImage(hand_brake, false);
        SetImage(steering, false);
        Show(map_btn, false);
        Show(pause_btn, false);
        Show(gear_btn, false);
        Show(setting_btn, false);
        SetButtonImage(left_butn, false);
        SetButtonImage(right_btn, false);
        SetButtonImage(gas_button, false);
        zoom_on();
    }

    public void zoom_of()
    {
        if (MainMenu.current_mode != 1 || MainMenu.currentlevel != 5) return;
        release_car();
        ShowPage(7, false);
        SetImage(tutorial_panel, false);
        Show(tutorial_panel, false);
        Show(map_btn, true);
        SetImage(hand_brake, true);
        SetImage(steering, true);
        Show(pause_btn, true);
        Show(gear_btn, true);
        Show(setting_btn, true);
        // The arrow images come back only for control choice 2; with choice 1 the steering wheel
        // is used instead.
        if (MainMenu.car_control == 2)
        {
            SetButtonImage(left_butn, true);
            SetButtonImage(right_btn, true);
        }
        SetButtonImage(gas_button, true);
    }

    public void key_sounds() => Sound?.EngineStart();

    public void on_down() => istouched = true;

    public void on_up() => istouched = false;

    /// <summary>The first-drive camera tip; a timed level's clock waits while it is open (see the clock).</summary>
    public void camera_trainning() => Show(camera_tutorial_panel, true);

    public void sound_btn_check()
    {
        if (Vehicle is { } v) v.MaxEngineSoundVolume = Prefs.GetFloat("sound");
    }

    /// <summary>
    /// new_drive_side is set first because drive_side_check_again reads it to pick the anchors. The
    /// steering wheel is reinitialised last, after its rectangle has moved.
    /// </summary>
    public void drive_side_again(int dside)
    {
        new_drive_side = dside;
        drive_side_check_again();
        MainMenu.driveside = new_drive_side;
        Sound?.btnClick();
        Vehicle?.ReinitSteeringWheel();
    }

    /// <summary>
    /// The choice is stored at once, but the controls follow 0.15 s of game time later. The
    /// deferred call reads new_car_control when it runs, so the last of several quick changes wins.
    /// </summary>
    public void car_control_side_again(int cside)
    {
        new_car_control = cside;
        MainMenu.car_control = new_car_control;
        Invoke(nameof(car_control_check_again), 0.15f);
        Sound?.btnClick();
    }

    public void car_control_check_again()
    {
        switch (new_car_control)
        {
            case 2:
                if (Vehicle is { } v2) v2.UseSteeringWheel = false;
                // Until the reverse tutorial has been passed ("le2" is 0), the arrows stay hidden
                // even for choice 2.
                if (Prefs.GetInt("le2") != 0)
                {
                    Show(left_butn, true);
                    Show(right_btn, true);
                    if (!ButtonImageOn(left_butn) && !ButtonImageOn(right_btn))
                    {
                        SetButtonImage(left_butn, true);
                        SetButtonImage(right_btn, true);
                    }
                }
                else
                {
                    Show(left_butn, false);
                    Show(right_btn, false);
                }
                break;
            case 1:
                if (Vehicle is { } v1) v1.UseSteeringWheel = true;
                Show(left_butn, false);
                Show(right_btn, false);
                break;
        }
    }

    /// <summary>The level's button dispatcher by name; every name, known or not, plays the click sound once.</summary>
    public void buttons_func(string nam)
    {
        switch (nam)
        {
            case "pause":
                Kinematic(true);
                // Repeated presses do not open the popup or request its banner again; sound and
                // time stop either way.
                if (!Shown(pause_panel) && !Shown(tutorial_panel))
                {
                    Show(pause_panel, true);
                    ADS.ads?.pause_ad_banner();
                }
                Sound?.PauseAllSound(false);
                Time.TimeScale = 0f;
                break;
            case "resume":
                Time.TimeScale = 1f;
                Show(pause_panel, false);
                release_car();
                Sound?.ResumeSound();
                break;
            case "next":
                Next();
                break;
            case "home":
                GoHome();
                break;
            case "setting":
                Show(setting_panel, true);
                // Holds the car but leaves the time scale alone, so a control change deferred by
                // car_control_side_again can still take effect with the panel open.
                Kinematic(true);
                break;
            case "setting_close":
                Show(setting_panel, false);
                release_car();
                break;
            case "garage":
                Prefs.SetInt("showroom", 1);
                Prefs.SetInt("selection", 0);
                Time.TimeScale = 1f;
                leave_level(MenuScene);
                break;
            case "levelselection":
                Time.TimeScale = 1f;
                Prefs.SetInt("showroom", 0);
                Prefs.SetInt("selection", 1);
                leave_level(MenuScene);
                break;
            case "popclose":
                gm?.comp_level();
                break;
            case "startnow":
                // Closed before zoom_tutorial runs, because that method returns early while this
                // panel is showing.
                Show(camera_tutorial_panel, false);
                Prefs.SetInt("cameradone", 1);
                zoom_tutorial();
                break;
            case "homee":
                back_home();
                break;
            case "later":
                rate_later();
                break;
        }
        Sound?.btnClick();
    }

    private static void GoHome()
    {
        Time.TimeScale = 1f;
        // The counter is static and outlives the scene; a leftover 1 would make fail_levl show the
        // revive panel at the next failure.
        failcounter = 0;
        leave_level(LoadingScene);
    }

    private void Next()
    {
        Time.TimeScale = 1f;
        failcounter = 0;
        Show(level_complete, false);
        var mode = MainMenu.current_mode;
        // A mode outside 1 to 5 counts as having 0 levels. If the total were 20, level 19 would
        // move on to 20, and level 20 would fall through to the end-of-mode steps.
        var count = mode is >= 1 and <= 5 ? GameConstant.TOTAL_LEVELS[mode - 1] : 0;
        if (MainMenu.currentlevel < count)
        {
            MainMenu.currentlevel++;
            leave_level(SceneManager.ActiveSceneIndex);
            return;
        }
        if (mode == 5)
        {
            ad_game_open();
            return;
        }
        Prefs.SetInt("showroom", 0);
        Prefs.SetInt("selection", 1);
        var openKey = GameConstant.KEY_OPEN_MODE[mode];
        if (Prefs.GetInt(openKey) == 0)
        {
            // On the first finish of the mode the player stays here with the popup.
            // share_panel_open picks its panel from current_mode, so the mode must not be raised
            // before this call.
            share_panel_open();
            Prefs.SetInt(openKey, 1);
            return;
        }
        MainMenu.current_mode++;
        leave_level(MenuScene);
    }
}
