/*
 * Follows the player from the mode screen to a level list and on to the start of a level, checking
 * locks, paging and the promotion icons. Unlock keys and progress are written to a MemoryStore
 * before the fixture is built, then Modes or OpenList drives the menu to the wanted screen. The
 * expected tiles come from LevelLibrary.Exists, so the lists are held to the levels that are
 * really there and not to a fixed count alone.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Game.Content.Levels;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Menu;

public sealed class SelectionTests
{
    /// <summary>
    /// Needs the main menu to be open, because it gets to the mode screen by pressing play.
    /// </summary>
    private static pupGameMode Modes(GameFixture f)
    {
        f.Click("play");
        return f.Find("mode_panel").GetComponent<pupGameMode>()!;
    }

    [Theory]
    [InlineData(3, false, "mode_3_panel_notification", 1)]
    [InlineData(3, true, "lstLevel3", 3)]
    [InlineData(2, false, "share_panel", 1)]
    [InlineData(2, true, "lstLevel2", 2)]
    [InlineData(5, false, "mode_5_panel_notification", 1)]
    public void Choosing_a_mode_opens_its_list_or_its_notice(int mode, bool unlocked, string opened, int modeAfter)
    {
        var store = new MemoryStore();
        // The mode number is the index: mode 2 unlocks with 20wala, mode 3 with 10wala. The
        // entries for 0 and 1 are only padding, as no row uses them.
        if (unlocked) store.SetInt(new[] { "", "", "20wala", "10wala", "10wala4", "10wala5" }[mode], 1);
        using var f = new GameFixture(store);
        f.MenuOnly();
        var modes = Modes(f);
        f.Host.RunFrame();
        MainMenu.current_mode = 4; // a player coming from mode 4 who taps a locked mode ends in mode 1
        modes.chooseMode(mode);
        f.Host.RunFrame();
        Assert.True(f.Shown(opened));
        Assert.Equal(modeAfter, MainMenu.current_mode);
        // A locked mode leaves the mode screen open beneath its notice, while an unlocked one
        // replaces it with the list.
        Assert.Equal(!unlocked, f.Shown("mode_panel"));
    }

    [Fact]
    public void Only_unlocked_modes_are_interactable_and_lose_their_lock()
    {
        var store = new MemoryStore();
        store.SetInt("10wala", 1);
        using var f = new GameFixture(store);
        f.MenuOnly();
        Modes(f);
        f.Host.RunFrame();
        var interactable = Enumerable.Range(1, 5).Select(m => f.Find($"mode{m}").GetComponent<Button>()!.Interactable).ToArray();
        // Position 0 is mode 1, which is open without any key; the one stored key opens mode 3 and
        // leaves mode 2 before it locked.
        Assert.Equal([true, false, true, false, false], interactable);
        Assert.False(f.Find("mode3").Transform.Find("Lock")!.GameObject.ActiveSelf);
        Assert.True(f.Find("mode2").Transform.Find("Lock")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Locked_mode_two_notice_shows_the_finish_classic_message()
    {
        using var f = new GameFixture();
        f.MenuOnly();
        var modes = Modes(f);
        modes.chooseMode(2);
        // Both messages live on the same notice, so it is not enough that the panel opens; the
        // other text must be off.
        Assert.True(f.Shown("only_complete"));
        Assert.False(f.Shown("share_complete"));
    }

    /// <summary>
    /// The mode must already be unlocked in the store, or choosing it opens a notice and the
    /// returned list was never shown. The frames after the choice let the list set itself up before
    /// a test reads it.
    /// </summary>
    private static LevelPanel OpenList(GameFixture f, int mode)
    {
        f.MenuOnly();
        var modes = Modes(f);
        modes.chooseMode(mode);
        f.Host.RunFrames(2);
        return f.Find($"lstLevel{mode}").GetComponent<LevelPanel>()!;
    }

    // mode, stored progress → open levels, page, backward arrow, forward arrow
    [Theory]
    [InlineData(1, 0, 1, 1, false, true)]
    [InlineData(1, 10, 11, 1, false, true)]
    [InlineData(1, 12, 13, 2, true, false)]
    [InlineData(3, 10, 10, 1, false, false)]
    [InlineData(1, -3, 1, 1, false, true)]
    [InlineData(2, -1, 1, 1, false, false)]
    [InlineData(1, 999, 20, 2, true, false)]
    public void Level_lists_lock_by_progress_and_open_on_the_progress_page(int mode, int progress, int open, int page, bool back, bool forward)
    {
        var store = new MemoryStore();
        store.SetInt("20wala", 1);
        store.SetInt("10wala", 1);
        // The key is left out for 0, so that row covers a player with no stored progress at all.
        if (progress != 0) store.SetInt($"level{mode}", progress);
        using var f = new GameFixture(store);
        var list = OpenList(f, mode);
        var items = Enumerable.Range(0, list.levels!.Transform.ChildCount).Select(i => list.levels.Transform.GetChild(i).GameObject).ToArray();
        Assert.Equal(mode == 1 ? 20 : 10, items.Length);
        // The number open is progress + 1, kept between 1 and the length of the list: 12 gives 13,
        // -3 gives 1, 999 gives 20, and 10 in a ten-level mode stays 10. Tiles on the hidden page
        // are counted too.
        Assert.Equal(open, items.Count(i => i.GetComponent<Button>()!.Interactable));
        Assert.True(items[0].GetComponent<Button>()!.Interactable, "level 1 is locked");
        // Child 1 is the lock picture, which must show exactly when the button cannot be pressed.
        Assert.All(items, i => Assert.Equal(!i.GetComponent<Button>()!.Interactable, i.Transform.GetChild(1).GameObject.ActiveSelf));
        // The page follows the stored progress and not the newest open level: with progress 10,
        // level 11 is open but the list still starts on page 1.
        Assert.Equal(page, list.currentPage);
        var shown = items.Select((g, i) => (g, n: i + 1)).Where(x => x.g.ActiveSelf).Select(x => x.n).ToArray();
        // Page p starts at (p - 1) × PageSize + 1; numbers past the end of the list or without a
        // level are dropped.
        var onPage = Enumerable.Range((page - 1) * LevelPanel.PageSize + 1, LevelPanel.PageSize).Where(n => n <= items.Length && LevelLibrary.Exists(mode, n));
        Assert.Equal(onPage, shown);
        Assert.Equal(back, list.btnBackward!.GameObject.ActiveSelf);
        Assert.Equal(forward, list.btnForward!.GameObject.ActiveSelf);
        Assert.Equal(((string[])["", "CLASSIC MODE", "MODERN MODE", "MISSION MODE", "TIME ATTACK", "SNOW MODE"])[mode], list.headerText!.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_level_list_offers_exactly_the_levels_whose_files_ship(int mode)
    {
        var store = new MemoryStore();
        foreach (var key in new[] { "20wala", "10wala", "10wala4", "10wala5" }) store.SetInt(key, 1);
        using var f = new GameFixture(store);
        var list = OpenList(f, mode);
        var total = mode == 1 ? 20 : 10;
        var offered = new List<int>();
        for (var pages = 0; ; pages++)
        {
            // Stops a forward arrow that never goes away from looping forever; two pages are the
            // most a list here needs.
            Assert.True(pages < 3, "the forward arrow pages past the last level");
            var t = list.levels!.Transform;
            // Cuts the five letters of "level" off the tile's name, so "level12" gives 12.
            offered.AddRange(Enumerable.Range(0, t.ChildCount).Where(i => t.GetChild(i).GameObject.ActiveSelf).Select(i => int.Parse(t.GetChild(i).GameObject.Name[5..], CultureInfo.InvariantCulture)));
            if (!list.btnForward!.GameObject.ActiveSelf) break;
            list.NextListLevel();
        }
        // Compared in order, so a level that is skipped, repeated on two pages or out of sequence
        // also fails.
        Assert.Equal(Enumerable.Range(1, total).Where(n => LevelLibrary.Exists(mode, n)), offered);
        // Two empty sequences would be equal, so this makes sure that something was offered.
        Assert.Contains(1, offered);
    }

    [Fact]
    public void Level_seven_sits_in_the_lower_row_second_column_and_its_button_by_name_starts_that_level()
    {
        var store = new MemoryStore();
        // Progress 9 opens levels up to 10, so button 7 can be pressed.
        store.SetInt("level1", 9);
        using var f = new GameFixture(store);
        var list = OpenList(f, 1);
        // Children count from 0, so level 7 is child 6; its place, label and name must all agree
        // on the number.
        var seven = list.levels!.Transform.GetChild(6);
        Assert.Equal(new Vector3(-380, -160, 0), seven.LocalPosition);
        Assert.Equal("7", seven.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("level7", seven.GameObject.Name);
        f.Click("level7");
        Assert.Equal(7, MainMenu.currentlevel);
        Assert.True(f.Shown("loading"));
    }

    [Fact]
    public void Paging_arrows_move_between_the_two_pages_of_classic()
    {
        using var f = new GameFixture();
        var list = OpenList(f, 1);
        list.NextListLevel();
        // Child 10 is level 11, the first on the second page.
        Assert.True(list.levels!.Transform.GetChild(10).GameObject.ActiveSelf);
        Assert.False(list.levels.Transform.GetChild(0).GameObject.ActiveSelf);
        list.PreListLevel();
        Assert.True(list.levels.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_level_icons_never_repeat_a_picture_and_open_their_own_link()
    {
        using var f = new GameFixture();
        var list = OpenList(f, 1);
        // Two icons belong to the list and two to ADS. They are drawn by separate calls, yet all
        // four are on screen together, so their pictures must differ across both owners.
        Image[] icons = [list.internal_ads_1!, list.internal_ads_2!, ADS.ads!.main_ad_icon_levels_1!, ADS.ads.main_ad_icon_levels_2!];
        for (var i = 0; i < 20; i++)
        {
            list.setupInternalAds();
            ADS.ads.ad_icon_levels1();
            Assert.NotEqual(list.ad_counter_1, list.ad_counter_2);
            Assert.Same(list.ad_sprites[list.ad_counter_2], list.internal_ads_2!.Picture);
            Assert.Equal(icons.Length, icons.Select(icon => icon.Picture).Distinct().Count());
        }
        // The argument names the icon, not a picture: 2 opens the link at ad_counter_2.
        list.OpenInternalAds(2);
        Assert.Equal(list.URL_ADS[list.ad_counter_2], f.Device.OpenedLinks[^1]);
    }
}
