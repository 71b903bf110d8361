/*
 * Checks what the back key does in a running level, depending on the panels that are shown. Most
 * cases are rows of the Rules table: the test starts a level, shows the row's panels, presses the
 * key through GameFixture and compares time scale, panels, saved keys and scene. The other tests
 * cover states that a list of panels cannot express: the intro, the map view, a popup with a
 * locked button and the announcement after a mode's last level. A level of mode m runs in scene m
 * + 2, so mode 2 is scene 4.
 */
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Level;

/// <summary>The back key in a level, pressed and released as the player would, over each arrangement of panels.</summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// Single makes the lookup fail when the level holds no live handler or more than one. Objects
    /// without the component give null and are dropped by the pattern.
    /// </summary>
    private static KeyBoardHandler Handler(LevelFixture f) =>
        f.Engine.Objects.Select(o => o.GetComponent<KeyBoardHandler>()).Single(h => h is { IsDestroyed: false })!;

    /// <summary>A panel by its field name, as the level scene built it.</summary>
    private static GameObject Panel(LevelFixture f, string name)
    {
        // Some panels are fields of the game manager and others of the key handler, so both are
        // fetched. An unknown name throws, so a typing error in a table row cannot pass unnoticed.
        var gm = f.Gm;
        var h = Handler(f);
        return name switch
        {
            "pause_panel" => gm.pause_panel!,
            "setting_panel" => gm.setting_panel!,
            "level_complete" => gm.level_complete!,
            "level_fail" => gm.level_fail!,
            "extra_panel" => gm.extra_panel!,
            "next_panel" => gm.next_panel!,
            "tutorial_panel" => gm.tutorial_panel!,
            "revers_wala" => gm.revers_wala!,
            "revive_panel" => gm.revive_panel!,
            "switch_mode" => gm.switch_mode!,
            "mode3_switch_panel" => gm.mode3_switch_panel!,
            "mode4_switch_panel" => gm.mode4_switch_panel!,
            "mode5_switch_panel" => gm.mode5_switch_panel!,
            "static_game_ad" => gm.static_game_ad!,
            "pop_up_panel" => h.pop_up_panel!,
            "animted_butns_panel" => h.animted_butns_panel!,
            "tempx" => h.tempx!,
            "loading_panel" => gm.loading_panel!,
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Null stands for a key that was never saved, which GetInt alone could not tell from a stored
    /// 0.
    /// </summary>
    private static int? Key(LevelFixture f, string key) => f.Store.KindOf(key) is null ? null : f.Store.GetInt(key);

    /// <summary>
    /// Rows with two or more panels fix which rule goes first. For example, pause_panel with
    /// setting_panel hides the pause panel and leaves the settings open, and static_game_ad with
    /// mode3_switch_panel goes to scene 2 without saving mode3. A row that hides nothing, such as
    /// loading_panel with setting_panel, shows that the key is swallowed.
    /// </summary>
    public static TheoryData<string[], float, string[], string, int> Rules => new()
    {
        // panels shown, time scale after, panels hidden by the key, saved keys after ("key=value", "key=-" absent), scene after one frame
        { [], 0f, [], "showroom=- selection=-", 4 },
        { ["pause_panel"], 1f, ["pause_panel"], "showroom=-", 4 },
        { ["pause_panel", "setting_panel"], 1f, ["pause_panel"], "showroom=-", 4 },
        { ["level_complete"], 1f, [], "showroom=1 selection=0", 2 },
        { ["level_fail"], 1f, [], "showroom=- selection=-", 1 },
        { ["level_fail", "setting_panel"], 1f, [], "showroom=-", 1 },
        { ["extra_panel"], 1f, [], "showroom=-", 4 },
        { ["next_panel"], 1f, [], "showroom=-", 4 },
        { ["revers_wala"], 1f, [], "showroom=-", 4 },
        { ["switch_mode"], 1f, [], "mode2=- showroom=- selection=-", 4 },
        { ["static_game_ad"], 1f, [], "showroom=- selection=-", 2 },
        { ["static_game_ad", "mode3_switch_panel"], 1f, [], "mode3=- showroom=- selection=-", 2 },
        { ["mode3_switch_panel"], 1f, [], "mode3=1 showroom=0 selection=1", 2 },
        { ["mode4_switch_panel"], 1f, [], "mode4=1 mode3=- showroom=0 selection=1", 2 },
        { ["mode5_switch_panel"], 1f, [], "mode5=1 mode4=- showroom=0 selection=1", 2 },
        { ["setting_panel"], 1f, ["setting_panel"], "showroom=-", 4 },
        { ["setting_panel", "pop_up_panel"], 1f, ["setting_panel"], "coins=-", 4 },
        { ["pop_up_panel"], 1f, [], "coins=50", 4 },
        { ["animted_butns_panel", "tempx"], 1f, ["animted_butns_panel", "tempx"], "showroom=-", 4 },
        { ["pause_panel", "animted_butns_panel", "tempx"], 1f, ["pause_panel", "animted_butns_panel", "tempx"], "showroom=-", 4 },
        { ["tutorial_panel"], 1f, [], "showroom=-", 4 },
        { ["revive_panel"], 1f, [], "showroom=-", 4 },
        { ["loading_panel"], 1f, [], "showroom=-", 4 },
        { ["loading_panel", "setting_panel"], 1f, [], "showroom=-", 4 },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_first_rule_that_matches_the_shown_panels_decides_the_key(string[] shown, float timeScale, string[] hidden, string keys, int scene)
    {
        using var f = new LevelFixture();
        f.Start(2, 3);
        foreach (var name in shown) Panel(f, name).SetActive(true);
        // One frame with the panels up before the key is pressed.
        f.Frame();

        f.Game.BackKey();
        Assert.Equal(timeScale, Time.TimeScale);
        // A panel that the row does not list as hidden must still be active, so closing one too
        // many fails as well.
        foreach (var name in shown) Assert.Equal(!hidden.Contains(name), Panel(f, name).ActiveSelf);
        // With no panel shown the key pauses the game, which is why the first row expects a time
        // scale of 0.
        if (shown.Length == 0) Assert.True(LevelFixture.Shown(f.Gm.pause_panel));
        foreach (var pair in keys.Split(' '))
        {
            // "selection=0" gives the key "selection" and the value "0"; a "-" as value asks for
            // the key to be absent.
            var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            Assert.True(Key(f, key) == (value == "-" ? null : int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)), $"{key} should be {value}");
        }
        // The mode stays at 2 even in the rows that save mode3, mode4 or mode5: the key stores the
        // unlock but does not select the new mode.
        Assert.Equal(2, MainMenu.current_mode);
        // Panels and saved keys are checked before this frame and the scene after it, because the
        // scene change may replace the level that those checks look at.
        f.Frame();
        Assert.Equal(scene, f.Engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void Driving_the_key_pauses_and_resumes_and_before_the_intro_hands_over_it_does_nothing()
    {
        using var f = new LevelFixture();
        f.Start(1, 3);
        var intro = new GameObject("intro").AddComponent<Desi_rcc>();
        // The intro's canvas group sits on the driving controls, and its alpha decides whether the
        // key works: 0.99 still blocks it and 1 lets it through.
        intro.main_2 = f.Gm.rcc_R_hud!.AddComponent<CanvasGroup>();
        Desi_rcc.desi = intro;
        try
        {
            intro.main_2.Alpha = 0.99f;
            f.Game.BackKey();
            Assert.False(LevelFixture.Shown(f.Gm.pause_panel));
            Assert.Equal(1f, Time.TimeScale);

            intro.main_2.Alpha = 1f;
            f.Game.BackKey();
            Assert.True(LevelFixture.Shown(f.Gm.pause_panel));
            // Pausing also freezes the car by making its body kinematic, and the second press has
            // to undo that along with the time scale.
            Assert.True(f.Body.IsKinematic);
            f.Game.BackKey();
            Assert.False(LevelFixture.Shown(f.Gm.pause_panel));
            Assert.False(f.Body.IsKinematic);
            Assert.Equal(1f, Time.TimeScale);
        }
        finally
        {
            // Cleared in finally, so that the static reference goes away even when an assert
            // fails.
            Desi_rcc.desi = null;
        }
    }

    [Fact]
    public void On_the_map_view_the_key_leaves_the_map_instead_of_pausing_over_it()
    {
        using var f = new LevelFixture();
        f.Start(1, 3);
        f.Frame();
        f.Gm.map_check();
        // The map view stops the clock itself, so the key must restore time as well as close the
        // map.
        Assert.Equal(0f, Time.TimeScale);

        f.Game.BackKey();
        Assert.False(f.Gm.map_view_shown);
        Assert.False(LevelFixture.Shown(f.Gm.pause_panel));
        Assert.True(LevelFixture.Shown(f.Gm.rcc_R_hud));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("level_complete")]
    [InlineData("level_fail")]
    public void A_popup_holding_its_buttons_for_an_interstitial_holds_the_key_too(string popup)
    {
        using var f = new LevelFixture();
        var gm = f.Start(2, 3);
        var panel = Panel(f, popup);
        panel.SetActive(true);
        f.Frame();
        // Each popup has its own component with its own home button, so the panel's name decides
        // which one to read.
        var home = popup == "level_complete" ? panel.GetComponent<pupComplete>()!.btnHome! : panel.GetComponent<pupFail>()!.btnHome!;
        home.Interactable = false;

        f.Game.BackKey();
        f.Frame();
        // Without the locked button the same key press leads to scene 2 from level_complete and to
        // scene 1 from level_fail, as the Rules table shows; here it must stay in scene 4 with the
        // same manager.
        Assert.Equal(4, f.Engine.Scenes.ActiveIndex);
        Assert.Same(gm, Gmanager.gm);
    }

    [Fact]
    public void The_mode_4_announcement_opens_the_menu_on_the_level_list_of_the_mode_just_finished()
    {
        using var f = new LevelFixture();
        var gm = f.Start(3, 10);
        // Level 10 is the last of mode 3, so this call shows the announcement of mode 4 instead of
        // leaving the level.
        gm.share_panel_open();
        Assert.True(LevelFixture.Shown(gm.mode4_switch_panel));

        f.Game.BackKey();
        Assert.True(f.Game.Host.RunUntil(() => MainMenu.menu is not null, 600), "the menu never started");
        f.Frames(2);
        Assert.Equal(1, f.Store.GetInt("mode4"));
        Assert.Equal(3, MainMenu.current_mode);
        // The list is zero-based, so index 2 belongs to mode 3, the mode just finished, although
        // mode4 has been saved as unlocked.
        Assert.True(LevelFixture.Shown(MainMenu.menu!.lstLevel[2]));
        Assert.False(LevelFixture.Shown(MainMenu.menu.menu_panel));
    }
}
