/*
 * Builds the garage screen in one pass and hands its objects to the two components that run it,
 * MainMenu and Modifications. Build makes the 3D stage first, then the car controls, the tabs with
 * their item buttons, the buy and unlock panels and the notices, and leaves the panel hidden.
 * After that the code here acts through the bound button handlers and the small label and picture
 * components, which poll shared state such as MainMenu.car_index and Modifications.coin_item.
 * Items, overlays and marks are stored in arrays by the indices that each GarageItem carries, so
 * those indices tie the buttons to the unlocking logic.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Game.Content.Cars;
using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// The menu scene's showroom (<c>color_panel</c>): the 3D stage with the twelve cars on a turntable under showroom
/// lights, drawn by the level renderer behind the UI; the arrows, price tag, buy and start buttons; and the paint,
/// rim and sticker tabs of the customisation screen with their lock overlays, price tags, ad badges and the buy and
/// unlock panels. Sets every field of <see cref="MainMenu"/> and <see cref="Modifications"/> the showroom uses.
/// </summary>
public static class GaragePanel
{
    /// <summary>Share of the screen width the car's view takes, from the left; the tabs sit to its right.</summary>
    public const float ViewWidth = 0.66f;

    /// <summary>Height of the turntable's deck above the floor, metres.</summary>
    public const float DeckHeight = 0.12f;

    /// <summary>
    /// Partly transparent, so a locked item can still be recognised under its cover.
    /// </summary>
    private static readonly Color Locked = UiTheme.BackgroundDeep.WithAlpha(0.62f);

    /// <summary>
    /// Call it once per menu scene, after the top bar is in place under the root. It fills fields
    /// of the menu and creates a new Modifications object, so a second call would replace those
    /// references with a second set.
    /// </summary>
    public static void Build(MainMenu menu, Transform root, Graphic? backdrop)
    {
        var panel = UiFactory.Stretch(root, "color_panel");
        menu.color_panel = panel.GameObject;
        var mods = new GameObject("Modifications").AddComponent<Modifications>();
        var stage = BuildStage(menu, mods);
        // The watcher sits on its own object, outside both the panel and the stage, so hiding
        // either of them does not stop its updates.
        var watcher = new GameObject("ShowroomStage").AddComponent(new ShowroomStage
        {
            color_panel = panel.GameObject,
            stage = stage,
            backdrop = backdrop,
            menu = menu,
            studioLook = Studio,
        });
        // The frame measuring component is added only when the variable is exactly "1"; unset or
        // any other value leaves it out.
        if (Environment.GetEnvironmentVariable("VELMORA_BENCH_FRAMES") == "1") watcher.GameObject.AddComponent(new ShowroomFrames { stage = watcher });

        var t = panel.Transform;
        UiFactory.IconButton(t, "back", Icons.ArrowBack, new Vector2(70, -150), 72, UiButtonStyle.Neutral, UiAnchor.TopLeft).Bind(() => menu.Buttons("back"));
        BuildCarControls(menu, t);
        var side = UiFactory.Panel(t, "Tabs", new Vector2(-225, -40), new Vector2(410, 540), UiAnchor.Right, UiTheme.Surface.WithAlpha(0.9f));
        BuildTabs(menu, mods, side.Transform);
        BuildItemPanels(mods, t);
        BuildNotices(menu, mods, root);
        // These two copies need BuildCarControls to have run, since that is where the menu's start
        // button and coin label are set. Moved above it, they would copy whatever the menu held
        // before.
        mods.start_btn = menu.start_btn;
        mods.coin_text = menu.coin_text;
        // Hidden last, once everything under it has been built and wired.
        panel.GameObject.SetActive(false);
    }

    // ---- the 3D stage ----

    private static GameObject BuildStage(MainMenu menu, Modifications mods)
    {
        // Floor, turntable, camera and lights are all children of this one object, so a single
        // switch shows or hides the whole showroom.
        var stage = new GameObject("Showroom");
        var floor = new GameObject("floor", stage.Transform);
        floor.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Plane(40, 40, name: "showroom floor"), Material = new Material("showroom floor", new Color(0.1f, 0.11f, 0.13f)) { Shininess = 60f, Specular = 0.35f }, CastShadows = false });
        var table = new GameObject("GRCamRotate", stage.Transform);
        // The cars are children of the table, so they share this starting angle and turn with it.
        table.Transform.LocalEulerAngles = new Vector3(0, 210, 0);
        table.AddComponent<GRCamRotate>();
        var deck = new GameObject("deck", table.Transform);
        // Raised by half its own height, so a cylinder centred on its origin spans 0 to 0.12 m and
        // stands on the floor. The cars are placed at the full DeckHeight, on its top face.
        deck.Transform.LocalPosition = new Vector3(0, DeckHeight / 2, 0);
        deck.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Cylinder(3.1f, DeckHeight, 48, name: "turntable"), Material = new Material("turntable", new Color(0.2f, 0.21f, 0.24f)) { Shininess = 80f, Specular = 0.5f }, CastShadows = false });

        // Four arrays with the same index, the car number: entry i of each belongs to car i. The
        // menu and the modifications get them separately, so the order must stay the same in all.
        var cars = new GameObject?[CarModels.Count];
        var bodies = new Material?[CarModels.Count];
        var tyres = new Material?[CarModels.Count];
        var decals = new Material?[CarModels.Count];
        for (var i = 0; i < CarModels.Count; i++)
        {
            // Each car is created inactive, as they all stand on the same spot of the table and
            // would otherwise overlap.
            var car = CarModels.Build(i, table.Transform, active: false);
            car.Transform.LocalPosition = new Vector3(0, DeckHeight, 0);
            cars[i] = car;
            var look = CarModels.MaterialsOf(i);
            (bodies[i], tyres[i], decals[i]) = (look.Body, look.Tyre, look.Decal);
        }
        menu.car_models = cars;
        mods.player_body = bodies;
        mods.tyres_materials = tyres;
        mods.player_decal = decals;
        // The shown car and its neighbours; each step with the arrows makes the next neighbours (MainMenu.ShowCar).
        _ = CarModels.PrefetchAround(MainMenu.DrivableCar(Prefs.GetInt("carmodels")));

        var cam = new GameObject("ShowroomCamera", stage.Transform);
        cam.Transform.Position = new Vector3(6.9f, 2.7f, 7.4f);
        // Aims at a point 0.55 m above the floor on the turntable's axis, so a car stays centred
        // while it turns. The position has to be set first, because the direction is worked out
        // from it.
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0.55f, 0) - cam.Transform.Position, Vector3.UnitY);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        // Draws only into the left 66% of the screen, at full height; the arrows and the buttons
        // under the car are placed from the same constant.
        camera.Viewport = new ViewportRect(0, 0, ViewWidth, 1);
        camera.Far = 80f;
        Light(stage, "key", LightType.Directional, new Vector3(4, 7, 5), 0.85f, new Color(1f, 0.97f, 0.92f), shadows: true);
        Light(stage, "fill", LightType.Directional, new Vector3(-6, 3, -2), 0.35f, new Color(0.7f, 0.8f, 1f), shadows: false);
        Light(stage, "top_left", LightType.Spot, new Vector3(-2.5f, 5.5f, 1.5f), 1.5f, new Color(1f, 0.95f, 0.85f), shadows: false);
        Light(stage, "top_right", LightType.Spot, new Vector3(2.5f, 5.5f, -1.5f), 1.5f, new Color(0.9f, 0.95f, 1f), shadows: false);
        // The stage starts hidden, like the panel, so the menu does not open with the showroom in
        // view.
        stage.SetActive(false);
        return stage;
    }

    private static void Light(GameObject stage, string name, LightType type, Vector3 at, float intensity, Color colour, bool shadows)
    {
        var go = new GameObject(name, stage.Transform);
        go.Transform.Position = at;
        // Every light points at the same spot, 0.4 m above the centre of the turntable. A light is
        // therefore placed by its position alone, and moving it also changes the direction it
        // shines in.
        go.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0.4f, 0) - at, Vector3.UnitY);
        var light = go.AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        light.Color = colour;
        light.CastShadows = shadows;
        light.Range = 14f;
        light.SpotAngle = 60f;
    }

    /// <summary>A dark studio: grey sky gradient, soft cool ambient, no sun glow, shadows from the key light.</summary>
    private static void Studio(RenderSettings s)
    {
        // Handed to the watcher as a delegate, not called here. It overwrites the settings it is
        // given and keeps no copy of the old values, so whoever applies it must save them if they
        // are to return.
        s.SkyTopColor = new Color(0.05f, 0.06f, 0.08f);
        s.SkyHorizonColor = new Color(0.2f, 0.22f, 0.26f);
        s.SkyBottomColor = new Color(0.08f, 0.08f, 0.1f);
        s.AmbientSkyColor = new Color(0.42f, 0.45f, 0.52f);
        s.AmbientGroundColor = new Color(0.16f, 0.16f, 0.18f);
        s.AmbientIntensity = 1f;
        s.SunGlow = 0f;
        s.FogEnabled = false;
        s.Shadows = ShadowMode.Map;
    }

    // ---- arrows, name, price, buy and start ----

    private static void BuildCarControls(MainMenu menu, Transform t)
    {
        // The car's view spans the left ViewWidth of the screen; these sit centred under it.
        var x = -(1 - ViewWidth) * Canvas.DefaultReference.X / 2;
        UiFactory.IconButton(t, "pervs_car", Icons.ChevronLeft, new Vector2(60, -10), 84, UiButtonStyle.Neutral, UiAnchor.Left).Bind(menu.pervs_car);
        // Anchored to the right edge of the screen, then moved left past the 34% that the tabs use
        // and 60 more. That puts it as far inside the view's right edge as the other arrow is
        // inside the left one.
        UiFactory.IconButton(t, "next_car", Icons.ChevronRight, new Vector2(-(1 - ViewWidth) * Canvas.DefaultReference.X - 60, -10), 84, UiButtonStyle.Neutral, UiAnchor.Right).Bind(menu.next_car);
        // The offset x is half the tabs' share, to the left: the middle of a view 66% wide lies at
        // 33% of the screen, 17% of the width left of the screen's centre.
        var name = UiFactory.Label(t, "car_name", "", new Vector2(x, 190), new Vector2(420, 50), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Bottom);
        name.Shadow = true;
        name.GameObject.AddComponent(new CarNameLabel { label = name });

        var price = UiFactory.Panel(t, "car_price", new Vector2(x, 135), new Vector2(220, 52), UiAnchor.Bottom, UiTheme.Surface.WithAlpha(0.92f), UiTheme.RadiusMedium);
        UiFactory.Label(price.Transform, "Price", "0", new Vector2(18, 0), new Vector2(150, 44), UiTheme.FontHeading, TextAlign.Center, UiTheme.Gold, bold: true);
        UiFactory.Icon(price.Transform, "Coin", Icons.MonetizationOn, new Vector2(-70, 0), 34, UiTheme.Gold);
        menu.car_price = price.GameObject;
        // The price and the buy button start hidden and the start button visible, which is the
        // state for a car that needs no buying.
        price.GameObject.SetActive(false);

        var buy = UiFactory.PrimaryButton(t, "buy_btn", "BUY", new Vector2(x, 62), new Vector2(260, 76), Icons.ShoppingCart, UiAnchor.Bottom).Bind(menu.buy_car);
        menu.buy_btn = buy.GameObject;
        buy.GameObject.SetActive(false);
        // Placed exactly where the buy button is and with the same size, so just one of the two
        // should be active at a time.
        var start = UiFactory.PrimaryButton(t, "start_btn", "START", new Vector2(x, 62), new Vector2(260, 76), Icons.PlayArrow, UiAnchor.Bottom).Bind(menu.garage_close);
        menu.start_btn = start.GameObject;

        // The top bar over the showroom shows the balance already; its label is the showroom's coin label.
        if (t.Parent?.Find("top_bar/Strip/Coins/Value")?.GameObject.GetComponent<Text>() is { } shown) menu.coin_text = shown;
        else
        {
            // Used when no label is found at the top bar's path. The search happens once, here, so
            // renaming a node on that path or building the bar later leads to this second balance
            // display.
            var coins = UiFactory.Chip(t, "coin_text", Icons.MonetizationOn, Prefs.GetInt("coins").ToString(CultureInfo.InvariantCulture), new Vector2(130, 60), 200, UiTheme.Gold, UiAnchor.BottomLeft);
            coins.GameObject.AddComponent(new CoinLabel { label = coins });
            menu.coin_text = coins;
        }
    }

    // ---- tabs and items ----

    private static void BuildTabs(MainMenu menu, Modifications mods, Transform side)
    {
        (string Name, string Label, string Icon, string Command)[] tabs =
        [
            ("paint_btn", "PAINT", Icons.Palette, "color"),
            ("rim_btn", "RIMS", Icons.Tune, "rims"),
            ("sticker_btn_new", "STICKERS", Icons.Star, "stickers"),
        ];
        var buttons = new Button[3];
        for (var i = 0; i < tabs.Length; i++)
        {
            // Unpacked inside the loop body, so each handler captures its own command. The loop
            // variable i is shared by all turns, and a handler that read tabs[i] later would find
            // i already past the end.
            var (name, label, icon, command) = tabs[i];
            buttons[i] = UiFactory.Button(side, name, label, new Vector2((i - 1) * 130, 228), new Vector2(124, 56), UiButtonStyle.Neutral, icon).Bind(() => menu.Buttons(command));
        }
        (menu.paint_btn, menu.rim_btn, menu.sticker_btn_new) = (buttons[0], buttons[1], buttons[2]);

        mods.green_images = [GarageArt.OwnedMark()];
        // Paint swatches stand five to a row. Swatch 7 falls in column 2 of row 1, so Cell gives x
        // = (2 - 2) * 74 = 0 and y = 150 - 74 = 76.
        menu.pain_panel = Tab(side, "pain_panel");
        for (var p = 0; p < Modifications.PaletteSize; p++)
            Item(mods, menu.pain_panel.Transform, ItemKind.Paint, p, Cell(p, 5, 74, 74, 150), new Vector2(62, 62), null);
        menu.rim_panel = Tab(side, "rim_panel");
        for (var r = 0; r < CarModels.RimCount; r++)
            Item(mods, menu.rim_panel.Transform, ItemKind.Rim, r, Cell(r, 3, 118, 118, 110), new Vector2(100, 100), GarageArt.RimThumb(r));
        menu.stickers_panel = Tab(side, "stickers_panel");
        // The sticker pictures take a moment to draw: they come from a pool thread and show once ready.
        var thumbs = GarageArt.StickerThumbsAhead();
        for (var s = 0; s < Stickers.Count; s++)
        {
            // Two to a row: sticker 3 is in column 1 of row 1, so x = (1 - 0.5) * 170 = 85 and y =
            // 140 - 92 = 48. The picture is null for now and the component added next fills it in.
            var item = Item(mods, menu.stickers_panel.Transform, ItemKind.Sticker, s, Cell(s, 2, 170, 92, 140), new Vector2(150, 80), null);
            item.GameObject.AddComponent(new PictureWhenReady { target = item, source = thumbs[s] });
        }
        // The paint tab is left active, so it is the one seen first.
        menu.rim_panel.SetActive(false);
        menu.stickers_panel.SetActive(false);

        var note = UiFactory.Label(side, "factory_note", "This car comes in its own factory finish.", new Vector2(0, 20), new Vector2(360, 120), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        note.Wrap = true;
        menu.factory_note = note.GameObject;
        note.GameObject.SetActive(false);

        // The labels shown once the locked rims and stickers are owned.
        mods.R4 = OwnedLabel(menu.rim_panel.Transform, "R4", "rim2");
        // The labels look up their item buttons by name, so they can only be made after the loops
        // above have created those buttons.
        mods.R5 = OwnedLabel(menu.rim_panel.Transform, "R5", "rim3");
        mods.V4 = OwnedLabel(menu.stickers_panel.Transform, "V4", "sticker4");
        mods.V5 = OwnedLabel(menu.stickers_panel.Transform, "V5", "sticker5");
        mods.V6 = OwnedLabel(menu.stickers_panel.Transform, "V6", "sticker6");
        mods.V7 = OwnedLabel(menu.stickers_panel.Transform, "V7", "sticker7");
        // Entry 0 is deliberately null and entry 1 is the image of sticker 6, or null if the tab
        // has no such item.
        mods.orginal_btns = [null, menu.stickers_panel.Transform.Find("sticker6")?.GameObject.GetComponent<Image>()];
    }

    private static GameObject Tab(Transform side, string name) => UiFactory.Node(side, name, new Vector2(0, -30), new Vector2(390, 440)).GameObject;

    /// <summary>Grid cell <paramref name="i"/> of a tab: rows of <paramref name="columns"/> from <paramref name="top"/> down.</summary>
    private static Vector2 Cell(int i, int columns, float w, float h, float top) =>
        new((i % columns - (columns - 1) / 2f) * w, top - i / columns * h);

    /// <summary>
    /// Adds a hidden "OWNED" label along the bottom of the named item. The item must exist in the
    /// tab, as a failed lookup is not handled here.
    /// </summary>
    private static GameObject OwnedLabel(Transform tab, string name, string item)
    {
        var host = tab.Find(item)!;
        var label = UiFactory.Label(host, name, "OWNED", new Vector2(0, -4), new Vector2(100, 20), UiTheme.FontCaption, TextAlign.Center, UiTheme.Success, bold: true, anchor: UiAnchor.Bottom);
        // Lets taps on the label through to the item button beneath it.
        label.RaycastTarget = false;
        label.GameObject.SetActive(false);
        return label.GameObject;
    }

    /// <summary>
    /// One item button named by its kind and value ("paint3", "rim2", "sticker4"). A locked item carries its lock
    /// overlay (price tag or ad badge) and mark; while the overlay shows, a tap previews the item and opens its panel.
    /// </summary>
    private static Image Item(Modifications mods, Transform tab, ItemKind kind, int value, Vector2 at, Vector2 size, Picture? picture)
    {
        var name = kind switch { ItemKind.Paint => "paint", ItemKind.Rim => "rim", _ => "sticker" } + value.ToString(CultureInfo.InvariantCulture);
        // Paint is shown by tinting the image itself. Rims and stickers stay white so that the
        // tint does not change the colours of their picture.
        var img = UiFactory.Image(tab, name, at, size, kind == ItemKind.Paint ? Paints.Colour(value) : Color.White, UiTheme.RadiusSmall);
        img.Picture = picture;
        img.OutlineWidth = 2;
        img.OutlineColor = UiTheme.Stroke;
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // Null means that the item has no lock: it gets no overlay and no mark, and a tap selects
        // it at once.
        var item = Modifications.ItemFor(kind, value);
        GameObject? overlay = null;
        if (item is not null)
        {
            // Ad items and coin items keep their overlays in separate arrays, each indexed by
            // item.Overlay. The marks share one array indexed by item.Mark, so the two indices are
            // not interchangeable.
            overlay = Overlay(img.Transform, size, item);
            (item.Rewarded ? mods.rewarded_btns : mods.coin_btns)[item.Overlay] = overlay;
            var mark = UiFactory.Image(img.Transform, "mark", new Vector2(-4, -4), new Vector2(20, 20), Color.White, 0, UiAnchor.TopRight);
            mark.Picture = GarageArt.LockedMark();
            mark.RaycastTarget = false;
            mods.red_images[item.Mark] = mark;
        }
        button.Bind(() =>
        {
            // The overlay is checked at the moment of the tap, not when the button is built.
            // Hiding the overlay is thus all it takes to turn the same button from unlocking into
            // selecting.
            if (item is not null && overlay is not null && overlay.ActiveSelf)
            {
                if (item.Rewarded) mods.rewarded_item_no(item.Number);
                else mods.coin_item_no(item.Number);
                // Stops here so that a locked item does not also go through the normal selection
                // below.
                return;
            }
            switch (kind)
            {
                case ItemKind.Paint: mods.color_selction(value); break;
                case ItemKind.Rim: mods.rim_selction(value); break;
                default: mods.sticker_selction(value); break;
            }
        });
        return img;
    }

    private static GameObject Overlay(Transform host, Vector2 size, GarageItem item)
    {
        var cover = UiFactory.Image(host, item.Rewarded ? $"rewarded_btn{item.Number}" : $"coin_btn{item.Number}", Vector2.Zero, size, Locked, UiTheme.RadiusSmall);
        // The cover lies over the whole button, so it must not catch taps; with raycasts on, the
        // item below could not be pressed. The icon and the tag are set the same way.
        cover.RaycastTarget = false;
        var icon = UiFactory.Image(cover.Transform, "Lock", new Vector2(0, 8), new Vector2(24, 24), Color.White);
        icon.Picture = SceneArt.LockIcon();
        icon.RaycastTarget = false;
        // An ad item shows a video badge and a coin item its price, both in the same place below
        // the lock.
        var tag = item.Rewarded
            ? UiFactory.Icon(cover.Transform, "ad", Icons.OndemandVideo, new Vector2(0, -16), 20, UiTheme.Accent)
            : UiFactory.Label(cover.Transform, "price", item.Price.ToString(CultureInfo.InvariantCulture), new Vector2(0, -16), new Vector2(size.X, 20), UiTheme.FontCaption, TextAlign.Center, UiTheme.Gold, bold: true);
        tag.RaycastTarget = false;
        return cover.GameObject;
    }

    // ---- buy and unlock panels, notices ----

    private static void BuildItemPanels(Modifications mods, Transform t)
    {
        // "coines" and "reward" are commands as well as node names: the handler passes them to
        // Modifications.btn, so their spelling must match what that method expects.
        mods.buy_panel = ItemPanel(t, "buy_panel", "UNLOCK WITH COINS", "Buy it for good and it is yours on this car.", ("coines", "BUY", Icons.MonetizationOn), mods);
        mods.rewarded_panel = ItemPanel(t, "rewarded_panel", "UNLOCK FOR FREE", "Watch a short video to unlock it for good.", ("reward", "WATCH", Icons.OndemandVideo), mods);
    }

    private static GameObject ItemPanel(Transform t, string name, string title, string text, (string Name, string Label, string Icon) action, Modifications mods)
    {
        var p = UiFactory.Panel(t, name, new Vector2(-225, 70), new Vector2(410, 200), UiAnchor.BottomRight, UiTheme.SurfaceRaised);
        // Puts the pivot at the middle of the bottom edge, so the panel is placed by its foot and
        // a greater height would extend it upwards.
        p.Rect!.Pivot = new Vector2(0.5f, 0);
        p.Shadow = true;
        var b = p.Transform;
        UiFactory.Label(b, "Title", title, new Vector2(0, 70), new Vector2(380, 36), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        var body = UiFactory.Label(b, "Message", text, new Vector2(0, 22), new Vector2(380, 50), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        body.Wrap = true;
        // Only the panel for coins needs a price. The component goes on the panel object itself,
        // so opening the panel enables it and refreshes the text.
        if (name == "buy_panel") p.GameObject.AddComponent(new ItemPriceLabel { label = UiFactory.Label(b, "price", "", new Vector2(0, -14), new Vector2(380, 30), UiTheme.FontBody, TextAlign.Center, UiTheme.Gold, bold: true) });
        // The action button and "no" both end in Modifications.btn, told apart only by the string.
        UiFactory.PrimaryButton(b, action.Name, action.Label, new Vector2(-95, -62), new Vector2(170, 58), action.Icon).Bind(() => mods.btn(action.Name));
        UiFactory.Button(b, "no", "LATER", new Vector2(95, -62), new Vector2(170, 58), UiButtonStyle.Neutral).Bind(() => mods.btn("no"));
        p.GameObject.SetActive(false);
        return p.GameObject;
    }

    /// <summary>
    /// Both notices hang under the root and not under the garage panel, so hiding the panel does
    /// not hide them.
    /// </summary>
    private static void BuildNotices(MainMenu menu, Modifications mods, Transform root)
    {
        var ngc = MenuWidgets.Popup(root, "ngc_car_panel", "NOT ENOUGH COINS", new Vector2(600, 320), () => menu.Buttons("back"));
        MenuWidgets.Body(ngc, "This car costs more coins than you have. Finish levels or open Free Coins to earn more.", 10, 100);
        menu.ngc_car_panel = ngc.Root;
        // Declared before the popup because the close handler given to the popup has to refer to
        // the popup's own root. The handlers read the variable when tapped, by which time it is
        // set.
        GameObject? notice = null;
        var item = MenuWidgets.Popup(root, "not_enough_coins", "NOT ENOUGH COINS", new Vector2(600, 320), () => notice?.SetActive(false));
        MenuWidgets.Body(item, "You need more coins for this item. Finish levels to earn them, or unlock a free item with a video.", 10, 100);
        UiFactory.Button(item.Body.Transform, "ok", "OK", new Vector2(0, -100), new Vector2(200, 60), UiButtonStyle.Secondary).Bind(() => notice?.SetActive(false));
        notice = item.Root;
        mods.not_enough_coins = notice;
    }
}

/// <summary>Gives an image its picture once a pool thread has drawn it.</summary>
public sealed class PictureWhenReady : Behaviour
{
    public Image? target;
    /// <summary>
    /// Shared with the pool thread that draws the thumbnails; this component only waits for the
    /// result and does not start the work.
    /// </summary>
    public Lazy<Picture>? source;

    protected override void Update()
    {
        // Asking for Value before it exists would draw on the main thread or make it wait, so the
        // picture is left until IsValueCreated is true. If the drawing throws, that stays false
        // and the item simply keeps no picture.
        if (source is not { IsValueCreated: true } || !target.IsLive()) return;
        target.Picture = source.Value;
        // One picture is all there is to set, so the component switches itself off and stops
        // polling.
        Enabled = false;
    }
}

/// <summary>Shows the name of the car on the turntable.</summary>
public sealed class CarNameLabel : Behaviour
{
    public Text? label;
    /// <summary>
    /// No car has index -1, so the first valid index counts as a change and is shown.
    /// </summary>
    private int shown = -1;

    protected override void Update()
    {
        var k = MainMenu.car_index;
        // An index outside the table leaves the last name standing instead of failing on the
        // lookup below. Text is only rebuilt when the car changes.
        if (k == shown || label is null || k is < 0 or >= GameConstant.TOTAL_CAR) return;
        shown = k;
        label.Value = GameConstant.CAR_NAME[k].ToUpperInvariant();
    }
}

/// <summary>Shows the price of the coin item last tapped on the buy panel.</summary>
public sealed class ItemPriceLabel : Behaviour
{
    public Text? label;

    /// <summary>
    /// Refreshes on enabling too, so a reopened panel does not show the price of the item tapped
    /// before until its next update.
    /// </summary>
    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (label is null) return;
        // With no matching coin item the price falls back to 0 and the label reads "0 coins".
        var price = Modifications.CoinItem(Modifications.coin_item)?.Price ?? 0;
        label.Value = $"{price.ToString(CultureInfo.InvariantCulture)} coins";
    }
}
