using System.Globalization;
using Velmora.Game.Data;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Menu;

/// <summary>
/// The showroom: stepping through the twelve cars with wrap-around, buying one for coins, and making the shown car
/// the one the levels use when the showroom is left. Every way of leaving keeps an owned car: a car that is only
/// being looked at never becomes the current car. Main thread only.
/// </summary>
public sealed partial class MainMenu
{
    public GameObject? car_price;
    public GameObject? buy_btn;
    public GameObject? start_btn;
    public Text? coin_text;
    public Button? paint_btn;
    public Button? rim_btn;
    public Button? sticker_btn_new;

    /// <summary>Shown when the shown car offers none of the three tabs.</summary>
    public GameObject? factory_note;

    // The last owned car shown in this visit: what the back key leaves with when the shown car is not owned.
    private int lastOwnedShown;

    // The tabs were put away for a car that offers none; the next car that offers them opens on paint.
    private bool tabsHidden;

    private int CarCount => car_models.Length > 0 ? car_models.Length : GameConstant.TOTAL_CAR;

    /// <summary>Whether car <paramref name="index"/> is owned ("car" + index is 1; car 0 always is).</summary>
    public static bool CarOwned(int index) => index == 0 || (index is > 0 and < GameConstant.TOTAL_CAR && Prefs.GetInt(CarKey(index)) == 1);

    private static string CarKey(int index) => "car" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stored car index as a car that may be driven: out of range or not owned gives car 0.</summary>
    public static int DrivableCar(int stored)
    {
        var k = Math.Clamp(stored, 0, GameConstant.TOTAL_CAR - 1);
        return CarOwned(k) ? k : 0;
    }

    public void garage_open()
    {
        Show(menu_panel, false);
        Show(color_panel, true);
        car_check();
        CanvasToCamera();
        top_bar?.SetTrigger("in");
        AudioController.Instance?.btnClick();
    }

    public void car_check()
    {
        Prefs.SetInt("car0", 1);
        foreach (var model in car_models) Show(model, false);
        car_index = Math.Clamp(Prefs.GetInt("carmodels"), 0, CarCount - 1);
        lastOwnedShown = DrivableCar(car_index);
        ShowCar(car_index);
    }

    public void next_car() => loadCar(car_index + 1);

    public void pervs_car() => loadCar(car_index - 1);

    public void loadCar(int carIndex)
    {
        Show(CarModel(car_index), false);
        var k = carIndex < 0 ? CarCount - 1 : carIndex >= CarCount ? 0 : carIndex;
        ShowCar(k);
        Modifications.modify?.setCarColor(k);
    }

    /// <summary>
    /// Shows car <paramref name="k"/> with its price, buy or start button and the tabs it offers. Also run when the
    /// showroom comes up by any other way (a level's garage button, the mode selection's back), so the controls
    /// always match the car on the turntable.
    /// </summary>
    internal void ShowCar(int k)
    {
        if (k < 0 || k >= CarCount) k = 0;
        car_index = k;
        _ = Content.Cars.CarModels.PrefetchAround(k);
        if (car_price is not null && car_price.Transform.ChildCount > 0 && car_price.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } price)
            price.Value = GameConstant.CAR_PRICE[k].ToString("N0", CultureInfo.InvariantCulture);
        Show(CarModel(k), true);
        var owned = CarOwned(k);
        if (owned) lastOwnedShown = k;
        Show(buy_btn, !owned);
        Show(start_btn, owned);
        Show(car_price, !owned);
        OfferTabs(k);
    }

    /// <summary>Car 0 offers paint, rims and stickers; cars 1 and 2 paint and rims; the others none.</summary>
    private void OfferTabs(int k)
    {
        SetInteractable(paint_btn, k <= 2);
        SetInteractable(rim_btn, k <= 2);
        SetInteractable(sticker_btn_new, k == 0);
        // An open tab the car does not offer gives way to the first one it does.
        if (k > 2)
        {
            Show(pain_panel, false);
            Show(rim_panel, false);
            Show(stickers_panel, false);
            CloseCustomisationPanels();
            tabsHidden = true;
        }
        else if (tabsHidden || (Shown(stickers_panel) && k != 0))
        {
            Tab(pain_panel);
            tabsHidden = false;
        }
        Show(factory_note, k > 2);
    }

    private static void SetInteractable(Button? b, bool on)
    {
        if (b.IsLive()) b.Interactable = on;
    }

    public void buy_car()
    {
        var price = GameConstant.CAR_PRICE[car_index];
        var coins = Prefs.GetInt("coins");
        if (coins < price)
        {
            Show(ngc_car_panel, true);
            CanvasToOverlay();
            return;
        }
        Prefs.SetInt(CarKey(car_index), 1);
        Prefs.SetInt("coins", coins - price);
        if (coin_text.IsLive()) coin_text.Value = (coins - price).ToString(CultureInfo.InvariantCulture);
        Show(buy_btn, false);
        Show(start_btn, true);
        Prefs.SetInt("carmodels", car_index);
        Show(car_price, false);
        lastOwnedShown = car_index;
        logger?.CarPurchased(car_index, GameConstant.CAR_NAME[car_index], price);
    }

    public void garage_close()
    {
        Show(mode_panel, true);
        Show(color_panel, false);
        Show(CarModel(car_index), false);
        CanvasToOverlay();
        TakeShownCar();
        AudioController.Instance?.btnClick();
        ADS.ads?.ad_icon_modes();
        top_bar?.SetTrigger("out");
    }

    /// <summary>The car the showroom is left with: the shown car if owned, else the last owned car shown. Its look is put back on.</summary>
    private void TakeShownCar()
    {
        var k = CarOwned(car_index) ? car_index : lastOwnedShown;
        Show(CarModel(car_index), false);
        car_index = k;
        currnt_car = k;
        Prefs.SetInt("carmodels", k);
        ReapplyCustomisation();
    }

    partial void CloseCustomisationPanels()
    {
        if (Modifications.modify is not { } m) return;
        m.buy_panel_of();
        m.rewarded_panel_of();
        Show(m.not_enough_coins, false);
    }

    partial void ReapplyCustomisation()
    {
        if (Modifications.modify is not { } m) return;
        m.ColorFunction();
        m.rimfunction();
        m.stickerfunction();
    }
}

/// <summary>
/// The saved car choice taken back once per run of the game (per engine), when the menu scene first starts: the
/// chosen car and its look are the car of the next level also after a restart. A stored index out of 0–11, or a car
/// that is not owned, gives car 0.
/// </summary>
internal static class Selection
{
    private sealed class Restored;

    public static void RestoreOnce(Engine engine)
    {
        if (engine.GetService<Restored>() is not null) return;
        engine.SetService(new Restored());
        var k = MainMenu.DrivableCar(Prefs.GetInt("carmodels"));
        MainMenu.currnt_car = k;
        MainMenu.car_index = k;
    }
}
