using System.Globalization;
using Velmora.Game.Content.Cars;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Menu;

/// <summary>
/// The customisation screen on the showroom: paint, rim and sticker picks, the previews of locked items, their
/// purchase for coins or unlock by a watched ad, and the restore operations that put the saved look on the cars'
/// shared materials (which the level scenes use, so the level car looks as the showroom left it). Main thread only;
/// the restores run 0.2 s (game time) after the menu scene starts, and again whenever the showroom is left.
/// </summary>
/// <remarks>
/// Paint is kept per car: besides "color" and "garicolor" (the car plus the paint of the last pick), every paint
/// applied to a car is saved under "carcolor" + car index, so browsing, buying and restarting never repaint another
/// car. A file that only holds the pair still paints car "garicolor" − "color".
/// </remarks>
public sealed partial class Modifications : Behaviour
{
    public const int PaletteSize = 21;

    private static ref Modifications? live => ref LiveSlot.Value;
    private static readonly EngineLocal<Modifications?> LiveSlot = new();

    /// <summary>The live customisation screen, or null outside the menu scene.</summary>
    public static Modifications? modify
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    public static ref int car_color => ref CarColorSlot.Value;
    private static readonly EngineLocal<int> CarColorSlot = new(1);
    public static ref int current_rim => ref CurrentRimSlot.Value;
    private static readonly EngineLocal<int> CurrentRimSlot = new(1);
    public static ref int current_sticker => ref CurrentStickerSlot.Value;
    private static readonly EngineLocal<int> CurrentStickerSlot = new(1);
    public static ref int coin_item => ref CoinItemSlot.Value;
    private static readonly EngineLocal<int> CoinItemSlot = new(1);
    public static ref int rewarded_item => ref RewardedItemSlot.Value;
    private static readonly EngineLocal<int> RewardedItemSlot = new(1);

    /// <summary>Per car index: the colour last applied by the paint restore in this run.</summary>
    public static ref Color[] pStatic => ref PStaticSlot.Value;
    private static readonly EngineLocal<Color[]> PStaticSlot = new(() => new Color[PaletteSize]);

    public Color[] lstColors = Enumerable.Range(0, PaletteSize).Select(Paints.Colour).ToArray();

    /// <summary>Per car index: the colour last previewed on that car in this scene.</summary>
    public Color[] pColor = new Color[PaletteSize];

    public Material?[] player_body = [];
    public Material?[] tyres_materials = [];
    public Material?[] player_decal = [];
    public Picture?[] tyres_meshes = [];
    public Picture?[] sticker_textures = [];
    public GameObject?[] coin_btns = new GameObject?[10];
    public GameObject?[] rewarded_btns = new GameObject?[10];
    public Image?[] red_images = new Image?[20];
    public Picture?[] green_images = [];
    public GameObject? R4;
    public GameObject? R5;
    public GameObject? V4;
    public GameObject? V5;
    public GameObject? V6;
    public GameObject? V7;
    public Image?[] orginal_btns = [];
    public GameObject? buy_panel;
    public GameObject? rewarded_panel;
    public GameObject? start_btn;
    public GameObject? not_enough_coins;
    public Text? coin_text;
    public FirebaseLogger? logger;

    // Per car index: the palette paint previewed in this scene (−1 none), so a car change looks paints up by index.
    private readonly int[] previewPaint = Enumerable.Repeat(-1, PaletteSize).ToArray();

    /// <summary>The saved key of the paint applied to one car.</summary>
    public static string PaintKey(int carIndex) => "carcolor" + carIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts the statics back to their launch values (a fresh process; tests).</summary>
    public static void ResetStatics()
    {
        live = null;
        car_color = current_rim = current_sticker = coin_item = rewarded_item = 1;
        pStatic = new Color[PaletteSize];
    }

    protected override void Awake() => Selection.RestoreOnce(GameObject.Engine);

    protected override void Start()
    {
        modify = this;
        Invoke(nameof(ColorFunction), 0.2f);
        Invoke(nameof(rimfunction), 0.2f);
        Invoke(nameof(stickerfunction), 0.2f);
        Invoke(nameof(purchased_items), 0.2f);
        logger = new FirebaseLogger();
        ShowCoins();
    }

    private static int CarIndex => MainMenu.car_index;

    private static int CarCount => MainMenu.menu is { car_models.Length: > 0 } m ? Math.Min(m.car_models.Length, CarModels.Count) : CarModels.Count;

    private static T? Entry<T>(T?[] list, int i) where T : class => i >= 0 && i < list.Length ? list[i] : null;

    private static void Show(GameObject? go, bool shown)
    {
        if (go is not null && !go.IsDestroyed) go.SetActive(shown);
    }

    private static void Click() => AudioController.Instance?.btnClick();

