/*
 * Drives the level's buttons by name through buttons_func, or by clicking them, and checks time
 * scale, scene, saved menu flags and the state of the car. LevelFixture starts a level of a given
 * mode, which runs in scene mode + 2. A scene change requested by a button is looked for after one
 * more frame, so values that belong to the old level or are cleared by the menu are read before
 * that frame. The tests on "next" follow it within a mode, at a mode's last level and at the end
 * of the game.
 */
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Platform.Core;

namespace Velmora.Game.Tests.Level;

public sealed class ButtonsFuncTests
{
    /// <summary>
    /// Null in the two flag columns means that the key must not be saved at all. The last row shows
    /// that an unknown name changes nothing.
    /// </summary>
    public static TheoryData<string, float, int, int?, int?, bool> Names => new()
    {
        // name, time scale after, scene after one frame, "showroom", "selection", car frozen
        { "pause", 0f, 4, null, null, true },
        { "home", 1f, 1, null, null, false },
        { "garage", 1f, 2, 1, 0, false },
        { "levelselection", 1f, 2, 0, 1, false },
        { "setting", 1f, 4, null, null, true },
        { "no such button", 1f, 4, null, null, false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_name_sets_the_time_the_scene_the_menu_flags_and_the_car(string name, float timeScale, int scene, int? showroom, int? selection, bool frozen)
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 3);
        // A count above zero, so that the reset by "home" can be seen.
        Gmanager.failcounter = 2;
        // The body is fetched before the button is pressed, because the level may be gone
        // afterwards.
        var car = f.Body;

        gm.buttons_func(name);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(frozen, car.IsKinematic);
        // The menu reads and clears its return flags as it starts, so they are read before the load.
        Assert.Equal(showroom, f.Store.KindOf("showroom") is null ? null : f.Store.GetInt("showroom"));
        Assert.Equal(selection, f.Store.KindOf("selection") is null ? null : f.Store.GetInt("selection"));
        if (name == "home") Assert.Equal(0, Gmanager.failcounter);
        f.Frame();
        Assert.Equal(scene, f.Engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void Pause_and_resume_open_and_close_the_pause_popup_and_settings_open_over_a_running_clock()
    {
        using var f = new LevelFixture();
        var gm = f.Start(4, 2);

        gm.buttons_func("pause");
        Assert.True(LevelFixture.Shown(gm.pause_panel));
        gm.buttons_func("resume");
        Assert.False(LevelFixture.Shown(gm.pause_panel));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Body.IsKinematic);

        gm.buttons_func("setting");
        Assert.True(LevelFixture.Shown(gm.setting_panel));
        var before = Gmanager.time_limit;
        f.Seconds(0.5);
        // Settings freeze the car but not the clock: the time left must go on falling while the
        // panel is open.
        Assert.True(Gmanager.time_limit < before);
        gm.buttons_func("setting_close");
        Assert.False(LevelFixture.Shown(gm.setting_panel));
        Assert.False(f.Body.IsKinematic);

        gm.camera_trainning();
        Assert.True(LevelFixture.Shown(gm.camera_tutorial_panel));
        gm.buttons_func("startnow");
        Assert.False(LevelFixture.Shown(gm.camera_tutorial_panel));
        // Closing the camera tutorial also saves that it has been seen.
        Assert.Equal(1, f.Store.GetInt("cameradone"));
    }

    [Fact]
    public void Pause_over_a_tutorial_stops_the_game_without_the_popup()
    {
        using var f = new LevelFixture();
        // Level 7 of mode 1 opens with a tutorial, so the pause stops time but must not put its
        // popup on top.
        var gm = f.Start(1, 7);
        gm.buttons_func("pause");
        Assert.False(LevelFixture.Shown(gm.pause_panel));
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Next_inside_a_mode_reloads_its_scene_on_the_next_level()
    {
        using var f = new LevelFixture();
        var gm = f.Start(3, 4);
        Gmanager.failcounter = 2;
        gm.buttons_func("next");
        f.Frame();
        Assert.Equal((5, 5, 0), (f.Engine.Scenes.ActiveIndex, MainMenu.currentlevel, Gmanager.failcounter));
        // Two loads: the start of level 4 and the reload for level 5. The scene index is 5 both
        // times, so it could not prove a reload.
        Assert.Equal(2, f.Engine.Scenes.LoadCount);
        Assert.Equal("5", Gmanager.gm!.level_number!.Value);
    }

    [Theory]
    [InlineData(1, 20, "mode2")]
    [InlineData(4, 10, "mode5")]
    public void Next_at_a_modes_last_level_announces_the_next_mode_once_then_opens_it_in_the_menu(int mode, int level, string key)
    {
        using var f = new LevelFixture();
        var gm = f.Start(mode, level);
        gm.buttons_func("next");
        f.Frame();
        // The first press only announces: the level's own scene is still active, 3 for mode 1 and
        // 6 for mode 4, while the unlock and the menu flags are already saved.
        Assert.Equal(mode + 2, f.Engine.Scenes.ActiveIndex);
        Assert.Equal(1, f.Store.GetInt(key));
        Assert.Equal((0, 1), (f.Store.GetInt("showroom"), f.Store.GetInt("selection")));

        gm.buttons_func("next");
        f.Frame();
        Assert.Equal(2, f.Engine.Scenes.ActiveIndex);
        // The second press finds the key saved and goes on to the menu with the next mode
        // selected, for example mode 2 after level 20 of mode 1.
        Assert.Equal(mode + 1, MainMenu.current_mode);
    }

    [Fact]
    public void Next_at_the_last_snow_level_loads_nothing()
    {
        using var f = new LevelFixture();
        var gm = f.Start(5, 10);
        gm.buttons_func("next");
        f.Frames(2);
        // Mode 5 is the last, so scene 7, the level number and the manager instance all stay as
        // they were.
        Assert.Equal(7, f.Engine.Scenes.ActiveIndex);
        Assert.Equal(10, MainMenu.currentlevel);
        Assert.Same(gm, Gmanager.gm);
    }

    [Fact]
    public void The_pause_popup_buttons_lead_home_through_the_loading_scene()
    {
        using var f = new LevelFixture();
        f.Start(2, 2);
        f.Game.Click("pause_btn");
        Assert.True(LevelFixture.Shown(f.Gm.pause_panel));
        f.Game.Click("home");
        Assert.Equal(1, f.Engine.Scenes.ActiveIndex);
        Assert.Equal(1f, Time.TimeScale);
        // Home goes to the loading scene first, and that scene moves on to the menu by itself
        // after its delay.
        Assert.True(f.Game.Host.RunUntil(() => f.Engine.Scenes.ActiveIndex == 2, 600), "the loading scene did not lead to the menu");
        Assert.Null(f.Store.KindOf("showroom"));
    }
}
