/*
 * Checks the showroom's handling of cars: browsing with the arrows, buying, the tabs a car offers,
 * and the car on show as against the car driven. Three places hold a car number and can differ:
 * MainMenu.car_index is the car on show, MainMenu.currnt_car the one the next level uses, and the
 * "carmodels" key the one saved. Tests set ownership through keys such as "car2", then move with
 * clicks or jump with loadCar, and read the statics while a GarageFixture is alive.
 */
using Velmora.Game.Content.Cars;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Menu;

public sealed class GarageShowroomTests
{
    // Start car, arrow, car shown after it.
    [Theory]
    [InlineData(0, "pervs_car", 11)]
    [InlineData(11, "next_car", 0)]
    [InlineData(4, "next_car", 5)]
    [InlineData(4, "pervs_car", 3)]
    public void The_arrows_step_through_the_twelve_cars_with_wrap_around(int start, string arrow, int expected)
    {
        using var g = new GarageFixture();
        g.OpenGarage();
        g.Menu.loadCar(start);
        g.Click(arrow);
        Assert.Equal(expected, MainMenu.car_index);
        Assert.True(g.Menu.car_models[expected]!.ActiveSelf);
        // Exactly one model may be active, so a car left on after the step fails here even though
        // the expected one shows.
        Assert.Single(g.Menu.car_models, m => m!.ActiveSelf);
    }

    [Fact]
    public void A_new_player_sees_car_zero_owned_with_no_price_and_it_is_stored_as_owned()
    {
        using var g = new GarageFixture();
        g.OpenGarage();
        Assert.Equal(0, MainMenu.car_index);
        Assert.True(g.Shown("Car_Default"));
        Assert.False(g.Shown("car_price"));
        Assert.True(g.Shown("start_btn"));
        Assert.False(g.Shown("buy_btn"));
        // Nothing in the test sets "car0", so the game itself must have written it by the time the
        // garage is open.
        Assert.Equal(1, g.Store.GetInt("car0"));
    }

    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void Buying_car_one_takes_its_price_or_shows_the_notice(int coins, bool bought)
    {
        using var g = new GarageFixture(coins: coins);
        g.OpenGarage();
        g.Click("next_car");
        Assert.True(g.Shown("buy_btn") && g.Shown("car_price"));
        g.Click("buy_btn");

        var unlocks = g.Game.Analytics.Recent.Where(e => e.Name == "UnlockCar").ToList();
        Assert.Equal(!bought, g.Shown("ngc_car_panel"));
        Assert.Equal(bought ? 0 : 499, g.Store.GetInt("coins"));
        Assert.Equal(bought ? 1 : 0, g.Store.GetInt("car1"));
        Assert.Equal(bought ? 1 : 0, g.Store.GetInt("carmodels"));
        Assert.Equal(bought, g.Shown("start_btn"));
        Assert.Equal(!bought, g.Shown("buy_btn"));
        // A purchase writes 1 to "carmodels" but leaves currnt_car at 0: buying alone does not
        // change the car in use.
        Assert.Equal(0, MainMenu.currnt_car);
        // A refused purchase must record no event, and without one there are no parameters to
        // read, so the test ends here.
        if (!bought)
        {
            Assert.Empty(unlocks);
            return;
        }
        var p = Assert.Single(unlocks).Parameters.ToDictionary(x => x.Name, x => x.Text);
        Assert.Equal(("1", "Beetle", "500"), (p["car_id"], p["car_name"], p["car_price"]));
    }