    private void ShowCoins()
    {
        if (coin_text.IsLive()) coin_text.Value = Prefs.GetInt("coins").ToString(CultureInfo.InvariantCulture);
    }

    // ---- picks ----

    public void color_selction(int colorr)
    {
        car_color = colorr;
        ChoosePaint(colorr);
        ColorFunction();
        buy_panel_of();
        rewarded_panel_of();
        Click();
    }

    public void rim_selction(int rims)
    {
        current_rim = rims;
        Prefs.SetInt("rim", rims);
        rimfunction();
        buy_panel_of();
        rewarded_panel_of();
        Click();
    }

    public void sticker_selction(int sticker)
    {
        current_sticker = sticker;
        Prefs.SetInt("sticker", sticker);
        stickerfunction();
        buy_panel_of();
        rewarded_panel_of();
        Click();
    }

    /// <summary>Saves <paramref name="paint"/> as the shown car's paint: the pair "color"/"garicolor" and the car's own key.</summary>
    public static void ChoosePaint(int paint)
    {
        Prefs.SetInt("color", paint);
        Prefs.SetInt("garicolor", CarIndex + paint);
        if (CarIndex is >= 0 and < CarModels.Count) Prefs.SetInt(PaintKey(CarIndex), paint);
    }

    // ---- restores ----

    /// <summary>The paint saved for car <paramref name="carIndex"/>, or −1 when none is.</summary>
    public static int SavedPaint(int carIndex)
    {
        var own = Prefs.GetInt(PaintKey(carIndex), -1);
        if (own >= 0) return own;
        var v = Prefs.GetInt("color", 1);
        return Prefs.GetInt("garicolor", 1) - v == carIndex ? v : -1;
    }

    /// <summary>Puts each car's saved paint on its body, if it is free or owned; a car left with a preview and no saved paint gets its own colour back.</summary>
    public void ColorFunction()
    {
        for (var k = 0; k < CarCount; k++)
        {
            var v = SavedPaint(k);
            if (v is >= 0 and < PaletteSize && Usable(ItemKind.Paint, v))
            {
                pStatic[k] = lstColors[v];
                if (Entry(player_body, k) is not null) CarModels.SetPaint(k, v);
            }
            else if (previewPaint[k] >= 0 && Entry(player_body, k) is not null)
            {
                CarModels.ResetPaint(k);
            }
            previewPaint[k] = -1;
        }
    }

    public void rimfunction()
    {
        if (Entry(tyres_materials, CarIndex) is null) return;
        var v = Prefs.GetInt("rim");
        if (v is >= 0 and < CarModels.RimCount && Usable(ItemKind.Rim, v)) CarModels.SetRim(CarIndex, v);
    }

    public void stickerfunction()
    {
        var v = Prefs.GetInt("sticker");
        if (v is < 0 or > 7 || !Usable(ItemKind.Sticker, v)) return;
        if (Entry(player_decal, CarIndex) is not null) CarModels.SetSticker(CarIndex, v);
    }

    // ---- previews of locked items ----

    public void coin_item_no(int coin_no)
    {
        coin_item = coin_no;
        just_check_items();
        Click();
    }

    public void rewarded_item_no(int item_no)
    {
        rewarded_item = item_no;
        just_check_items_rewarded();
        Click();
    }

    public void just_check_items()
    {
        if (CoinItem(coin_item) is not { } item) return;
        Preview(item);
        buy_panel_on();
        rewarded_panel_of();
    }

    public void just_check_items_rewarded()
    {
        if (RewardedItem(rewarded_item) is not { } item) return;
        Preview(item);
        rewarded_panel_on();
        buy_panel_of();
    }

    /// <summary>Shows an item on the shown car at once; the restores take it off again when the showroom is left.</summary>
    public void Preview(GarageItem item)
    {
        var k = CarIndex;
        switch (item.Kind)
        {
            case ItemKind.Paint:
                if (k is < 0 or >= PaletteSize) return;
                pColor[k] = lstColors[item.Value];
                previewPaint[k] = item.Value;
                if (Entry(player_body, k) is not null) CarModels.SetPaint(k, item.Value);
                break;
            case ItemKind.Rim:
                if (k is >= 0 and <= 2 && Entry(tyres_materials, k) is not null) CarModels.SetRim(k, item.Value);
                break;
            case ItemKind.Sticker:
                if (Entry(player_decal, k) is not null) CarModels.SetSticker(k, item.Value);
                break;
        }
    }

    // ---- the panels' buttons ----

