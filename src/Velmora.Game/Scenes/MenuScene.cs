/*
 * Builds the menu as a set of overlapping screens on one canvas and hands the finished objects to
 * MainMenu, pupGameMode, LevelPanel and ADS through their fields. Build creates MainMenu and ADS
 * first and then runs the builders in an order that matters, because later ones read what earlier
 * ones stored: the ADS sprites, menu.menu_panel and the pupGameMode on menu.mode_panel. Many
 * buttons pass a name to menu.Buttons, while others call a method of the component that looks
 * after their screen. Saved values in Prefs fill the progress card and the coin chips, and
 * CoinLabel keeps the chips current afterwards.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// Scene 2: the menu. Builds every screen the main menu controller switches between, sets each component's fields
/// as an editor would, and binds every button by name.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Indexed by mode number minus one, like ModeBlurbs and LockTexts. The three tables must keep
    /// the same order and five entries, since the loops below run from 0 to 4 and LevelItem reads
    /// ModeNames[mode - 1].
    /// </summary>
    private static readonly string[] ModeNames = ["CLASSIC", "MODERN", "MISSION", "TIME ATTACK", "SNOW"];
    private static readonly string[] ModeBlurbs =
    [
        "20 lots, from an open bay to a tight squeeze",
        "Glass garages, ramps and city traffic",
        "Site work: barriers, lifts and hazards",
        "Park before the clock runs out",
        "Slippery lots in the falling snow",
    ];
    /// <summary>Screen titles sit this far below the top edge (their centre), clear of the 90-unit top banner.</summary>
    private const float HeaderY = 140;

    /// <summary>
    /// Entry i is what opens mode i + 1, so index 1 is the text on Modern's lock. Entry 0 only
    /// keeps the indexes in step: Classic gets no lock overlay, and the loop moves on before
    /// reading it.
    /// </summary>
    private static readonly string[] LockTexts = ["", "Finish Classic level 20", "Finish Modern level 10", "Finish Mission level 10", "Finish Time Attack level 10"];

    public static void Build(Engine engine)
    {
        var menu = new GameObject("MainMenu").AddComponent<MainMenu>();
        var ads = new GameObject("ADS").AddComponent<ADS>();
        // The sprite arrays are filled before any panel is built because the builders index them
        // at once: ad_sprites_mode[0], ad_sprites_quit[0], and ad_sprite_setting[0] and [2]. The
        // settings array therefore needs at least three pictures.
        ads.ad_sprites_quit = SceneArt.QuitIcons();
        ads.ad_sprites_mode = SceneArt.ModeBanners();
        ads.ad_sprite_setting = SceneArt.SettingIcons();

        var canvas = UiFactory.Canvas("main_cans", 0, RenderMode.Camera);
        menu.main_cans = canvas;
        var root = canvas.Transform;
        var bg = UiFactory.Backdrop(root, "Background", Color.White);
        bg.Picture = SceneArt.MenuBackground();
        bg.RaycastTarget = false;

        BuildTopBar(menu, root);
        BuildMainPanel(menu, root);
        BuildModePanel(menu, ads, root);
        BuildLevelLists(menu, ads, root);
        GaragePanel.Build(menu, root, bg);
        BuildSettings(menu, ads, root);
        BuildSmallPopups(menu, root);
        WheelPanel.Build(menu, root);
        BuildQuit(menu, ads, root);
        BuildLoadingCover(menu, root);
    }

    /// <summary>
    /// Builds the sliding title bar and parks it out of view. With its pivot on its top edge, a
    /// height of 96 and a position of 120, its lower edge rests 24 units above the top of the
    /// screen until the "in" clip brings it down.
    /// </summary>
    private static void BuildTopBar(MainMenu menu, Transform root)
    {
        var bar = UiFactory.Node(root, "top_bar", new Vector2(0, 0), new Vector2(0, 96), UiAnchor.Top);
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 96);
        bar.AnchoredPosition = new Vector2(0, 120);
        var strip = UiFactory.Panel(bar.Transform, "Strip", 10, UiTheme.Surface.WithAlpha(0.92f), UiTheme.RadiusMedium);
        strip.RaycastTarget = false;
        // The pivot moves to the left edge so that x = 40 is where the text begins. With a centred
        // pivot, half of the 400-unit label would reach left of that point.
        UiFactory.Label(strip.Transform, "Title", "GARAGE", new Vector2(40, 0), new Vector2(400, 60), UiTheme.FontHeading, TextAlign.Left, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Left).Rect!.Pivot = new Vector2(0, 0.5f);
        // This plain number is just the starting text. CoinLabel rewrites it on its first Update
        // with thousands separators, so 12500 becomes 12,500.
        var coins = UiFactory.Chip(strip.Transform, "Coins", Icons.MonetizationOn, Prefs.GetInt("coins").ToString(CultureInfo.InvariantCulture), new Vector2(-130, 0), 200, UiTheme.Gold, UiAnchor.Right);
        coins.GameObject.AddComponent(new CoinLabel { label = coins });

        var anim = bar.GameObject.AddComponent<UiAnimator>();
        // The two clips mirror each other between y = 120 (hidden) and y = 0 (shown). If the bar's
        // height or parked position changes, change both clips too, or the bar will jump when one
        // of them starts.
        anim.AddClip(new UiClip("In").Track(UiProperty.AnchoredPosition, "", UiKey.At(0, new Vector2(0, 120)), UiKey.At(0.35f, Vector2.Zero, Ease.OutCubic)), "in");
        anim.AddClip(new UiClip("Out").Track(UiProperty.AnchoredPosition, "", UiKey.At(0, Vector2.Zero), UiKey.At(0.25f, new Vector2(0, 120), Ease.InCubic)), "out");
        menu.top_bar = anim;
    }

    /// <summary>
    /// Builds the title, the main buttons and the progress card. This panel is left active, unlike
    /// the mode panel, the level lists and the loading cover, which are switched off as soon as
    /// they are wired. BuildSmallPopups needs the menu_panel field set here.
    /// </summary>
    private static void BuildMainPanel(MainMenu menu, Transform root)
    {
        var panel = UiFactory.Stretch(root, "menu_panel");
        menu.menu_panel = panel.GameObject;
        var t = panel.Transform;

        var logo = UiFactory.Image(t, "Logo", new Vector2(130, -150), new Vector2(150, 96), Color.White, 0, UiAnchor.TopLeft);
        logo.Picture = SceneArt.Logo();
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        var title = UiFactory.Label(t, "Title", "VELMORA", new Vector2(220, -140), new Vector2(620, 64), UiTheme.FontTitle + 14, TextAlign.Left, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.TopLeft);
        title.Rect!.Pivot = new Vector2(0, 0.5f);
        title.Shadow = true;
        var sub = UiFactory.Label(t, "Subtitle", "A parking game for careful drivers", new Vector2(224, -190), new Vector2(620, 36), UiTheme.FontBody, TextAlign.Left, UiTheme.Accent, anchor: UiAnchor.TopLeft);
        sub.Rect!.Pivot = new Vector2(0, 0.5f);

        var coins = UiFactory.Chip(t, "Coins", Icons.MonetizationOn, Prefs.GetInt("coins").ToString(CultureInfo.InvariantCulture), new Vector2(-120, -140), 200, UiTheme.Gold, UiAnchor.TopRight);
        coins.GameObject.AddComponent(new CoinLabel { label = coins });

        var card = UiFactory.Panel(t, "Card", new Vector2(300, -70), new Vector2(460, 440), UiAnchor.Left);
        var c = card.Transform;
        // The string is the command that menu.Buttons receives, separate from the object name
        // passed to the factory even where the two are spelled alike. Renaming one does not rename
        // the other.
        UiFactory.PrimaryButton(c, "play", "PLAY", new Vector2(0, 135), new Vector2(380, 96), Icons.PlayArrow).Bind(() => menu.Buttons("play"));
        UiFactory.Button(c, "custom", "GARAGE", new Vector2(0, 30), new Vector2(380, 72), UiButtonStyle.Secondary, Icons.DirectionsCar).Bind(menu.garage_open);
        UiFactory.Button(c, "free", "FREE COINS", new Vector2(0, -58), new Vector2(380, 72), UiButtonStyle.Neutral, Icons.CardGiftcard).Bind(() => menu.Buttons("free"));
        // Comes to -142. The 76-unit icons then end at -180, 40 units above the card's lower edge
        // at -220. Their centres are 90 apart, which leaves gaps of 14.
        var row = -150f + 8;
        UiFactory.IconButton(c, "setting", Icons.Settings, new Vector2(-135, row), 76).Bind(() => menu.Buttons("setting"));
        UiFactory.IconButton(c, "about", Icons.Info, new Vector2(-45, row), 76).Bind(() => menu.Buttons("about"));
        UiFactory.IconButton(c, "rates", Icons.Star, new Vector2(45, row), 76).Bind(() => menu.Buttons("rates"));
        UiFactory.IconButton(c, "more", Icons.VideogameAsset, new Vector2(135, row), 76).Bind(() => menu.Buttons("more"));
        BuildProgressCard(t);
        UiFactory.Button(t, "quit", "QUIT", new Vector2(-120, 60), new Vector2(180, 60), UiButtonStyle.Ghost, Icons.ExitToApp, UiAnchor.BottomRight).Bind(() => menu.Buttons("quit"));
        UiFactory.Label(t, "Hint", "Esc: back   F11: full screen", new Vector2(24, 30), new Vector2(400, 30), UiTheme.FontCaption, TextAlign.Left, UiTheme.TextMuted, anchor: UiAnchor.BottomLeft).Rect!.Pivot = new Vector2(0, 0.5f);
    }

    /// <summary>The right side of the main menu: how far the player is in each mode.</summary>
    private static void BuildProgressCard(Transform t)
    {
        var card = UiFactory.Panel(t, "Progress", new Vector2(-330, -50), new Vector2(480, 400), UiAnchor.Right, UiTheme.Surface.WithAlpha(0.82f));
        var c = card.Transform;
        UiFactory.Label(c, "Title", "YOUR PROGRESS", new Vector2(0, -44), new Vector2(420, 44), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Top);
        // Runs parallel to ModeNames. Entry 0 is a filler that is not looked up, because the test
        // for i == 0 below settles the first mode before the key is read.
        string[] unlockKeys = ["", GameConstant.KEY_UNLOCK_MODE_2, GameConstant.KEY_UNLOCK_MODE_3, GameConstant.KEY_UNLOCK_MODE_4, GameConstant.KEY_UNLOCK_MODE_5];
        for (var i = 0; i < 5; i++)
        {
            // Rows step down by 60, from 95 for the first mode to -145 for the fifth. Each row has
            // its text 12 above y and its bar 16 below, so the last bar lies at -161, inside the
            // card's half height of 200.
            var y = 95 - i * 60f;
            var total = GameConstant.TOTAL_LEVELS[i];
            // Limits the saved count to the mode's range, so the text and the bar stay within
            // bounds. With a total of 20, a saved 23 shows as 20 and a saved -1 as 0.
            var done = Math.Clamp(Prefs.GetInt(GameConstant.KEY_LV[i]), 0, total);
            // A later mode counts as open when its saved flag is exactly 1. This affects just the
            // text and colours here; the locks on the mode cards are wired separately in
            // BuildModePanel.
            var open = i == 0 || Prefs.GetInt(unlockKeys[i]) == 1;
            UiFactory.Label(c, $"Mode{i + 1}", ModeNames[i], new Vector2(-110, y + 12), new Vector2(200, 30), UiTheme.FontBody, TextAlign.Left, open ? UiTheme.TextPrimary : UiTheme.TextDisabled, bold: true);
            var count = open ? $"{done} / {total}" : "locked";
            UiFactory.Label(c, $"Count{i + 1}", count, new Vector2(150, y + 12), new Vector2(120, 30), UiTheme.FontCaption, TextAlign.Right, open ? UiTheme.Accent : UiTheme.TextDisabled);
            var bar = UiFactory.ProgressBar(c, $"Bar{i + 1}", new Vector2(0, y - 16), new Vector2(420, 12));
            // The cast keeps the fraction. As whole numbers 7 / 20 would give 0 and the bar would
            // stay empty until the mode was finished, while with the cast it gives 0.35.
            bar.Value = done / (float)total;
        }
    }

    /// <summary>
    /// Makes a popup with a lock icon, a message and an OK button. The same close action goes to
    /// the popup and to OK, so both ways out behave alike. The caller must store the returned Root
    /// where the controllers can find it.
    /// </summary>
    private static UiPopup Notice(Transform root, string name, string title, string message, Action close)
    {
        var p = MenuWidgets.Popup(root, name, title, new Vector2(620, 340), close);
        UiFactory.Icon(p.Body.Transform, "Lock", Icons.Lock, new Vector2(0, 40), 64, UiTheme.Accent);
        var text = UiFactory.Label(p.Body.Transform, "Message", message, new Vector2(0, -40), new Vector2(540, 80), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        text.Wrap = true;
        UiFactory.Button(p.Body.Transform, "ok", "OK", new Vector2(0, -110), new Vector2(200, 60), UiButtonStyle.Secondary).Bind(close);
        return p;
    }

    /// <summary>
    /// Builds the five mode cards, the locks over modes 2 to 5, the promotion banner and the four
    /// notices about locked modes. pupGameMode sits on the panel itself and receives the cards,
    /// locks and notices, and the notice roots are also given to MainMenu.
    /// </summary>
    private static void BuildModePanel(MainMenu menu, ADS ads, Transform root)
    {
        var panel = UiFactory.Stretch(root, "mode_panel");
        menu.mode_panel = panel.GameObject;
        var modes = panel.GameObject.AddComponent<pupGameMode>();
        var t = panel.Transform;
        UiFactory.IconButton(t, "back", Icons.ArrowBack, new Vector2(70, -70), 72, UiButtonStyle.Neutral, UiAnchor.TopLeft).Bind(() => menu.Buttons("back"));
        UiFactory.Label(t, "Title", "CHOOSE A MODE", new Vector2(0, -HeaderY), new Vector2(700, 56), UiTheme.FontTitle, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Top).Shadow = true;

        var cards = new Button[5];
        var overlays = new GameObject[5];
        for (var i = 0; i < 5; i++)
        {
            // Declared inside the loop so that each click handler captures its own number. A
            // handler that captured i would see the loop's final value, 5, whichever card was
            // clicked.
            var mode = i + 1;
            // Centres the five cards: x runs -472, -236, 0, 236, 472. With cards 220 wide, the
            // step of 236 leaves a gap of 16.
            var x = (i - 2) * 236f;
            var card = UiFactory.Image(t, $"mode{mode}", new Vector2(x, 10), new Vector2(220, 330), Color.White, UiTheme.RadiusMedium);
            card.Picture = SceneArt.ModeCard(mode);
            card.Shadow = true;
            card.OutlineWidth = 2;
            card.OutlineColor = UiTheme.Stroke;
            var button = card.GameObject.AddComponent<Button>();
            button.TargetGraphic = card;
            // Classic can be chosen from the start. The other four cards begin disabled and are
            // handed to pupGameMode below as mode2 to mode5.
            button.Interactable = mode == 1;
            button.Bind(() => modes.chooseMode(mode));
            cards[i] = button;
            var caption = UiFactory.Panel(card.Transform, "Caption", new Vector2(0, 0), new Vector2(220, 110), UiAnchor.Bottom, UiTheme.Surface.WithAlpha(0.9f), UiTheme.RadiusMedium);
            // With the pivot on the lower edge, the caption grows upward from the bottom of the
            // card. It takes no raycasts, so a click on it still reaches the card's button.
            caption.Rect!.Pivot = new Vector2(0.5f, 0);
            caption.RaycastTarget = false;
            UiFactory.Label(caption.Transform, "Name", ModeNames[i], new Vector2(0, 26), new Vector2(200, 40), UiTheme.FontButton, TextAlign.Center, UiTheme.TextPrimary, bold: true);
            var blurb = UiFactory.Label(caption.Transform, "Blurb", ModeBlurbs[i], new Vector2(0, -20), new Vector2(196, 56), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted);
            blurb.Wrap = true;
            var chip = UiFactory.Panel(card.Transform, "Stars", new Vector2(0, -26), new Vector2(150, 36), UiAnchor.Top, UiTheme.Surface.WithAlpha(0.85f), UiTheme.RadiusSmall);
            chip.RaycastTarget = false;
            UiFactory.Icon(chip.Transform, "Icon", Icons.Star, new Vector2(-50, 0), 24, UiTheme.Gold);
            var count = UiFactory.Label(chip.Transform, "Count", "", new Vector2(16, 0), new Vector2(110, 30), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextPrimary, bold: true);
            chip.GameObject.AddComponent(new Menu.ModeStars { mode = mode, count = count });
            // Classic stops here without a lock, which leaves overlays[0] null. The assignments
            // after the loop read indexes 1 to 4.
            if (mode == 1) continue;

            var overlay = UiFactory.Image(card.Transform, "Lock", Vector2.Zero, new Vector2(220, 330), UiTheme.BackgroundDeep.WithAlpha(0.72f), UiTheme.RadiusMedium);
            var overlayButton = overlay.GameObject.AddComponent<Button>();
            overlayButton.TargetGraphic = overlay;
            // The overlay covers the whole card and has its own button, so a click on a locked
            // mode runs that mode's check and not chooseMode. Mode 1 has already left the loop, so
            // the last arm stands for mode 5.
            overlayButton.Bind(mode switch
            {
                2 => modes.share_check,
                3 => modes.mode_3_check,
                4 => modes.mode4_check,
                _ => modes.mode5_check,
            });
            var lockIcon = UiFactory.Image(overlay.Transform, "Icon", new Vector2(0, 40), new Vector2(64, 64), Color.White);
            lockIcon.Picture = SceneArt.LockIcon();
            lockIcon.RaycastTarget = false;
            var lockText = UiFactory.Label(overlay.Transform, "Requirement", LockTexts[i], new Vector2(0, -20), new Vector2(190, 60), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextPrimary, bold: true);
            lockText.Wrap = true;
            overlays[i] = overlay.GameObject;
        }
        // Mode n is at index n - 1 in both arrays. The field names are less regular: share_butn is
        // the lock over mode 2, next to mode3_btn_check and its fellows.
        modes.mode2 = cards[1];
        modes.mode3 = cards[2];
        modes.mode4 = cards[3];
        modes.mode5 = cards[4];
        modes.share_butn = overlays[1];
        modes.mode3_btn_check = overlays[2];
        modes.mode4_btn_check = overlays[3];
        modes.mode5_btn_check = overlays[4];

        // The mode panel's promotion banner.
        var adBg = UiFactory.Panel(t, "ad_bg", new Vector2(0, 70), new Vector2(560, 96), UiAnchor.Bottom, UiTheme.SurfaceRaised, UiTheme.RadiusMedium);
        ads.ad_bg = adBg;
        var banner = UiFactory.Image(adBg.Transform, "main_ad_image_mode", new Vector2(8, 0), new Vector2(230, 84), Color.White, UiTheme.RadiusSmall, UiAnchor.Left);
        banner.Rect!.Pivot = new Vector2(0, 0.5f);
        ads.main_ad_image_mode = banner;
        banner.Picture = ads.ad_sprites_mode[0];
        UiFactory.Label(adBg.Transform, "Promo", "More from Velmora Games", new Vector2(130, 12), new Vector2(300, 36), UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary, bold: true);
        UiFactory.Label(adBg.Transform, "Get", "Tap to see it in the store", new Vector2(130, -20), new Vector2(300, 30), UiTheme.FontCaption, TextAlign.Left, UiTheme.TextMuted);
        adBg.GameObject.AddComponent<Button>().Bind(ads.Play_links_mode);
        // The panel carries the button, so it has to receive raycasts. The decorative panels in
        // this menu switch them off for the opposite reason.
        adBg.RaycastTarget = true;

        // The message is empty because two labels take its place, at the same position and size.
        // Showing both would print one over the other, so pupGameMode is given both objects, as
        // share_complete and only_complete.
        var share = Notice(root, "share_panel", "MODERN MODE IS LOCKED", "", () => menu.Buttons("back"));
        var complete = UiFactory.Label(share.Body.Transform, "share_complete", "Modern is open: choose it again to play.", new Vector2(0, -40), new Vector2(540, 80), UiTheme.FontBody, TextAlign.Center, UiTheme.Success);
        var only = UiFactory.Label(share.Body.Transform, "only_complete", "Finish all 20 Classic levels to open Modern mode.", new Vector2(0, -40), new Vector2(540, 80), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        complete.Wrap = only.Wrap = true;
        menu.share_panel = modes.share_panel = share.Root;
        modes.share_complete = complete.GameObject;
        modes.only_complete = only.GameObject;
        var n3 = Notice(root, "mode_3_panel_notification", "MISSION MODE IS LOCKED", "Finish all 10 Modern levels to open Mission mode.", () => menu.Buttons("back"));
        var n4 = Notice(root, "mode_4_panel_notification", "TIME ATTACK IS LOCKED", "Finish all 10 Mission levels to open Time Attack.", () => menu.Buttons("back"));
        var n5 = Notice(root, "mode_5_panel_notification", "SNOW MODE IS LOCKED", "Finish all 10 Time Attack levels to open Snow mode.", () => menu.Buttons("back"));
        menu.mode_3_panel_notification = modes.mode_3_panel_notification = n3.Root;
        menu.mode_4_panel_notification = modes.mode_4_panel_notification = n4.Root;
        menu.mode_5_panel_notification = modes.mode_5_panel_notification = n5.Root;
        // Hidden once the wiring is done. BuildLevelLists still fetches the pupGameMode component
        // from it while it is inactive.
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one level list per mode, stored at index mode - 1, and the popup that offers the
    /// garage. Must run after BuildModePanel, as the finished array goes to the pupGameMode found
    /// on menu.mode_panel as well as to MainMenu.
    /// </summary>
    private static void BuildLevelLists(MainMenu menu, ADS ads, Transform root)
    {
        var lists = new GameObject?[5];
        for (var i = 0; i < 5; i++)
        {
            var mode = i + 1;
            var panel = UiFactory.Stretch(root, $"lstLevel{mode}");
            var lp = panel.GameObject.AddComponent<LevelPanel>();
            var t = panel.Transform;
            // The back button gets no action here and the header no text. Both are passed to
            // LevelPanel through its fields, unlike the arrows below, which are bound at once.
            lp.backButton = UiFactory.IconButton(t, "back", Icons.ArrowBack, new Vector2(70, -70), 72, UiButtonStyle.Neutral, UiAnchor.TopLeft);
            lp.headerText = UiFactory.Label(t, "Header", "", new Vector2(0, -HeaderY), new Vector2(700, 56), UiTheme.FontTitle, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Top);
            lp.headerText.Shadow = true;
            // The popup is created after this loop, so the handler looks up menu.pop_panel_levels
            // when it is clicked. Copying the field into a local here would capture it before it
            // was set.
            UiFactory.IconButton(t, "garage", Icons.DirectionsCar, new Vector2(-70, -70), 72, UiButtonStyle.Secondary, UiAnchor.TopRight).Bind(() => menu.pop_panel_levels?.SetActive(true));

            // A calm board under the tiles, so the lot behind does not show through the page.
            var board = UiFactory.Panel(t, "Board", new Vector2(0, -33), new Vector2(1000, 434), null, UiTheme.Background.WithAlpha(0.88f));
            board.RaycastTarget = false;
            // The buttons keep their places of the 1300×600 page; scaled so both rows sit between the header and the icons.
            var grid = UiFactory.Node(t, "levels", new Vector2(0, -61), new Vector2(1300, 600));
            // At 0.7 the 1300 by 600 page takes up 910 by 420 units, within the 1000-unit width of
            // the board, and a tile of 220 by 180 becomes 154 by 126. A new scale means checking
            // the board's size and both arrows again.
            grid.LocalScale = new Vector2(0.7f, 0.7f);
            lp.levels = grid.GameObject;
            lp.levelItem = LevelItem(mode);
            lp.btnBackward = UiFactory.IconButton(t, "btnBackward", Icons.ChevronLeft, new Vector2(60, -10), 80, UiButtonStyle.Neutral, UiAnchor.Left).Bind(lp.PreListLevel);
            lp.btnForward = UiFactory.IconButton(t, "btnForward", Icons.ChevronRight, new Vector2(-60, -10), 80, UiButtonStyle.Neutral, UiAnchor.Right).Bind(lp.NextListLevel);

            // The list's own pair always shows the two games, in the quit icons' look, so it never repeats a
            // picture of the promotion pair on the other side.
            lp.ad_sprites = [SceneArt.QuitIcons()[0], SceneArt.QuitIcons()[1]];
            // The slots are numbered from 1 in OpenInternalAds, while ad_sprites is indexed from
            // 0. No picture is set on this pair here; LevelPanel holds both the icons and the
            // sprites.
            lp.internal_ads_1 = PromoIcon(t, "internal_ads_1", new Vector2(70, 60), UiAnchor.BottomLeft, () => lp.OpenInternalAds(1));
            lp.internal_ads_2 = PromoIcon(t, "internal_ads_2", new Vector2(170, 60), UiAnchor.BottomLeft, () => lp.OpenInternalAds(2));
            // Numbers the icons in pairs across the modes: mode 2 gives 3 and 4, mode 5 gives 9
            // and 10. Mode 1 needs its own arm because its names are spelled differently. The
            // results match the ADS fields assigned in the switch further down.
            var (first, second) = mode switch
            {
                1 => ("main_ad_icon_levels_1", "main_ad_icon_levels_2"),
                _ => ($"man_ad_icon_level_{mode * 2 - 1}", $"man_ad_icon_level_{mode * 2}"),
            };
            var adIcon1 = PromoIcon(t, first, new Vector2(-170, 60), UiAnchor.BottomRight, ads.Play_links_levels_1);
            var adIcon2 = PromoIcon(t, second, new Vector2(-70, 60), UiAnchor.BottomRight, ads.Play_links_levels);
            adIcon1.Picture = ads.ad_sprite_setting[0];
            adIcon2.Picture = ads.ad_sprite_setting[2];
            // ADS has a separate field for each icon rather than an array, so the pair is stored
            // by mode. The default arm is mode 5. A pair put under the wrong mode would leave ADS
            // holding icons of another list.
            switch (mode)
            {
                case 1: ads.main_ad_icon_levels_1 = adIcon1; ads.main_ad_icon_levels_2 = adIcon2; break;
                case 2: ads.man_ad_icon_level_3 = adIcon1; ads.man_ad_icon_level_4 = adIcon2; break;
                case 3: ads.man_ad_icon_level_5 = adIcon1; ads.man_ad_icon_level_6 = adIcon2; break;
                case 4: ads.man_ad_icon_level_7 = adIcon1; ads.man_ad_icon_level_8 = adIcon2; break;
                default: ads.man_ad_icon_level_9 = adIcon1; ads.man_ad_icon_level_10 = adIcon2; break;
            }
            panel.GameObject.SetActive(false);
            lists[i] = panel.GameObject;
        }
        menu.lstLevel = lists;
        // The null-forgiving marks rely on BuildModePanel having run. If the order in Build were
        // swapped, this line would throw.
        menu.mode_panel!.GetComponent<pupGameMode>()!.lstLevel = lists;

        var pop = MenuWidgets.Popup(root, "pop_panel_levels", "CHANGE CAR?", new Vector2(600, 320), () => menu.Buttons("back"));
        MenuWidgets.Body(pop, "Visit the garage to pick, paint and tune the car for your next level.", 10, 90);
        UiFactory.PrimaryButton(pop.Body.Transform, "directshowoorm", "TO THE GARAGE", new Vector2(0, -100), new Vector2(320, 68), Icons.DirectionsCar).Bind(() => menu.Buttons("directshowoorm"));
        menu.pop_panel_levels = pop.Root;
    }

    /// <summary>
    /// Makes a framed, clickable 84-unit icon without a picture, which is left to the caller or to
    /// the component that receives it. Bind returns the button, which lets the same statement set
    /// its target graphic.
    /// </summary>
    private static Image PromoIcon(Transform parent, string name, Vector2 pos, Vector2 anchor, Action open)
    {
        var img = UiFactory.Image(parent, name, pos, new Vector2(84, 84), Color.White, UiTheme.RadiusMedium, anchor);
        img.Shadow = true;
        img.OutlineWidth = 2;
        img.OutlineColor = UiTheme.Stroke;
        img.GameObject.AddComponent<Button>().Bind(open).TargetGraphic = img;
        return img;
    }

    /// <summary>One level button: child 0 the number, child 1 the lock. Pivot at its left edge, as the list lays them out.</summary>
    private static Template LevelItem(int mode) => new($"levelItem{mode}", parent =>
    {
        // One template is made per mode because the caption below depends on it. The number, stars
        // and best time start empty or hidden, since the builder does not know which level a tile
        // will stand for.
        var img = UiFactory.Image(parent!, "levelItem", Vector2.Zero, new Vector2(220, 180), Color.White, UiTheme.RadiusLarge);
        img.Rect!.Pivot = new Vector2(0, 0.5f);
        img.Color = UiTheme.SurfaceHigh;
        img.GradientBottom = UiTheme.Surface;
        img.Shadow = true;
        img.OutlineWidth = 2;
        img.OutlineColor = UiTheme.Stroke;
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // A locked tile stays solid: its opaque lock face hides the number, nothing of the lot shows through.
        button.Colors = button.Colors with { Disabled = Color.White };
        // The number has to be created first and the lock second, because tiles are read by child
        // index. Add new children after these two.
        var number = UiFactory.Label(img.Transform, "Number", "", new Vector2(0, 6), new Vector2(200, 110), UiTheme.FontDisplay, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        number.Shadow = true;
        var lockCover = UiFactory.Image(img.Transform, "Lock", Vector2.Zero, new Vector2(220, 180), UiTheme.LockedDeep, UiTheme.RadiusLarge);
        lockCover.GradientBottom = UiTheme.Surface;
        // The cover leaves clicks to the tile's own button, so whether a locked tile responds
        // depends on that button's Interactable state and not on the cover.
        lockCover.RaycastTarget = false;
        var lockIcon = UiFactory.Image(lockCover.Transform, "Icon", new Vector2(0, 0), new Vector2(64, 64), Color.White);
        lockIcon.Picture = SceneArt.LockIcon();
        lockIcon.RaycastTarget = false;
        UiFactory.Label(img.Transform, "Mode", ModeNames[mode - 1], new Vector2(0, 22), new Vector2(200, 28), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted, anchor: UiAnchor.Bottom);
        // A finished level's best: its stars along the top, its best time against the par along the bottom.
        var stars = UiFactory.Icon(img.Transform, "Stars", Icons.Star, new Vector2(0, -24), 30, UiTheme.Gold, UiAnchor.Top);
        // The icon is made as a 30-unit square, too narrow for several stars side by side, so its
        // box is widened to 200. The pattern skips this step if the icon has no Rect.
        if (stars.Rect is { } starsRect) starsRect.SizeDelta = new Vector2(200, 34);
        stars.GameObject.SetActive(false);
        // Takes the same place as the mode caption, 22 units above the lower edge. It starts
        // hidden so that a tile without a result shows the caption alone.
        var best = UiFactory.Label(img.Transform, "Best", "", new Vector2(0, 22), new Vector2(210, 28), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextPrimary, anchor: UiAnchor.Bottom);
        best.GameObject.SetActive(false);
        return img.GameObject;
    });

    private static void BuildSettings(MainMenu menu, ADS ads, Transform root)
    {
        // The third argument is a function that returns a click action. It ignores what it is
        // given, so whatever asks for an action here gets the same one: back to the menu.
        var (panel, s, c) = SettingsPanel.Build(root, "back", _ => () => menu.Buttons("back"));
        menu.setting_panel = panel;
        // Lowered a little in the menu, whose top banner would otherwise touch the card's top edge.
        c.GameObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, -30);
        // The click goes to the settings component while the picture is held by ADS, so a change
        // to this promotion has to be made in both places.
        var promo = UiFactory.Image(c, "main_ad_image_settings", new Vector2(-60, 60), new Vector2(84, 84), Color.White, UiTheme.RadiusMedium, UiAnchor.BottomRight);
        promo.GameObject.AddComponent<Button>().Bind(s.OpenAdSetting).TargetGraphic = promo;
        ads.main_ad_image_settings = promo;
        promo.Picture = ads.ad_sprite_setting[0];
    }

    /// <summary>
    /// Stores the about and free coins panels in MainMenu. SignInPanel is given menu_panel, so this
    /// has to run after BuildMainPanel; its result is not kept here.
    /// </summary>
    private static void BuildSmallPopups(MainMenu menu, Transform root)
    {
        menu.about_us_panel = AboutPanel.Build(menu, root);
        menu.free_coins_panel = FreeCoinsPanel.Build(menu, root);
        SignInPanel.Build(menu.menu_panel!, root);
    }

    /// <summary>
    /// Builds the question shown before leaving. The popup gets null as its close action, unlike
    /// the other popups built in this class, and the answer goes to menu.Buttons as "yes" or "no".
    /// </summary>
    private static void BuildQuit(MainMenu menu, ADS ads, Transform root)
    {
        var quit = MenuWidgets.Popup(root, "quit_panel", "LEAVE VELMORA?", new Vector2(640, 420), null);
        var b = quit.Body.Transform;
        var promo = UiFactory.Image(b, "main_ad_image_quit", new Vector2(0, 40), new Vector2(140, 140), Color.White, UiTheme.RadiusLarge);
        promo.Shadow = true;
        promo.GameObject.AddComponent<Button>().Bind(ads.Play_links_quit).TargetGraphic = promo;
        ads.main_ad_image_quit = promo;
        promo.Picture = ads.ad_sprites_quit[0];
        UiFactory.Label(b, "Promo", "Try our other games", new Vector2(0, -50), new Vector2(400, 30), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted);
        UiFactory.Button(b, "yes", "QUIT", new Vector2(-120, -120), new Vector2(200, 64), UiButtonStyle.Danger).Bind(() => menu.Buttons("yes"));
        UiFactory.Button(b, "no", "STAY", new Vector2(120, -120), new Vector2(200, 64), UiButtonStyle.Secondary).Bind(() => menu.Buttons("no"));
        menu.quit_panel = quit.Root;
    }

    /// <summary>
    /// Builds the cover for the wait while a level loads. It is made in advance and left inactive,
    /// so showing it takes no more than switching on menu.loading.
    /// </summary>
    private static void BuildLoadingCover(MainMenu menu, Transform root)
    {
        var cover = UiFactory.Stretch(root, "loading");
        UiFactory.Backdrop(cover.Transform, "Shade", UiTheme.BackgroundDeep.WithAlpha(0.94f));
        UiFactory.Icon(cover.Transform, "Icon", Icons.LocalParking, new Vector2(0, 50), 96, UiTheme.Accent);
        UiFactory.Label(cover.Transform, "Text", "Loading level…", new Vector2(0, -40), new Vector2(600, 60), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        menu.loading = cover.GameObject;
        cover.GameObject.SetActive(false);
    }
}

/// <summary>Keeps a coin label equal to the saved balance.</summary>
public sealed class CoinLabel : Behaviour
{
    public Text? label;
    /// <summary>
    /// Starts at a value no real balance is expected to have, so the first Update writes the text
    /// even when the player has 0 coins.
    /// </summary>
    private int shown = int.MinValue;

    /// <summary>
    /// Compares the saved balance with the last one shown on every update, so code that changes the
    /// coins need not know about the labels. The text is rebuilt just when the number differs.
    /// </summary>
    protected override void Update()
    {
        var coins = Prefs.GetInt("coins");
        // While label is null, shown keeps its old value, so the balance is written on the first
        // update after a label is set.
        if (coins == shown || label is null) return;
        shown = coins;
        // The invariant culture gives the same grouping on every system: 12500 reads 12,500
        // whatever the player's regional settings.
        label.Value = coins.ToString("N0", CultureInfo.InvariantCulture);
    }
}
