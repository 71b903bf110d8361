/*
 * Brings a level from a freshly loaded scene to a drivable state and holds the map view and
 * tutorial steps that change that state later. Awake picks the car model and level index, applies
 * the saved control layout and opens first-time tutorials. OnEnable relies on that index and car:
 * it collects cameras and lights, activates the level, places the car and applies the mode's look.
 * Start adds sound and reports the level start through the logger OnEnable created. The "le2" and
 * "map7" keys tie the parts together, since both the tutorials and the mode set-up read them to
 * decide which controls are visible.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>Creation, enabling and start of a level, and the set-up operations (layout, map view, tutorials).</summary>
public sealed partial class Gmanager
{
    /// <summary>Control anchor rectangles by drive side: min and max corners as fractions of the screen, y up.</summary>
    private static readonly (Vector2 Min, Vector2 Max)[][] DriveSideAnchors =
    [
        [
            (new(0.87f, 0.006f), new(0.98f, 0.31f)),
            (new(0.006f, 0.04f), new(0.28f, 0.47f)),
            (new(0.73f, 0.006f), new(0.84f, 0.25f)),
            (new(0.88f, 0.45f), new(0.94f, 0.72f)),
            (new(0.035f, 0.063f), new(0.17f, 0.3f)),
            (new(0.19f, 0.06f), new(0.33f, 0.3f)),
            (new(0.6f, 0.006f), new(0.7f, 0.23f)),
        ],
        [
            (new(0.1385756f, 0.01749125f), new(0.2327943f, 0.3737413f)),
            (new(0.72f, 0.043f), new(0.961f, 0.46f)),
            (new(0.02015221f, 0.02920006f), new(0.1157773f, 0.2429501f)),
            (new(0.0275f, 0.35f), new(0.0875f, 0.62f)),
            (new(0.693f, 0.058f), new(0.815f, 0.254f)),
            (new(0.85f, 0.058f), new(0.97f, 0.25f)),
            (new(0.25f, 0.02f), new(0.35f, 0.25f)),
        ],
    ];

    /// <summary>Levels that offer the free reset to the last checkpoint, by mode.</summary>
    private static bool OffersReset(int mode, int level) => mode switch
    {
        1 => level is 4 or 9 or 13 or 15 or 18 or 19,
        4 => level == 3,
        5 => level == 1,
        _ => false,
    };

    protected override void Awake()
    {
        gm = this;
        // Zero-based level index, used for the level's child object, its camera, its time limit
        // and its ground material: level 7 gives 6.
        t = MainMenu.currentlevel - 1;

        foreach (var model in car_models) Show(model, false);
        // A car index outside the list leaves player null. PlaceCar then throws inside OnEnable's
        // try, and the mode set-up is skipped with a warning.
        player = MainMenu.currnt_car >= 0 && MainMenu.currnt_car < car_models.Length ? car_models[MainMenu.currnt_car] : null;
        Show(player, true);

        islevel2 = false;
        istime_stop = false;
        Invoke(nameof(key_sounds), 0.35f);

        // The player's saved steering and drive side count from the first frame, also when the settings panel has
        // not been opened since the game started.
        MainMenu.car_control = Prefs.GetInt("car_control", MainMenu.car_control);
        // The current value is the fallback, so a player who has never saved a drive side keeps
        // the one already in MainMenu.
        MainMenu.driveside = Prefs.GetInt("driveside", MainMenu.driveside);

        if (Vehicle is { } v) v.UseSteeringWheel = MainMenu.car_control == 1;
        // Has to be set before the deferred car_control_check_again runs, since that method reads
        // this field and not MainMenu to show or hide the arrows.
        new_car_control = MainMenu.car_control;
        Invoke(nameof(car_control_check_again), 0.1f);

        if (MainMenu.driveside is 1 or 2)
        {
            new_drive_side = MainMenu.driveside;
            drive_side_check_again();
        }

        if (MainMenu.current_mode == 1) FirstModeTutorials();

        if (OffersReset(MainMenu.current_mode, MainMenu.currentlevel)) Show(reset_btn, true);
    }

    /// <summary>
    /// Strips the controls down for a first-time tutorial on mode 1. Level 2 teaches reversing
    /// until "le2" is set, level 7 the map until "map7" is set. Their counterparts are
    /// all_on_level2 and map_of, so a control hidden here needs a matching look there.
    /// </summary>
    private void FirstModeTutorials()
    {
        var level = MainMenu.currentlevel;
        if (level == 2 && Prefs.GetInt("le2") == 0)
        {
            Show(revers_wala, true);
            // Exactly one of the two hints shows: the left one for drive side 2, the right one for
            // every other value.
            Show(left_reverse_wala, MainMenu.driveside == 2);
            Show(right_reverse_wala, MainMenu.driveside != 2);
            SetImage(hand_brake, false);
            SetImage(steering, false);
            Show(camera_slider, false);
            SetButtonImage(left_butn, false);
            SetButtonImage(right_btn, false);
            // The gear button is left alone on this level, because shifting into reverse is what
            // ends the tutorial.
            SetButtonImage(gas_button, false);
            Show(col_base, false);
        }
        else if (level == 7 && Prefs.GetInt("map7") == 0)
        {
            Show(tutorial_panel, true);
            SetImage(hand_brake, false);
            SetImage(steering, false);
            Show(gear_btn, false);
            SetButtonImage(left_butn, false);
            SetButtonImage(right_btn, false);
            SetButtonImage(gas_button, false);
            Show(camera_slider, false);
            Show(for_press, true);
            Show(levels_text, false);
            Show(col_base, false);
            // Opens the map page inside the overlay shown above and holds the car until map_of
            // releases it.
            map_on();
        }
        else if (level == 3 && camera_slider is not null)
        {
            camera_slider.Value = 58f;
        }
    }

    protected override void OnEnable()
    {
        try
        {
            // Must run before the level is activated below, because it also switches every level
            // object off.
            getCameraList(MainMenu.current_mode);
            getCarElement();
            HideBanners();
            // If set-up fails before this point the logger stays null, and Start skips its
            // level-start event.
            logger = new FirebaseLogger();

            var level = levels!.Transform.GetChild(t);
            level.GameObject.SetActive(true);
            if (level_number is not null) level_number.Value = MainMenu.currentlevel.ToString(CultureInfo.InvariantCulture);

            PlaceCar(level);
            ModeSetUp();
        }
        catch (Exception e)
        {
            // A scene without the level object, its start marker or a list entry: the rest of the set-up is skipped.
            GameObject.Engine.Log.Warn($"Level set-up stopped: {e.Message}");
        }
    }

    /// <summary>
    /// Puts the car at the revival position after a paid revive, otherwise at the level's first
    /// child, which serves as the start marker.
    /// </summary>
    private void PlaceCar(Transform level)
    {
        var car = player!.Transform;
        if (Checkpoints.isrewarded_revival)
        {
            car.Position = Checkpoints.revival_position;
            car.Rotation = Checkpoints.revival_rotation;
            // Consumed once: left set, the next load would again start at the old checkpoint
            // instead of the start marker.
            Checkpoints.isrewarded_revival = false;
        }
        else
        {
            var start = level.GetChild(0);
            car.Position = start.Position;
            car.Rotation = start.Rotation;
        }
    }

    /// <summary>
    /// Sets HUD visibility, ground and lighting for the mode. It runs last in OnEnable, after the
    /// tutorials in Awake, so what it shows or hides here overrides them for the same objects.
    /// </summary>
    private void ModeSetUp()
    {
        var level = MainMenu.currentlevel;
        switch (MainMenu.current_mode)
        {
            case 1:
                if (level == 2)
                {
                    if (Prefs.GetInt("le2") != 0)
                    {
                        showHUDButton(true);
                        Show(col_base, true);
                    }
                    else
                    {
                        Show(pause_btn, false);
                        Show(map_btn, false);
                        Show(setting_btn, false);
                        Show(col_base, false);
                    }
                }
                else if (level == 7)
                {
                    var done = Prefs.GetInt("map7") != 0;
                    Show(pause_btn, done);
                    Show(setting_btn, done);
                    Show(levels_text, done);
                    Show(col_base, done);
                    // Stays visible even before the tutorial is done, because the map is what this
                    // level teaches.
                    Show(map_btn, true);
                }
                else showHUDButton(true);
                // Mode 1 has a material per level (level 7 uses index 6), while modes 2 to 4 use
                // one fixed index for all their levels.
                SetGround(ground_material, levels_materials, t);
                break;
            case 2:
                showHUDButton(true);
                SetGround(ground_material, levels_materials, 22);
                break;
            case 3:
                showHUDButton(true);
                SetGround(ground_material, levels_materials, 22);
                // Odd levels of mode 3 are dark: level 3 gets the night colour, level 4 keeps the
                // scene's own light.
                if (level % 2 == 1)
                {
                    RenderSettings.Current.AmbientLight = night_mode_clor;
                    if (dir_light is not null) dir_light.Color = night_mode_clor;
                }
                break;
            case 4:
                showHUDButton(true);
                SetGround(ground_material2, levels_materials, 23);
                // Odd levels up to 9 are night and the rest day, so 3 is night while 4 and 11 are
                // day.
                if (level % 2 == 1 && level <= 10) NightLook(ground_material2);
                else DayLook(ground_material2);
                Show(levels_times?.Transform.Parent?.GameObject, true);
                // The clock in Update fails the level as soon as time_limit is not above 0, so a
                // mode 4 level needs a positive entry here. An index outside the array leaves the
                // field as it was.
                if (t >= 0 && t < time_.Length) time_limit = time_[t];
                // A raw number at first; Update replaces it with minutes and seconds on its first
                // running frame, so 90 becomes 01:30.
                if (levels_times is not null) levels_times.Value = time_limit.ToString(CultureInfo.InvariantCulture);
                break;
            case 5:
                showHUDButton(true);
                SetGround(ground_material, for_mode_5, t);
                // Levels 11 and 12 and the even ones up to 10 are day, the odd ones up to 9 night.
                // A level above 12 matches neither test and keeps the scene's look.
                if (level is 11 or 12 || (level % 2 == 0 && level <= 10)) DayLook(ground_material3);
                else if (level % 2 == 1 && level <= 10) NightLook(ground_material3);
                break;
        }
    }

    /// <summary>Puts a ground material on a ground object: on every piece of it, when the ground is laid in pieces.</summary>
    private static void SetGround(GameObject? ground, Material?[] materials, int index)
    {
        // An index outside the array, or a missing ground, leaves the scene's material in place.
        if (index < 0 || index >= materials.Length || ground is not { IsDestroyed: false }) return;
        // Inactive pieces are included, so a ground that is hidden now has the right material when
        // it is shown later.
        foreach (var r in ground.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Material = materials[index];
    }

    /// <summary>
    /// Swaps the night ground for the ordinary one under a white sky. It does not touch dir_light
    /// or dark_light, so it relies on the scene starting with its day lights.
    /// </summary>
    private void DayLook(GameObject? nightGround)
    {
        RenderSettings.Current.AmbientSkyColor = Color.White;
        Show(nightGround, false);
        Show(ground_material, true);
    }

    /// <summary>
    /// Replaces the light as well as the ground: dir_light gives way to dark_light, and the
    /// ordinary ground to the one passed in.
    /// </summary>
    private void NightLook(GameObject? nightGround)
    {
        Show(dir_light, false);
        Show(dark_light, true);
        Show(nightGround, true);
        Show(ground_material, false);
        RenderSettings.Current.AmbientSkyColor = sky_color;
    }

    protected override void Start()
    {
        Sound?.MusicMainGame();
        if (MainMenu.current_mode is 2 or 3) Sound?.TrafficSound();
        if (Vehicle is { } v) v.MaxEngineSoundVolume = Prefs.GetFloat("sound");
        HidePrimaryBanner();
        GameObject.Engine.Log.Info("Start function, level: " + Utils.getLevelNumber().ToString(CultureInfo.InvariantCulture));
        logger?.LevelStart(MainMenu.current_mode, Utils.getLevelNumber(), MainMenu.currnt_car);
    }

    // The ad manager hides the banners of both networks (secondary first) while a level runs.
    partial void HideBanners();

    partial void HidePrimaryBanner();

    /// <summary>
    /// Fills levels_camera so that slot i belongs to level child i, then switches each level object
    /// off; OnEnable turns the chosen one back on. Children past the mode's level count are
    /// switched off too, but their slot stays null, as does that of a level with no "Camera" child.
    /// </summary>
    public void getCameraList(int mode)
    {
        var count = mode is >= 1 and <= 5 ? GameConstant.TOTAL_LEVELS[mode - 1] : 0;
        var parent = levels!.Transform;
        levels_camera = new List<GameObject?>(new GameObject?[parent.ChildCount]);
        var i = 0;
        foreach (var child in parent.Children.ToArray())
        {
            if (i < count)
            {
                levels_camera[i] = child.Find("Camera")?.GameObject;
                i++;
            }
            child.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Builds four lists parallel to car_models, so MainMenu.currnt_car indexes them all. A car
    /// without a light holder, or without a part of that name, keeps null in its slot, and the
    /// positions of the other cars do not shift.
    /// </summary>
    public void getCarElement()
    {
        var n = car_models.Length;
        head_lights_cars = new List<GameObject?>(new GameObject?[n]);
        brake_light = new List<GameObject?>(new GameObject?[n]);
        revers_light = new List<GameObject?>(new GameObject?[n]);
        revers_camera = new List<GameObject?>(new GameObject?[n]);
        for (var i = 0; i < n; i++)
        {
            var holder = LightHolder(car_models[i]);
            if (holder is null) continue;
            head_lights_cars[i] = holder.Find("head_lights")?.GameObject;
            brake_light[i] = holder.Find("brake_lights")?.GameObject;
            revers_light[i] = holder.Find("revers_light")?.GameObject;
            revers_camera[i] = holder.Find("Camera")?.GameObject;
        }
    }

    /// <summary>A car model keeps its lights and rear camera under its first child's first child's first child.</summary>
    private static Transform? LightHolder(GameObject? model)
    {
        var tr = model is { IsDestroyed: false } ? model.Transform : null;
        // Goes down three levels of first children and ends with null as soon as one has no child.
        for (var depth = 0; depth < 3 && tr is not null; depth++) tr = tr.ChildCount > 0 ? tr.GetChild(0) : null;
        return tr;
    }

    public void showHUDButton(bool active)
    {
        Show(pause_btn, active);
        Show(map_btn, active);
        Show(setting_btn, active);
        Show(levels_text, active);
    }

    /// <summary>
    /// Moves the seven controls to the anchors of new_drive_side; values other than 1 and 2 leave
    /// the layout alone. For the steering wheel, side 1 spans 0.006 to 0.28 of the width, on the
    /// left, and side 2 spans 0.72 to 0.961, on the right.
    /// </summary>
    public void drive_side_check_again()
    {
        if (new_drive_side is not (1 or 2)) return;
        var rows = DriveSideAnchors[new_drive_side - 1];
        // The order must match the rows of DriveSideAnchors, as control i takes rectangle i; a
        // missing control is skipped without shifting the others.
        GameObject?[] controls = [gas_button, steering, hand_brake, gear_btn, left_butn, right_btn, brake_button];
        for (var i = 0; i < controls.Length; i++)
        {
            if (controls[i] is not { IsDestroyed: false } c || c.GetComponent<UiRect>() is not { } r) continue;
            r.SetAnchors(rows[i].Min, rows[i].Max);
        }
    }

    public void map_on()
    {
        Kinematic(true);
        ShowPage(3, true);
        SetImage(tutorial_panel, true);
    }

    private void ShowPage(int index, bool shown)
    {
        // A page index past the last child is ignored, so an overlay with fewer pages does not
        // throw.
        if (tutorial_panel is { IsDestroyed: false } p && index < p.Transform.ChildCount) p.Transform.GetChild(index).GameObject.SetActive(shown);
    }

    /// <summary>
    /// Ends the reverse tutorial; gear_value calls it on the first shift into reverse. Saving "le2"
    /// keeps the tutorial from returning and lets car_control_check_again show the arrows from then
    /// on.
    /// </summary>
    public void all_on_level2()
    {
        Prefs.SetInt("le2", 1);
        Show(revers_wala, false);
        SetImage(hand_brake, true);
        SetImage(steering, true);
        Show(pause_btn, true);
        Show(map_btn, true);
        Show(setting_btn, true);
        Show(levels_text, true);
        Show(col_base, true);
        if (MainMenu.car_control == 2)
        {
            SetButtonImage(left_butn, true);
            SetButtonImage(right_btn, true);
        }
        SetButtonImage(gas_button, true);
    }

    public void map_check()
    {
        // The map key reaches here from the keyboard and the pad too: under the pause popup or the settings panel it
        // would run the game behind them.
        if (Shown(pause_panel) || Shown(setting_panel)) return;
        // Raised before the test, so the parity names the view being entered: from 1 to 2 opens
        // the map, from 2 to 3 returns to driving. map_view_shown reads the same parity, so
        // nothing else may change the counter without switching the view.
        map++;
        var cam = Entry(levels_camera, t);
        if (map % 2 == 0)
        {
            try
            {
                if (cam is not null)
                {
                    cam.SetActive(true);
                    Show(rcc_camera, false);
                    Show(rcc_R_hud, false);
                    Kinematic(true);
                }
            }
            catch (Exception e)
            {
                GameObject.Engine.Log.Warn($"Map view not switched: {e.Message}");
            }
            // Outside the try, so time stops even when the level has no camera or the switch
            // fails.
            Time.TimeScale = 0f;
        }
        else
        {
            // Restored before the view is switched back, so a failure there cannot leave the game
            // frozen.
            Time.TimeScale = 1f;
            try
            {
                if (cam is not null)
                {
                    cam.SetActive(false);
                    Show(rcc_R_hud, true);
                    Show(rcc_camera, true);
                    release_car();
                }
            }
            catch (Exception e)
            {
                GameObject.Engine.Log.Warn($"Driving view not restored: {e.Message}");
            }
        }
    }

    public void map_of()
    {
        // Whoever ends the tutorial overlay's page ends the page it shows: on Classic level 5 that is the zoom page.
        if (MainMenu.current_mode == 1 && MainMenu.currentlevel == 5)
        {
            zoom_of();
            return;
        }
        if (MainMenu.current_mode != 1 || MainMenu.currentlevel != 7) return;
        // Saved on closing, unlike "zoom5", so a player who leaves level 7 halfway sees the map
        // tutorial again.
        Prefs.SetInt("map7", 1);
        release_car();
        ShowPage(3, false);
        SetImage(tutorial_panel, false);
        Show(tutorial_panel, false);
        SetImage(hand_brake, true);
        SetImage(steering, true);
        Show(pause_btn, true);
        Show(gear_btn, true);
        Show(setting_btn, true);
        Show(for_press, false);
        Show(levels_text, true);
        Show(col_base, true);
        if (MainMenu.car_control == 2)
        {
            SetButtonImage(left_butn, true);
            SetButtonImage(right_btn, true);
        }
        SetButtonImage(gas_button, true);
    }
}
