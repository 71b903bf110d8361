/*
 * Drives the showroom's paint, rim and sticker choices and checks where they end up: in the saved
 * keys, in the cars' shared materials and on the player's car in a level. Most tests build a
 * GarageFixture, open the garage, click named buttons, then read GarageFixture.Look. That method
 * is static and reads process-wide materials, so the fixture has to exist first: building it puts
 * them back to their own looks and runs the restores. The restart tests dispose one fixture and
 * build a second on the same MemoryStore.
 */
using Velmora.Game.Content.Cars;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Game.Tests.Rewards;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Menu;

public sealed class GarageCustomisationTests
{
    [Fact]
    public void A_new_player_gets_paint_one_on_car_zero_stock_rims_and_no_sticker()
    {
        using var g = new GarageFixture();
        var look = GarageFixture.Look(0);
        ColorAssert.Same(Paints.Colour(1), look.Body.Color);
        Assert.Equal((RimStyle.Stock, 0), (look.RimStyle, look.Sticker));
    }

    // Saved keys at the menu's start → what the restores put on car 0.
    [Theory]
    [InlineData("color=5;garicolor=5", -1, RimStyle.Stock, 0)]          // paint 5 not owned: the car keeps its own colour
    [InlineData("color=5;garicolor=5;sold1=1", 5, RimStyle.Stock, 0)]
    [InlineData("rim=2", 1, RimStyle.Stock, 0)]                           // rim 2 without "sold8" = 8
    [InlineData("rim=2;sold8=8", 1, RimStyle.Mesh, 0)]
    [InlineData("rim=4", 1, RimStyle.Black, 0)]
    [InlineData("sticker=3", 1, RimStyle.Stock, 3)]
    [InlineData("sticker=6", 1, RimStyle.Stock, 0)]                       // the skull without "sold4" = 4
    [InlineData("sticker=6;sold4=4", 1, RimStyle.Stock, 6)]
    [InlineData("sticker=9;rim=-3;color=40;garicolor=40", -1, RimStyle.Stock, 0)]
    public void Restores_apply_a_saved_choice_only_when_it_is_free_or_owned(string keys, int paint, RimStyle rim, int sticker)
    {
        var store = new MemoryStore();
        foreach (var kv in keys.Split(';'))
        {
            var (k, v) = (kv.Split('=')[0], int.Parse(kv.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            store.SetInt(k, v);
        }
        // The keys must be in the store by now: the constructor runs 0.3 s of the scene, past the
        // restores at 0.2 s, so a key set later would miss them.
        using var g = new GarageFixture(store);
        var look = GarageFixture.Look(0);
        // A paint of -1 means the car's own DefaultPaint, not a palette entry. With no "color"
        // key, as in the rim and sticker rows, paint 1 is expected, the same as for a new player.
        ColorAssert.Same(paint < 0 ? look.DefaultPaint : Paints.Colour(paint), look.Body.Color);
        Assert.Equal((rim, sticker), (look.RimStyle, look.Sticker));
    }

    [Fact]
    public void Picking_paint_six_on_car_two_saves_the_pair_and_paints_car_two()
    {
        using var g = new GarageFixture();
        g.Store.SetInt("car2", 1);
        g.OpenGarage();
        g.Menu.loadCar(2);
        g.Click("paint6");
        // The two keys hold different numbers on this car: paint 6 on car 2 is saved as 6 and 8,
        // while the restore rows above use 5 and 5 for car 0.
        Assert.Equal((6, 8), (g.Store.GetInt("color"), g.Store.GetInt("garicolor")));
        // Given as bytes rather than as Paints.Colour(6), so a changed palette entry fails here
        // too; the Cdoes test below ties the same bytes to index 6.
        ColorAssert.Same(Velmora.Platform.Core.Color.FromBytes(171, 171, 171), GarageFixture.Look(2).Body.Color);
    }

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void Coin_item_two_is_bought_with_two_hundred_coins(int coins, bool bought)
    {
        using var g = new GarageFixture(coins: coins);
        g.OpenGarage();
        g.Click("paint4");
        Assert.True(g.Shown("buy_panel"));
        ColorAssert.Same(Paints.Colour(4), GarageFixture.Look(0).Body.Color);
        g.Click("coines");
        Assert.Equal(!bought, g.Shown("not_enough_coins"));
        Assert.Equal(bought ? 0 : 199, g.Store.GetInt("coins"));
        // A "sold" key holds its own number when the item is owned, here 7 in "sold7", not a plain
        // 1.
        Assert.Equal(bought ? 7 : 0, g.Store.GetInt("sold7"));
        // The default of 1 is what an unwritten key gives, so a refused purchase passes whether
        // "color" was never saved or still says 1.
        Assert.Equal(bought ? 4 : 1, g.Store.GetInt("color", 1));
        Assert.Equal(!bought, g.Mods.coin_btns[1]!.ActiveSelf);
        Assert.Equal(!bought, g.Shown("buy_panel"));
    }

    [Fact]
    public void A_preview_leaves_the_car_when_the_showroom_is_left_without_buying()
    {
        using var g = new GarageFixture();
        g.OpenGarage();
        g.Click("paint13");
        Assert.True(g.Shown("rewarded_panel"));
        Assert.False(g.Shown("start_btn"));
        ColorAssert.Same(Paints.Colour(13), GarageFixture.Look(0).Body.Color);
        g.Click("no");
        Assert.True(g.Shown("start_btn"));
        // The colour is checked only after the showroom is left, so this test does not settle
        // whether "no" alone already takes the preview off.
        g.Game.BackKey();
        ColorAssert.Same(Paints.Colour(1), GarageFixture.Look(0).Body.Color);
    }

    [Fact]
    public void Tapping_rewarded_item_nine_previews_nothing_and_opens_no_panel()
    {
        using var g = new GarageFixture();
        g.OpenGarage();
        var before = GarageFixture.Look(0).Body.Color;
        g.Mods.rewarded_item_no(9);
        Assert.False(g.Shown("rewarded_panel") || g.Shown("buy_panel"));
        ColorAssert.Same(before, GarageFixture.Look(0).Body.Color);
    }

    [Fact]
    public void Reward_on_the_sticker_tab_unlocks_the_item_last_tapped_even_a_paint()
    {
        using var ads = new AdsGame(coins: 0);
        ads.StandIns.Scripts.Remove("Modifications");
        var mods = Modifications.modify!;
        ads.Game.Click("custom");
        // Item 6 is paint 13, tapped before the switch to the stickers tab. The reward's type then
        // follows the open tab, vinyls, while the unlocked item stays the one tapped: "sold20"
        // becomes 20 and "color" 13.
        mods.rewarded_item_no(6);
        ads.Game.Click("sticker_btn_new");
        Assert.True(ads.Game.Shown("stickers_panel"));
        mods.btn("reward");
        Assert.Equal(rewarde_type.vinyls, _ads_manager.last_reward);
        Assert.Contains("Reward/unlock color/decal/rim", ads.ShowAdsEvents);
        ads.WatchAndClose(AdsGame.RewardedLength + 0.1);
        ads.Seconds(0.5);
        Assert.Equal(20, ads.Game.Store.GetInt("sold20"));
        Assert.Equal(13, ads.Game.Store.GetInt("color"));
        Assert.False(mods.rewarded_btns[5]!.ActiveSelf);
    }

    [Fact]
    public void Each_car_keeps_its_paint_through_browsing_buying_and_a_restart()
    {
        var store = new MemoryStore();
        store.SetInt("car1", 1);
        store.SetInt("coins", 100);
        using (var g = new GarageFixture(store))
        {
            g.OpenGarage();
            g.Click("paint6");
            g.Click("next_car");
            g.Click("paint2");
            g.Click("pervs_car");
            g.Click("next_car");
            g.Click("paint3");       // coin item 1, bought for car 1
            g.Click("coines");
            g.Click("pervs_car");
            g.Click("start_btn");
            ColorAssert.Same(Paints.Colour(6), GarageFixture.Look(0).Body.Color);
            ColorAssert.Same(Paints.Colour(3), GarageFixture.Look(1).Body.Color);
        }
        using var again = new GarageFixture(store);
        ColorAssert.Same(Paints.Colour(6), GarageFixture.Look(0).Body.Color);
        ColorAssert.Same(Paints.Colour(3), GarageFixture.Look(1).Body.Color);
        // Start was pressed on car 0, so the key holds that car's 6 and not 3, the paint picked
        // last.
        Assert.Equal(6, store.GetInt("color"));
    }

    [Fact]
    public void The_look_left_in_the_showroom_is_on_the_level_car_after_a_restart()
    {
        var store = new MemoryStore();
        store.SetInt("coins", 100);
        using (var g = new GarageFixture(store))
        {
            g.OpenGarage();
            g.Click("paint3");
            g.Click("coines");
            g.Click("rim_btn");
            g.Click("rim4");
            g.Click("sticker_btn_new");
            g.Click("sticker2");
            g.Click("start_btn");
        }
        using var again = new GarageFixture(store);
        again.Menu.level_selection(1);
        Assert.True(again.Game.Host.RunUntil(() => Gmanager.gm is not null, 600), "the level never started");
        var parts = Gmanager.gm!.player!.GetComponent<CarParts>()!;
        ColorAssert.Same(Paints.Colour(3), parts.Body.Color);
        Assert.Equal((RimStyle.Black, 2), (parts.Materials.RimStyle, parts.Materials.Sticker));
        // Same compares references: the decal must use the very texture object that Stickers hands
        // out, not an equal copy.
        Assert.Same(Stickers.Picture(2), parts.Decal.Texture);
    }

    // Colour → palette index, by 8-bit channels: the highest match, 0 for none.
    [Theory]
    [InlineData(171, 171, 171, 6)]
    [InlineData(0, 142, 185, 3)]
    [InlineData(1, 2, 3, 0)]
    public void Cdoes_finds_a_palette_colour_by_its_bytes(byte r, byte gr, byte b, int expected)
    {
        // Cdoes is reached through g.Mods, which throws when no customisation screen is live, so
        // even this plain lookup needs a fixture.
        using var g = new GarageFixture();
        Assert.Equal(expected, g.Mods.Cdoes(Velmora.Platform.Core.Color.FromBytes(r, gr, b)));
    }
}