    public void btn(string btns)
    {
        switch (btns)
        {
            case "no":
                buy_panel_of();
                rewarded_panel_of();
                break;
            case "reward":
                try
                {
                    _ads_manager.request_reward(RewardForOpenTab(), logger, "unlock color/decal/rim", show_first: false);
                }
                catch (Exception e)
                {
                    GameObject.Engine.Log.Warn($"Unlock ad not requested: {e.Message}");
                }
                break;
            case "coines":
                coin_purchase();
                break;
        }
        Click();
    }

    private static rewarde_type? RewardForOpenTab()
    {
        var menu = MainMenu.menu;
        if (Shown(menu?.pain_panel)) return rewarde_type.paints;
        if (Shown(menu?.rim_panel)) return rewarde_type.rims;
        if (Shown(menu?.stickers_panel)) return rewarde_type.vinyls;
        return null;
    }

    private static bool Shown(GameObject? go) => go is not null && !go.IsDestroyed && go.ActiveSelf;

    public void coin_purchase()
    {
        if (CoinItem(coin_item) is not { } item) return;
        var coins = Prefs.GetInt("coins");
        if (coins < item.Price)
        {
            Show(not_enough_coins, true);
            return;
        }
        Prefs.SetInt("coins", coins - item.Price);
        Grant(item);
        ShowCoins();
        buy_panel_of();
    }

    /// <summary>Paid by the ad manager once an unlock ad is watched: unlocks <see cref="rewarded_item"/>, whichever tab asked.</summary>
    public void rewarded_result()
    {
        if (RewardedItem(rewarded_item) is not { } item) return;
        Grant(item);
        if (item.Number == 4 && Entry(orginal_btns, 1) is { } tint && tint.IsLive()) tint.Color = Color.White;
        rewarded_panel_of();
    }

    /// <summary>Owns the item and makes it the current choice of its kind; nothing is re-applied (the preview shows it).</summary>
    private void Grant(GarageItem item)
    {
        Prefs.SetInt(item.OwnershipKey, item.Sold);
        if (item.Kind == ItemKind.Paint) ChoosePaint(item.Value);
        else Prefs.SetInt(item.ChoiceKey, item.Value);
        ShowOwned(item);
    }

    private void ShowOwned(GarageItem item)
    {
        Show(Entry(item.Rewarded ? rewarded_btns : coin_btns, item.Overlay), false);
        if (Entry(red_images, item.Mark) is { } mark && mark.IsLive() && Entry(green_images, 0) is { } owned) mark.Picture = owned;
        Show(LabelOf(item), true);
    }

    private GameObject? LabelOf(GarageItem item) => item.Label switch
    {
        "R4" => R4,
        "R5" => R5,
        "V4" => V4,
        "V5" => V5,
        "V6" => V6,
        "V7" => V7,
        _ => null,
    };

    /// <summary>Rebuilds the overlays, marks and labels from the ownership keys.</summary>
    public void purchased_items()
    {
        foreach (var item in Items)
            if (item.Owned) ShowOwned(item);
    }

    // ---- panels ----

    public void buy_panel_on()
    {
        Show(buy_panel, true);
        Show(start_btn, false);
    }

    public void buy_panel_of()
    {
        Show(buy_panel, false);
        ShowStartIfOwned();
    }

    public void rewarded_panel_on()
    {
        Show(rewarded_panel, true);
        Show(start_btn, false);
    }

    public void rewarded_panel_of()
    {
        Show(rewarded_panel, false);
        ShowStartIfOwned();
    }

    // The start button is the showroom's: a closed panel must not offer START for a car that is not owned.
    private void ShowStartIfOwned()
    {
        if (!Shown(buy_panel) && !Shown(rewarded_panel)) Show(start_btn, MainMenu.CarOwned(CarIndex));
    }

    // ---- car change ----

    /// <summary>The showroom now shows car <paramref name="carIndex"/>: "color" (and the pair) follow that car's own saved paint.</summary>
    public void setCarColor(int carIndex)
    {
        if (carIndex is < 0 or >= CarModels.Count) return;
        var v = SavedPaint(carIndex);
        if (v < 0) return;
        Prefs.SetInt("color", v);
        Prefs.SetInt("garicolor", carIndex + v);
    }

    /// <summary>The highest palette index of colour <paramref name="c"/> compared as 8-bit channels, 0 when none matches.</summary>
    public int Cdoes(Color c)
    {
        for (var i = lstColors.Length - 1; i >= 0; i--)
            if (SameBytes(lstColors[i], c)) return i;
        return 0;
    }

    private static bool SameBytes(Color a, Color b) =>
        Byte(a.R) == Byte(b.R) && Byte(a.G) == Byte(b.G) && Byte(a.B) == Byte(b.B) && Byte(a.A) == Byte(b.A);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void new_check_color()
    {
        if (Entry(player_body, CarIndex) is { } body && CarIndex < pStatic.Length) body.Color = pStatic[CarIndex];
    }
}
