/*
 * Checks the in-game promotions: which picture a draw puts on an image, and which link a tap then
 * opens. Each draw method of ADS leaves the chosen index in a counter, adcounter or
 * ad_counter_level, and the tap methods use that counter to pick from Links, so a draw has to come
 * before its tap. The tests read the same counters to work out what to expect, and repeat the
 * draws because a single one shows only one outcome.
 */
using System.Numerics;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Menu;

/// <summary>
/// The test framework creates a new instance for each test and disposes it afterwards, so draws and
/// replaced fields do not carry over through the fixture.
/// </summary>
public sealed class PromotionTests : IDisposable
{
    private readonly GameFixture f = new();
    private readonly ADS ads;

    public PromotionTests()
    {
        f.MenuOnly();
        // Read after the menu has been opened, since the tests work on the instance that belongs
        // to this fixture's menu.
        ads = ADS.ads!;
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void Level_icons_draw_from_their_own_halves_and_a_tap_opens_the_game_shown()
    {
        Velmora.Game.Menu.MainMenu.current_mode = 3;
        for (var i = 0; i < 30; i++)
        {
            ads.ad_icon_levels1();
            Assert.InRange(ads.adcounter, 0, 1);
            // The two level icons pick from separate halves, 0–1 and 2–3, so they can never land
            // on the same index.
            Assert.InRange(ads.ad_counter_level, 2, 3);
            Assert.Same(ads.ad_sprite_setting[ads.ad_counter_level], ads.man_ad_icon_level_6!.Picture);
        }
        ads.Play_links_levels();
        // The second icon has its own counter; using adcounter here would open the link of the
        // first icon instead.
        Assert.Equal(ads.Links[ads.ad_counter_level], f.Device.OpenedLinks[^1]);
    }

    [Fact]
    public void The_second_level_icon_opens_nothing_before_it_was_drawn()
    {
        ads.Play_links_levels();
        Assert.Empty(f.Device.OpenedLinks);
    }

    [Fact]
    public void Background_uses_the_first_colour_exactly_for_picture_two()
    {
        for (var i = 0; i < 40; i++)
        {
            ads.ad_icon_modes();
            // Only index 2 takes colour 0; indexes on either side of it share colour 1.
            Assert.Equal(ads.adcounter == 2 ? ads.ad_bg_color[0] : ads.ad_bg_color[1], ads.ad_bg!.Color);
        }
    }

    [Fact]
    public void Full_screen_promotion_puts_its_close_button_away_from_the_art()
    {
        // The full-screen image and its close button are built by hand and assigned, with a UiRect
        // on the button because that is what the draw moves.
        var cross = new GameObject("cross");
        cross.AddComponent<UiRect>();
        ads.cross_btn = cross.AddComponent<Button>();
        ads.static_ad_image_base = new GameObject("full").AddComponent<Image>();
        for (var i = 0; i < 30; i++)
        {
            ads.static_ad_full();
            // Pictures 0 and 1 put the button at x = 0, later ones at x = 1. Pivot and both
            // anchors must agree, or the button would be offset from its corner or stretched.
            var corner = ads.adcounter < 2 ? new Vector2(0, 1) : new Vector2(1, 1);
            var rect = cross.GetComponent<UiRect>()!;
            Assert.Equal((corner, corner, corner), (rect.Pivot, rect.AnchorMin, rect.AnchorMax));
        }
    }

    [Fact]
    public void Links_follow_the_picture_drawn_last_and_pictures_alternate_games()
    {
        Assert.Equal(ads.Links[0], ads.Links[2]);
        Assert.Equal(ads.Links[1], ads.Links[3]);
        Assert.NotEqual(ads.Links[0], ads.Links[1]);
        // Two draws run before the tap, so the link must match the index left by the later one.
        ads.ad_icon();
        ads.ad_icon_settings();
        ads.Play_links_quit();
        Assert.Equal(ads.Links[ads.adcounter], f.Device.OpenedLinks[^1]);
    }

    [Fact]
    public void Missing_pictures_or_images_are_swallowed()
    {
        // An array holding a single null covers both failures: index 0 finds no picture, and a
        // higher index lies past the end.
        ads.ad_sprites_mode = new Picture?[1];
        ads.pause_base_image = null;
        ads.pause_ad_banner();
        ads.fail_ad_banner();
        ads.complete_ad_banner();
        // Swallowed, not hidden: nothing reached the log as an error, and the game goes on drawing frames.
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == Velmora.Platform.Core.LogLevel.Error);
        f.Host.RunFrames(3);
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == Velmora.Platform.Core.LogLevel.Error);
    }
}
