/*
 * Checks the state a level scene is in once built: which level object, car, ground, lights,
 * buttons and tutorials are live for a given mode and level. Most tests stop after Build, before
 * any frame has run, while those that depend on the first frame or the intro's end use Start.
 * Saved keys and static fields such as those of Checkpoints must be set before the build, because
 * the scene reads them as it is created. The later tests go on to the map view, the start-up log,
 * the way in from the menu and a level file that cannot be read.
 */
using System.Numerics;
using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Level;

public sealed class LevelSetupTests
{
    /// <summary>
    /// Returns the one material shared by all the pieces under a ground object, and fails if there
    /// are none or they differ. Inactive pieces are included because some callers ask about a
    /// ground that is hidden at that moment, such as ground_material2 in the daylight level 4:4.
    /// </summary>
    private static Material? GroundOf(GameObject? ground)
    {
        var pieces = ground!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Material).Distinct().ToArray();
        return Assert.Single(pieces);
    }

    [Fact]
    public void Mode_2_level_4_shows_level_object_3_only_with_the_car_on_its_start_marker()
    {
        using var f = new LevelFixture();
        var gm = f.Build(2, 4);

        var shown = gm.levels!.Transform.Children.Select((c, i) => (c, i)).Where(x => x.c.GameObject.ActiveSelf).Select(x => x.i).ToArray();
        // Level objects are indexed from zero, so level 4 is child 3, and that child's first child
        // is the car's start marker.
        Assert.Equal([3], shown);
        var start = gm.levels.Transform.GetChild(3).GetChild(0);
        Assert.Equal(start.Position, f.Car.Transform.Position);
        Assert.Equal(start.Rotation, f.Car.Transform.Rotation);
        Assert.All(new[] { gm.pause_btn, gm.map_btn, gm.setting_btn, gm.levels_text }, b => Assert.True(LevelFixture.Shown(b)));
        Assert.Same(gm.levels_materials[22], GroundOf(gm.ground_material));
        Assert.Equal("4", gm.level_number!.Value);
        Assert.Equal(10, gm.levels_camera.Count);
        // The overview camera of the level exists from the start but stays hidden until the map
        // button asks for it.
        Assert.NotNull(gm.levels_camera[3]);
        Assert.False(LevelFixture.Shown(gm.levels_camera[3]));
    }

    // mode, level, night, reset button, clock seconds (0: no clock)
    [Theory]
    [InlineData(4, 1, true, false, 20f)]
    [InlineData(4, 3, true, true, 65f)]
    [InlineData(4, 4, false, false, 60f)]
    [InlineData(4, 10, false, false, 200f)]
    [InlineData(5, 1, true, true, 0f)]
    [InlineData(5, 2, false, false, 0f)]
    public void Look_reset_button_and_clock_follow_the_mode_and_level(int mode, int level, bool night, bool reset, float clock)
    {
        using var f = new LevelFixture();
        var gm = f.Build(mode, level);

        // Night swaps the ordinary ground for another object, and which one depends on the mode:
        // ground_material2 in mode 4, ground_material3 in mode 5.
        var nightGround = mode == 4 ? gm.ground_material2 : gm.ground_material3;
        Assert.Equal(night, LevelFixture.Shown(gm.dark_light!.GameObject));
        Assert.Equal(!night, LevelFixture.Shown(gm.dir_light!.GameObject));
        Assert.Equal(night, LevelFixture.Shown(nightGround));
        Assert.Equal(!night, LevelFixture.Shown(gm.ground_material));
        var ambient = RenderSettings.Of(f.Engine).AmbientSkyColor;
        Assert.Equal(night ? gm.sky_color : Color.White, ambient);
        Assert.Equal(reset, LevelFixture.Shown(gm.reset_btn));

        var clockBox = gm.levels_times!.Transform.Parent!.GameObject;
        Assert.Equal(clock > 0, LevelFixture.Shown(clockBox));
        if (clock > 0)
        {
            Assert.Equal(clock, Gmanager.time_limit);
            // Before the first frame the clock still holds plain whole seconds, such as 65, and
            // not yet the minutes form.
            Assert.Equal(((int)clock).ToString(System.Globalization.CultureInfo.InvariantCulture), gm.levels_times.Value);
            Assert.Same(gm.levels_materials[23], GroundOf(gm.ground_material2));
        }
        // The materials are indexed from zero: level 1 uses entry 0 and level 2 entry 1. The check
        // holds even in 5:1, where this ground is hidden by the night one.
        if (mode == 5) Assert.Same(gm.for_mode_5[level - 1], GroundOf(gm.ground_material));
    }

    [Fact]
    public void Mode_3_odd_levels_take_the_dusk_colour_for_ambient_and_sun_and_snow_lowers_the_grip()
    {
        using (var f = new LevelFixture())
        {
            var gm = f.Build(3, 5);
            Assert.Equal(gm.night_mode_clor, RenderSettings.Of(f.Engine).AmbientLight);
            Assert.Equal(gm.night_mode_clor, gm.dir_light!.Color);
            Assert.Equal(1f, f.Vehicle.GripMultiplier);
        }
        // A second fixture gives the snow level its own host, so the grip of 1 measured above
        // cannot carry over.
        using (var f = new LevelFixture())
        {
            f.Build(5, 4);
            Assert.True(f.Vehicle.GripMultiplier < 0.7f);
        }
    }

    /// <summary>
    /// Both drive sides are run because the tutorial has a hint for either side, and only the one
    /// matching the side in use may show.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Mode_1_level_2_on_a_fresh_install_runs_the_reverse_gear_tutorial(int driveside)
    {
        using var f = new LevelFixture();
        var gm = f.Build(1, 2, driveside: driveside);

        Assert.False(LevelFixture.Shown(gm.pause_btn));
        Assert.False(LevelFixture.Shown(gm.map_btn));
        Assert.False(LevelFixture.Shown(gm.setting_btn));
        Assert.True(LevelFixture.Shown(gm.revers_wala));
        Assert.Equal(driveside == 2, LevelFixture.Shown(gm.left_reverse_wala));
        Assert.Equal(driveside != 2, LevelFixture.Shown(gm.right_reverse_wala));
        Assert.False(gm.steering!.GetComponent<Image>()!.Enabled);
        Assert.False(gm.hand_brake!.GetComponent<Image>()!.Enabled);
        Assert.False(gm.gas_button!.GetComponent<Image>()!.Enabled);

        // The first shift to reverse ends it for good; shifting again does not run it a second time.
        gm.gear_value();
        Assert.Equal(1, f.Store.GetInt("le2"));
        Assert.False(LevelFixture.Shown(gm.revers_wala));
        Assert.True(LevelFixture.Shown(gm.pause_btn));
        Assert.True(gm.gas_button.GetComponent<Image>()!.Enabled);
        gm.gear_value();
        // Clearing the key makes a second run visible: if the shift still ended the tutorial, it
        // would write 1 again, so a key left at 0 shows the tutorial is over for this level.
        f.Store.SetInt("le2", 0);
        gm.gear_value();
        Assert.Equal(0, f.Store.GetInt("le2"));
    }

    [Fact]
    public void Mode_1_level_2_after_the_tutorial_starts_like_any_level()
    {
        // The store is filled before the fixture takes it, so the build already finds the tutorial
        // marked as done.
        var store = new MemoryStore();
        store.SetInt("le2", 1);
        using var f = new LevelFixture(store);
        var gm = f.Build(1, 2);
        Assert.False(LevelFixture.Shown(gm.revers_wala));
        Assert.True(LevelFixture.Shown(gm.pause_btn) && LevelFixture.Shown(gm.map_btn) && LevelFixture.Shown(gm.setting_btn));
        Assert.True(gm.steering!.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void Mode_1_level_7_on_a_fresh_install_freezes_the_car_and_shows_only_the_map_button()
    {
        using var f = new LevelFixture();
        // Start is needed here, not Build: it runs the first frame and ends the intro.
        var gm = f.Start(1, 7);

        Assert.True(f.Body.IsKinematic);
        Assert.True(LevelFixture.Shown(gm.map_btn));
        Assert.True(LevelFixture.Shown(gm.for_press!.GameObject));
        Assert.False(LevelFixture.Shown(gm.pause_btn));
        Assert.False(LevelFixture.Shown(gm.setting_btn));
        Assert.False(LevelFixture.Shown(gm.levels_text));
        Assert.False(LevelFixture.Shown(gm.gear_btn));
        Assert.True(LevelFixture.Shown(gm.tutorial_panel!.Transform.GetChild(3).GameObject));

        // Closing the map lesson saves map7, lets the car go and brings the hidden buttons back.
        gm.map_of();
        Assert.Equal(1, f.Store.GetInt("map7"));
        Assert.False(f.Body.IsKinematic);
        Assert.False(LevelFixture.Shown(gm.tutorial_panel));
        Assert.True(LevelFixture.Shown(gm.pause_btn) && LevelFixture.Shown(gm.gear_btn));
    }

    [Fact]
    public void Mode_1_level_7_once_the_map_tutorial_is_done_starts_like_any_level_with_the_map_button()
    {
        var store = new MemoryStore();
        store.SetInt("map7", 1);
        using var f = new LevelFixture(store);
        var gm = f.Start(1, 7);
        Assert.False(f.Body.IsKinematic);
        Assert.False(LevelFixture.Shown(gm.tutorial_panel));
        Assert.All(new[] { gm.pause_btn, gm.map_btn, gm.setting_btn, gm.levels_text, gm.gear_btn }, b => Assert.True(LevelFixture.Shown(b)));
    }

    [Fact]
    public void A_rewarded_revival_starts_the_car_at_the_checkpoint_once()
    {
        var pose = (Position: new Vector3(4f, 0f, 3f), Rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f));
        using var f = new LevelFixture();
        // These fields are static and outlive a scene, which is how a revival reaches the next
        // build. The build must clear the flag after using it, or later levels would start at the
        // old checkpoint.
        Checkpoints.isrewarded_revival = true;
        Checkpoints.revival_position = pose.Position;
        Checkpoints.revival_rotation = pose.Rotation;

        f.Build(2, 3);
        Assert.Equal(pose.Position, f.Car.Transform.Position);
        Assert.False(Checkpoints.isrewarded_revival);

        // The same level built again without the flag puts the car back on the start marker of
        // level 3, under child 2.
        var gm = f.Build(2, 3);
        Assert.Equal(gm.levels!.Transform.GetChild(2).GetChild(0).Position, f.Car.Transform.Position);
    }

    [Fact]
    public void Pressing_the_map_button_twice_stops_the_game_then_brings_back_the_driving_view()
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 1);
        var overview = gm.levels_camera[0]!;

        gm.map_check();
        // Game time stands still while the map is open. TimeScale is static, so the fixture also
        // sets it back to 1 on disposal.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(LevelFixture.Shown(overview));
        Assert.False(LevelFixture.Shown(gm.rcc_camera));
        Assert.False(LevelFixture.Shown(gm.rcc_R_hud));
        Assert.True(f.Body.IsKinematic);
        var rendering = RenderSystem.Of(f.Engine);
        // The overview has to become the main camera as well as being shown, since the driving
        // camera is off at this point.
        Assert.Same(overview.GetComponent<Camera>(), rendering.MainCamera);

        gm.map_check();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(LevelFixture.Shown(overview));
        Assert.True(LevelFixture.Shown(gm.rcc_camera));
        Assert.True(LevelFixture.Shown(gm.rcc_R_hud));
        Assert.False(f.Body.IsKinematic);
    }

    [Fact]
    public void The_first_frame_starts_the_level_music_and_logs_the_level_start()
    {
        using var f = new LevelFixture();
        f.Start(3, 4, car: 2);
        // Single also guards against the event being sent twice for one start.
        var start = Assert.Single(f.Game.Analytics.Recent, e => e.Name == "StartLevel");
        Assert.Contains(f.Engine.Log.Lines, l => l.Text == "Start function, level: 34");
        string Param(string name) => start.Parameters.Single(p => p.Name == name).Text!;
        // The level id joins mode and level: mode 3, level 4 is sent as 34, the same number the
        // log line carries.
        Assert.Equal(("3", "34", "2"), (Param("mode_id"), Param("level_id"), Param("car_id")));
    }

    [Fact]
    public void A_level_chosen_in_the_menu_opens_the_scene_of_its_mode_with_the_chosen_car_a_second_later()
    {
        using var f = new LevelFixture();
        var menu = f.Game.MenuOnly();
        Velmora.Game.Menu.MainMenu.current_mode = 3;
        Velmora.Game.Menu.MainMenu.currnt_car = 4;
        menu.level_selection(2);
        // The scene change comes about a second after the choice: at 0.9 s the menu, scene 2, is
        // still active, and at 1.1 s scene 5 is, which is mode 3 plus 2.
        f.Seconds(0.9);
        Assert.Equal(2, f.Engine.Scenes.ActiveIndex);
        f.Seconds(0.2);
        Assert.Equal(5, f.Engine.Scenes.ActiveIndex);
        Assert.Equal(1, f.Gm.t);
        Assert.Same(f.Gm.car_models[4], f.Car);
        Assert.True(LevelFixture.Shown(f.Car));
        // The menu's level 2 is child 1 of the level objects.
        Assert.True(LevelFixture.Shown(f.Gm.levels!.Transform.GetChild(1).GameObject));
    }

    [Fact]
    public void A_bad_level_file_names_the_level_logs_what_is_wrong_and_leads_back_to_the_level_list()
    {
        using var f = new LevelFixture();
        var dir = Directory.CreateTempSubdirectory("velmora-bad-level-").FullName;
        try
        {
            var file = Path.Combine(dir, "mode2", "level05.lvl");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "name  Broken\npar 20\nground 22\nlook  sunset\n");
            // With a level source of its own registered, the fixture skips its check that the
            // shipped level file exists, and whatever level is asked for comes from the broken
            // file.
            f.Engine.SetService(new Velmora.Game.Scenes.LevelSource((_, _) => Velmora.Game.Content.Levels.LevelLibrary.LoadFile(file)));

            // BuildScene is used because Build would go on to ask for the level manager and throw,
            // as a level that fails to load has none.
            f.BuildScene(2, 5);
            f.Frame();
            Assert.Null(Gmanager.gm);
            // The player reads the level's short name; the file and the fault go to the log only.
            var message = f.Game.Find("Message").GetComponent<Text>()!.Value;
            Assert.Equal("Modern level 5", message);
            var logged = f.Engine.Log.Lines.Select(l => l.Text).Single(l => l.StartsWith("Level 2:5 not loaded", StringComparison.Ordinal));
            Assert.Contains("mode2/level05.lvl:4:", logged, StringComparison.Ordinal);
            Assert.Contains("sunset", logged, StringComparison.Ordinal);

            f.Game.Click("levelselection");
            Assert.Equal(2, f.Engine.Scenes.ActiveIndex);
            Assert.True(f.Game.Shown("lstLevel2"), "the menu did not open on the level list");
        }
        finally
        {
            // Runs even when an assert fails, so no temporary folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
