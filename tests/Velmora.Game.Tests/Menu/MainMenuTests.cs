/*
 * Runs the main menu on a fake game built by GameFixture and checks what the player would see,
 * what is stored and what is asked of the device. A test usually seeds a MemoryStore, builds the
 * fixture on it, opens the menu with MenuOnly and then presses buttons by name or calls the menu
 * directly. State lives in two places: the store, which can be handed from one fixture to the next
 * to imitate a restart, and static fields of MainMenu such as current_mode and car_index, which
 * tests set directly. Values the menu reads while opening must therefore be in place before
 * MenuOnly runs.
 */
using Velmora.Game.Menu;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Menu;

public sealed class MainMenuTests
{
    /// <summary>
    /// The afternoon hour matters: the daily test shifts it by +3 or -9 hours and still stays on
    /// the same calendar date.
    /// </summary>
    private static readonly DateTime Day1 = new(2026, 3, 10, 15, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Takes the day number from the text of the first parameter of each StartGame event, so an
    /// event logged without parameters would make the helper throw.
    /// </summary>
    private static string[] StartGameDays(GameFixture f) =>
        f.Analytics.Recent.Where(e => e.Name == "StartGame").Select(e => e.Parameters[0].Text!).ToArray();

    // Each row: the menu is started on these day offsets from the first start; the days logged in total.
    [Theory]
    [InlineData(new[] { 0 }, new[] { "1" })]
    [InlineData(new[] { 0, 0 }, new[] { "1" })]
    [InlineData(new[] { 0, 1 }, new[] { "1", "2" })]
    [InlineData(new[] { 0, 1, 1, 2 }, new[] { "1", "2", "3" })]
    [InlineData(new[] { 0, 2 }, new[] { "1", "3" })]
    [InlineData(new[] { 0, 3, 4, 10 }, new[] { "1" })]
    [InlineData(new[] { 0, -1, 0 }, new[] { "1" })]
    public void Daily_login_logs_at_most_once_a_day_on_the_first_three_days(int[] dayOffsets, string[] expected)
    {
        // One store outlives all the fixtures below, so each pass of the loop behaves like a new
        // start of the same installed game.
        var store = new MemoryStore();
        var logged = new List<string>();
        foreach (var offset in dayOffsets)
        {
            // Even offsets start at 18:30 and odd ones at 06:30. Offsets 0 and 1 are thus only 12
            // hours apart, yet must log "1" and "2", which proves that calendar dates are compared
            // and not spans of 24 hours. Offset -1 gives 06:30 on 9 March, a clock set back, and
            // must log nothing.
            using var f = new GameFixture(store, Day1.AddDays(offset).AddHours(offset % 2 == 0 ? 3 : -9));
            f.MenuOnly();
            logged.AddRange(StartGameDays(f));
        }
        // Order counts as well as content. With offsets 0 and 2 the result is "1", "3": the number
        // is the day since the first start, not a count of logins.
        Assert.Equal(expected, logged);
        Assert.Equal(1, store.GetInt("first_login"));
        // The first start happens at 18:30 but is stored as midnight of that day, and later
        // starts, even one on an earlier date, must leave it alone.
        Assert.Equal("2026-03-10T00:00:00Z", store.GetString("Date_start"));
    }

    [Fact]
    public void An_unreadable_stored_date_counts_as_absent_and_the_menu_still_opens()
    {
        var store = new MemoryStore();
        // With first_login already set, the menu does not treat this as a first start, so the
        // unreadable dates cannot simply be replaced by a fresh day 1 and no event is expected.
        store.SetInt("first_login", 1);
        store.SetString("Date_start", "10/03/2026 garbage");
        store.SetString("logged_date", "not a date");
        using var f = new GameFixture(store, Day1);
        f.MenuOnly();
        Assert.Empty(StartGameDays(f));
        Assert.True(f.Shown("menu_panel"));
    }

    [Fact]
    public void Showroom_flag_opens_the_showroom_with_the_current_car_and_is_reset()
    {
        var store = new MemoryStore();
        store.SetInt("showroom", 1);
        // Both flags are set to show which wins: the showroom opens and only its own flag is
        // cleared, leaving selection at 1 for a later opening of the menu.
        store.SetInt("selection", 1);
        using var f = new GameFixture(store);
        f.MenuOnly();
        Assert.True(f.Shown("color_panel"));
        Assert.False(f.Shown("menu_panel"));
        Assert.Equal((0, 1), (store.GetInt("showroom"), store.GetInt("selection")));
    }

    [Fact]
    public void Selection_flag_opens_the_level_list_of_the_current_mode_and_is_reset()
    {
        var store = new MemoryStore();
        store.SetInt("selection", 1);
        using var f = new GameFixture(store);
        // The flag is acted on while the menu opens, so the mode has to be chosen before MenuOnly;
        // set afterwards, it would come too late to pick lstLevel4.
        MainMenu.current_mode = 4;
        f.MenuOnly();
        Assert.True(f.Shown("lstLevel4"));
        Assert.False(f.Shown("menu_panel"));
        Assert.Equal(0, store.GetInt("selection"));
    }

    // Shown panels → what one back-key release leaves shown.
    [Theory]
    [InlineData(new[] { "menu_panel" }, new[] { "menu_panel", "quit_panel" })]
    [InlineData(new[] { "menu_panel", "quit_panel" }, new[] { "menu_panel" })]
    [InlineData(new[] { "lstLevel5" }, new[] { "mode_panel" })]
    [InlineData(new[] { "lstLevel1", "pop_panel_levels" }, new[] { "lstLevel1" })]
    [InlineData(new[] { "mode_panel" }, new[] { "color_panel", "pain_panel" })]
    [InlineData(new[] { "mode_panel", "mode_4_panel_notification" }, new[] { "mode_panel" })]
    [InlineData(new[] { "setting_panel" }, new[] { "menu_panel" })]
    [InlineData(new[] { "color_panel", "pain_panel" }, new[] { "menu_panel", "pain_panel" })]
    [InlineData(new[] { "color_panel", "ngc_car_panel" }, new[] { "color_panel" })]
    [InlineData(new[] { "about_us_panel" }, new[] { "menu_panel" })]
    [InlineData(new[] { "free_coins_panel" }, new[] { "menu_panel" })]
    public void Back_key_follows_the_first_matching_rule(string[] shown, string[] expected)
    {
        using var f = new GameFixture();
        f.MenuOnly();
        // Each listed screen is switched on or off explicitly, so the starting picture is exactly
        // the row's and nothing left by MenuOnly can trigger another rule.
        string[] screens = ["menu_panel", "quit_panel", "mode_panel", "lstLevel1", "lstLevel2", "lstLevel3", "lstLevel4", "lstLevel5", "color_panel", "pain_panel",
            "setting_panel", "share_panel", "mode_3_panel_notification", "mode_4_panel_notification", "mode_5_panel_notification", "ngc_car_panel",
            "about_us_panel", "free_coins_panel", "pop_panel_levels"];
        foreach (var s in screens) f.Find(s).SetActive(shown.Contains(s));
        f.BackKey();
        // Reads each panel's own switch. That is why pain_panel still counts as shown after back
        // has led from color_panel to the menu.
        var after = screens.Where(s => f.Find(s).ActiveSelf).ToArray();
        Assert.Equal(expected.OrderBy(x => x), after.OrderBy(x => x));
    }

    [Fact]
    public void Leaving_the_showroom_by_back_makes_the_shown_car_current_and_remembers_it()
    {
        using var f = new GameFixture();
        var menu = f.MenuOnly();
        f.Store.SetInt("car3", 1);
        f.Click("custom");
        // Sets the shown car directly instead of browsing to it; leaving by back must then copy 3
        // into both the static field and the stored carmodels.
        MainMenu.car_index = 3;
        menu.Buttons("back");
        Assert.Equal(3, MainMenu.currnt_car);
        Assert.Equal(3, f.Store.GetInt("carmodels"));
        Assert.True(f.Shown("menu_panel"));
    }

    [Fact]
    public void Quit_then_yes_asks_the_device_to_end_the_app()
    {
        using var f = new GameFixture();
        f.MenuOnly();
        f.Click("quit");
        Assert.True(f.Shown("quit_panel"));
        f.Click("yes");
        Assert.True(f.Device.QuitRequested);
    }

    [Fact]
    public void A_level_shows_the_cover_and_loads_mode_plus_two_one_second_later()
    {
        using var f = new GameFixture();
        var menu = f.MenuOnly();
        MainMenu.current_mode = 2;
        menu.level_selection(7);
        Assert.True(f.Shown("loading"));
        // The two runs straddle the one-second delay: at 0.9 s scene 2 is still active, at 1.1 s
        // mode 2 has led to scene 2 + 2 = 4.
        f.Host.RunSeconds(0.9);
        Assert.Equal(2, f.Engine.Scenes.ActiveIndex);
        f.Host.RunSeconds(0.2);
        Assert.Equal(4, f.Engine.Scenes.ActiveIndex);
        Assert.Equal(7, MainMenu.currentlevel);
    }

    [Fact]
    public void Links_and_rating_go_through_the_device()
    {
        using var f = new GameFixture();
        f.MenuOnly();
        f.Click("more");
        f.Click("rates");
        Assert.Equal(1, f.Store.GetInt("rates"));
        // One link for each of the two clicks; rating also leaves its mark in the store, checked
        // above.
        Assert.Equal(2, f.Device.OpenedLinks.Count);
        Assert.All(f.Device.OpenedLinks, l => Assert.StartsWith("https://", l, StringComparison.Ordinal));
    }
}
