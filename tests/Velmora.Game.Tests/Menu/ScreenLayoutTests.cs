/*
 * Measures real screen rectangles after layout, at each window size in Sizes. The menu test walks
 * one running game through MenuScreens in order, opening a screen, letting it settle, checking its
 * parts and buttons, and closing it again. The level test starts a level and shows its popups one
 * by one. Both rely on the helpers at the bottom, which find parts by name, collect visible
 * buttons and compare boxes with half a pixel of tolerance.
 */
using System.Numerics;
using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Game.Tests.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Menu;

/// <summary>
/// Every screen at the window sizes a player may have, 4:3 to 21:9 and down to 1024×600: the named parts of a
/// screen stay inside the window, clear of each other and of the top banner, and every button can be reached.
/// </summary>
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// The ratios run from 4:3 (1024×768) to 8:3 (1600×600), the widest here; the two 600-pixel
    /// windows leave the least height.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 1024, 768 },
        { 1280, 720 },
        { 1920, 1080 },
        { 2560, 1080 },
        { 1600, 600 },
        { 1024, 600 },
    };

    /// <summary>A menu screen: how to open it, the object it lives under, its parts that must not touch, and how to leave it.</summary>
    private sealed record Screen(string Root, Action<GameFixture> Open, string[] Parts, Action<GameFixture> Close);

    /// <summary>
    /// Order matters, because each entry starts from what the one before left open. mode_panel is
    /// not closed, so the mode 3 notice and the mode1 button can be reached from it, and lstLevel1
    /// stays open for its garage popup and for the tile check after the loop. Moving an entry, or
    /// closing one of these, breaks those that follow.
    /// </summary>
    private static readonly Screen[] MenuScreens =
    [
        new("menu_panel", _ => { }, ["Logo", "Title", "Subtitle", "Coins", "Card", "Progress", "quit", "Hint"], _ => { }),
        new("quit_panel", f => f.Click("quit"), ["Card"], f => f.Click("no")),
        new("setting_panel", f => f.Click("setting"), ["Card"], Back),
        new("about_us_panel", f => f.Click("about"), ["Card"], Back),
        new("free_coins_panel", f => f.Click("free"), ["Card"], Back),
        new("mode_panel", f => f.Click("play"), ["back", "Title", "mode1", "mode2", "mode3", "mode4", "mode5", "ad_bg"], _ => { }),
        new("mode_3_panel_notification", f => f.Find("mode_panel").GetComponent<pupGameMode>()!.mode_3_check(), ["Card"], Back),
        new("lstLevel1", f => f.Click("mode1"), ["back", "Header", "garage", "Board", "btnForward", "internal_ads_1", "internal_ads_2", "main_ad_icon_levels_1", "main_ad_icon_levels_2"], _ => { }),
        new("pop_panel_levels", f => f.Click("garage"), ["Card"], Back),
    ];

    /// <summary>
    /// Goes through the static menu instance, so it works only once a game has been launched.
    /// </summary>
    private static void Back(GameFixture f) => MainMenu.menu!.Buttons("back");

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_menu_screen_fits_the_window_clear_of_the_top_banner(int width, int height)
    {
        // Fill is on so that a banner really appears, and the splash and loading times are cut to
        // keep the launch short.
        using var f = new GameFixture(settings: new GameSettings { SplashSeconds = 0.5f, LoadingSeconds = 0.5f, Ads = new AdSettings { Fill = true } });
        // The size is set before launching, so the screens and the banner are laid out for this
        // window from the start.
        f.Host.Input.ScreenSize = new Vector2(width, height);
        f.Launch();
        var window = new UiBox(0, 0, width, height);
        Assert.True(f.Shown("AdBanner Primary"), "the menu starts without its top banner");
        // Measured once and reused for all the screens, which takes for granted that the banner
        // stays put while the menu is used.
        var banner = f.Find("AdBanner Primary").GetComponent<UiRect>()!.ScreenRect;

        foreach (var screen in MenuScreens)
        {
            screen.Open(f);
            // A popup measured during its opening animation would give a passing size rather than
            // its final one.
            Settle(f);
            var root = f.Find(screen.Root).Transform;
            Assert.True(root.GameObject.ActiveInHierarchy, $"{screen.Root} did not open");
            var parts = screen.Parts.Select(p => (Name: $"{screen.Root}/{p}", Rect: RectOf(root, p))).ToList();
            foreach (var (name, rect) in parts)
            {
                AssertInside(window, rect, name);
                Assert.False(Overlap(rect, banner), $"{name} {rect} lies under the top banner {banner}");
            }
            // Starting j at i + 1 compares each pair once and never a part with itself; 8 parts
            // give 28 comparisons.
            for (var i = 0; i < parts.Count; i++)
                for (var j = i + 1; j < parts.Count; j++)
                    Assert.False(Overlap(parts[i].Rect, parts[j].Rect), $"{parts[i].Name} {parts[i].Rect} overlaps {parts[j].Name} {parts[j].Rect}");
            AssertButtonsInside(root, window);
            screen.Close(f);
            Settle(f);
        }

        // The level list is still open: the buttons of its page sit on their board, apart from each other.
        var list = f.Find("lstLevel1").GetComponent<LevelPanel>()!;
        var board = RectOf(list.Transform, "Board");
        // Hidden tiles belong to another page and are filtered out, since they may share places
        // with the visible ones.
        var tiles = Enumerable.Range(0, list.levels!.Transform.ChildCount).Select(i => list.levels.Transform.GetChild(i))
            .Where(t => t.GameObject.ActiveInHierarchy).Select(t => (t.GameObject.Name, Rect: t.GameObject.GetComponent<UiRect>()!.ScreenRect)).ToList();
        // Without this count, a page showing no tiles would pass the loops below.
        Assert.Equal(LevelPanel.PageSize, tiles.Count);
        foreach (var (name, rect) in tiles) AssertInside(board, rect, name);
        for (var i = 0; i < tiles.Count; i++)
            for (var j = i + 1; j < tiles.Count; j++)
                Assert.False(Overlap(tiles[i].Rect, tiles[j].Rect), $"{tiles[i].Name} overlaps {tiles[j].Name}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_level_hud_and_every_level_popup_fit_the_window(int width, int height)
    {
        using var f = new LevelFixture();
        f.Game.Host.Input.ScreenSize = new Vector2(width, height);
        var gm = f.Start(1, 1);
        f.Frames(2);
        var window = new UiBox(0, 0, width, height);
        // Climbs from the pause button to the topmost ancestor, so the check covers the buttons of
        // the whole HUD and not just those beside it.
        var hud = gm.pause_btn!.Transform;
        while (hud.Parent is not null) hud = hud.Parent;
        AssertButtonsInside(hud, window);

        // The popups are switched on directly, without playing the level to the events that show
        // them, and switched off again so that only one is measured at a time.
        GameObject?[] popups = [gm.pause_panel, gm.level_complete, gm.level_fail, gm.revive_panel, gm.rate_us_panel, gm.car_rewarded_panel, gm.switch_mode, gm.camera_tutorial_panel];
        foreach (var popup in popups)
        {
            Assert.NotNull(popup);
            popup.SetActive(true);
            Settle(f.Game);
            AssertInside(window, RectOf(popup.Transform, "Card"), popup.Name);
            AssertButtonsInside(popup.Transform, window);
            popup.SetActive(false);
        }
    }

    /// <summary>Lets the popups' opening animation (a quarter of a second) run out.</summary>
    private static void Settle(GameFixture f) => f.Host.RunFrames(30);

    /// <summary>
    /// Fails on a part that is missing or hidden, because the rectangle of something the player
    /// cannot see would prove nothing about the layout.
    /// </summary>
    private static UiBox RectOf(Transform root, string path)
    {
        var t = root.Find(path) ?? throw new InvalidOperationException($"{root.GameObject.Name} has no {path}");
        Assert.True(t.GameObject.ActiveInHierarchy, $"{root.GameObject.Name}/{path} is not shown");
        return t.GameObject.GetComponent<UiRect>()!.ScreenRect;
    }

    private static void AssertButtonsInside(Transform root, UiBox window)
    {
        foreach (var b in Buttons(root))
            AssertInside(window, b.GameObject.GetComponent<UiRect>()!.ScreenRect, $"button {b.GameObject.Name}");
    }

    /// <summary>
    /// Walks the tree depth first, the root included. An inactive object ends its branch at once,
    /// so buttons inside closed panels are not measured.
    /// </summary>
    private static IEnumerable<Button> Buttons(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) yield break;
        if (t.GameObject.GetComponent<Button>() is { } b) yield return b;
        foreach (var c in t.Children)
            foreach (var inner in Buttons(c)) yield return inner;
    }

    // Half a pixel of slack for rounding at the edges.
    private static void AssertInside(UiBox outer, UiBox inner, string what) =>
        Assert.True(inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f,
            $"{what} {inner} is not inside {outer}");

    /// <summary>
    /// The shared width and the shared height must both exceed half a pixel. Boxes spanning x 0–100
    /// and 100–200 share 0 and only touch; 0–100 and 99–200 share 1 and overlap if they also meet
    /// vertically.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > 0.5f;
}