    // Car shown → paint, rim and sticker tabs interactable.
    [Theory]
    [InlineData(0, true, true, true)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, true, false)]
    [InlineData(3, false, false, false)]
    [InlineData(11, false, false, false)]
    public void Each_car_offers_its_own_tabs(int car, bool paint, bool rim, bool sticker)
    {
        using var g = new GarageFixture();
        g.OpenGarage();
        g.Menu.loadCar(car);
        Assert.Equal((paint, rim, sticker), (g.Menu.paint_btn!.Interactable, g.Menu.rim_btn!.Interactable, g.Menu.sticker_btn_new!.Interactable));
        // No tab the car does not offer stays open.
        Assert.False(g.Shown("stickers_panel") && !sticker);
        Assert.Equal(car > 2, g.Shown("factory_note"));
    }

    [Fact]
    public void From_car_eleven_next_shows_car_zero_with_every_tab_enabled()
    {
        using var g = new GarageFixture();
        g.OpenGarage();
        // Car 11 offers no tab, so all three are disabled at this point and the step to car 0 has
        // to turn them back on.
        g.Menu.loadCar(11);
        g.Click("next_car");
        Assert.Equal(0, MainMenu.car_index);
        Assert.True(g.Menu.paint_btn!.Interactable && g.Menu.rim_btn!.Interactable && g.Menu.sticker_btn_new!.Interactable);
        Assert.True(g.Shown("pain_panel"));
    }

    [Fact]
    public void Start_on_car_two_makes_it_current_and_opens_the_mode_selection()
    {
        using var g = new GarageFixture();
        g.Store.SetInt("car2", 1);
        g.OpenGarage();
        g.Menu.loadCar(2);
        g.Click("start_btn");
        Assert.Equal(2, MainMenu.currnt_car);
        Assert.Equal(2, g.Store.GetInt("carmodels"));
        Assert.True(g.Shown("mode_panel"));
        Assert.False(g.Shown("color_panel"));
    }

    [Fact]
    public void Leaving_by_the_back_key_on_a_car_not_owned_keeps_the_last_owned_car_shown()
    {
        using var g = new GarageFixture();
        g.Store.SetInt("car2", 1);
        g.OpenGarage();
        g.Click("next_car");
        g.Click("next_car");
        g.Click("next_car");
        // Car 3 is on show but not owned, so leaving falls back to car 2, passed one click
        // earlier; car 1 is not owned either.
        Assert.Equal(3, MainMenu.car_index);
        g.Game.BackKey();
        Assert.Equal(2, MainMenu.currnt_car);
        Assert.Equal(2, g.Store.GetInt("carmodels"));
        Assert.True(g.Shown("menu_panel"));
    }

    // A stored "carmodels" → the car the showroom opens on and the car of the next level.
    [Theory]
    [InlineData(37, 11, 0)]
    [InlineData(-4, 0, 0)]
    [InlineData(5, 5, 0)]
    public void A_stored_car_out_of_range_or_not_owned_is_clamped_never_an_error(int stored, int shown, int driven)
    {
        var store = new MemoryStore();
        store.SetInt("carmodels", stored);
        using var g = new GarageFixture(store);
        // Shown and driven come apart here: 37 is clamped to 11, the last car, for display, and 5
        // is displayed as it is, yet neither is owned, so car 0 is driven.
        Assert.Equal(driven, MainMenu.currnt_car);
        g.OpenGarage();
        Assert.Equal(shown, MainMenu.car_index);
        g.Game.BackKey();
        // Checked again after leaving, as a visit without Start must not make an unowned car
        // current.
        Assert.Equal(driven, MainMenu.currnt_car);
    }

    [Fact]
    public void The_chosen_car_is_the_car_of_the_next_level_after_a_restart()
    {
        var store = new MemoryStore();
        store.SetInt("car4", 1);
        using (var first = new GarageFixture(store))
        {
            first.OpenGarage();
            first.Menu.loadCar(4);
            first.Click("start_btn");
        }
        using var g = new GarageFixture(store);
        Assert.Equal(4, MainMenu.currnt_car);
        g.Menu.level_selection(1);
        Assert.True(g.Game.Host.RunUntil(() => Gmanager.gm is not null, 600), "the level never started");
        // Read from the car in the level, not from the menu's static, so it covers the handover
        // between the scenes.
        Assert.Equal(4, Gmanager.gm!.player!.GetComponent<CarParts>()!.CarIndex);
    }

    [Fact]
    public void The_turntable_turns_eighteen_degrees_a_game_second_whatever_the_frame_rate()
    {
        using var g = new GarageFixture();
        g.OpenGarage();
        var table = g.Game.Find("GRCamRotate").Transform;
        var before = table.LocalEulerAngles.Y;
        g.Game.Host.RunSeconds(2);
        // Adding 360 before the remainder keeps a turn past the wrap positive: from 350 to 26
        // gives 26 - 350 + 360 = 36.
        var turned = (table.LocalEulerAngles.Y - before + 360f) % 360f;
        // 18 degrees a second for 2 s is 36; the half degree either way is about 0.03 s of
        // turning.
        Assert.InRange(turned, 35.5f, 36.5f);
        Assert.True(g.Game.Find("ShowroomCamera").ActiveInHierarchy);
        g.Game.BackKey();
        Assert.False(g.Game.Find("ShowroomCamera").ActiveInHierarchy);
    }
}
