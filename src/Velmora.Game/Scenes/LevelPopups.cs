using System.Numerics;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// The end-of-level screens of a level scene: the congratulation banner, the completion and failure popups, the
/// stage banner, the car-reward panel, the revive offer, the rating question, the announcements of a newly opened
/// mode and the full-screen promotion after the last level. Drawn over the HUD; scripts show them with SetActive.
/// The scene's promotion component fills the promoted pictures.
/// </summary>
internal static class LevelPopups
{
    private static readonly string[] Cheers = ["WELL PARKED!", "PERFECT!", "GREAT DRIVING!", "SPOT ON!", "EXCELLENT!"];

    public static void Build(Gmanager gm)
    {
        var canvas = UiFactory.Canvas("OutcomeCanvas", sortOrder: 10);
        var root = canvas.Transform;
        gm.extra_panel = Congratulation(root);
        gm.next_panel = StageBanner(root);
        gm.level_complete = Complete(root);
        gm.level_fail = Fail(gm, root);
        ClearOfPromotion.Keep(gm.level_complete, canvas);
        ClearOfPromotion.Keep(gm.level_fail, canvas);
        gm.car_rewarded_panel = CarReward(gm, root);
        gm.revive_panel = Revive(gm, root);
        gm.rate_us_panel = Rating(root);
        var announce = new GameObject("pupOpenMode").AddComponent<pupOpenMode>();
        gm.switch_mode = ModeOpened(root, announce, 2, announce.next_mode_2);
        gm.mode3_switch_panel = ModeOpened(root, announce, 3, announce.next_mode_3);
        gm.mode4_switch_panel = ModeOpened(root, announce, 4, announce.next_mode_4);
        gm.mode5_switch_panel = ModeOpened(root, announce, 5, announce.next_mode_5);
        // The announcements wait for the last level; their art is drawn off the main thread meanwhile.
        var mode = MainMenu.current_mode;
        if (mode is >= 1 and <= 4 && MainMenu.currentlevel >= GameConstant.TOTAL_LEVELS[mode - 1]) _ = Task.Run(() => SceneArt.ModeCard(mode + 1));
        var ads = new GameObject("ADS").AddComponent<ADS>();
        ads.ad_sprites_quit = SceneArt.QuitIcons();
        ads.ad_sprites_mode = SceneArt.ModeBanners();
        gm.static_game_ad = Promotion(gm, ads, root);
        PauseBanner(gm, ads);
        PromotionBanners.Build(gm, ads);
        var popUp = PopUpPanel(gm, root);
        var (animated, tempx) = AnimatedButtons(gm, root);
        gm.loading_panel = LoadingCover();
        LevelBackKey.Build(gm, popUp, animated, tempx);
    }

    /// <summary>A plain notice whose close completes the level ("popclose"); the lot's scripts may open it at a finish.</summary>
    private static GameObject PopUpPanel(Gmanager gm, Transform root)
    {
        var p = MenuWidgets.Popup(root, "pop_up_panel", "PARKED!", new Vector2(600, 320), () => gm.buttons_func("popclose"));
        UiFactory.Icon(p.Body.Transform, "Icon", Icons.LocalParking, new Vector2(0, 50), 64, UiTheme.Success);
        UiFactory.PrimaryButton(p.Body.Transform, "popclose", "CONTINUE", new Vector2(0, -80), new Vector2(300, 70), Icons.ArrowForward).Bind(() => gm.buttons_func("popclose"));
        p.Root.SetActive(false);
        return p.Root;
    }

    /// <summary>
    /// Quick buttons that spring in over a paused game, with their dimmer <c>tempx</c>; the back key closes both and
    /// resumes. The lot's scripts may open them over a pause.
    /// </summary>
    private static (GameObject Panel, GameObject Dimmer) AnimatedButtons(Gmanager gm, Transform root)
    {
        var dimmer = UiFactory.Backdrop(root, "tempx", UiTheme.Dim).GameObject;
        var panel = UiFactory.Node(root, "animted_butns_panel", new Vector2(0, -260), new Vector2(560, 110));
        var t = panel.Transform;
        UiFactory.IconButton(t, "quick_resume", Icons.PlayArrow, new Vector2(-180, 0), 88, UiButtonStyle.Primary).Bind(() => gm.buttons_func("resume"));
        UiFactory.IconButton(t, "quick_levels", Icons.List, new Vector2(0, 0), 88, UiButtonStyle.Neutral).Bind(() => gm.buttons_func("levelselection"));
        UiFactory.IconButton(t, "quick_home", Icons.Home, new Vector2(180, 0), 88, UiButtonStyle.Neutral).Bind(() => gm.buttons_func("home"));
        var anim = panel.GameObject.AddComponent<UiAnimator>();
        // The pause stops game time; the buttons move on real time.
        anim.UnscaledTime = true;
        anim.AddClip(new UiClip("In", 0.35f).Track(UiProperty.Scale, "", UiKey.At(0f, new Vector2(0.6f, 0.6f)), UiKey.At(0.35f, Vector2.One, Ease.OutBack)), "in");
        panel.GameObject.AddComponent(new TriggerOnEnable { animator = anim, trigger = "in" });
        dimmer.SetActive(false);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, dimmer);
    }

    /// <summary>The cover over the level's last frame while the next scene loads; over every other canvas.</summary>
    private static GameObject LoadingCover()
    {
        var canvas = UiFactory.Canvas("LoadingCanvas", sortOrder: 40);
        var cover = UiFactory.Stretch(canvas.Transform, "loading_panel");
        UiFactory.Backdrop(cover.Transform, "Shade", UiTheme.BackgroundDeep.WithAlpha(0.94f));
        UiFactory.Icon(cover.Transform, "Icon", Icons.LocalParking, new Vector2(0, 50), 96, UiTheme.Accent);
        UiFactory.Label(cover.Transform, "Text", "Loading…", new Vector2(0, -40), new Vector2(600, 60), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    /// <summary>Child 0 is the banner, its child 0 the five messages: the level manager shows one of them.</summary>
    private static GameObject Congratulation(Transform root)
    {
        var panel = UiFactory.Stretch(root, "extra_panel");
        var banner = UiFactory.Node(panel.Transform, "Banner", new Vector2(0, 120), new Vector2(720, 120));
        var messages = UiFactory.Stretch(banner.Transform, "Messages");
        var bg = banner.GameObject.AddComponent<Image>();
        bg.Color = UiTheme.Surface.WithAlpha(0.92f);
        bg.CornerRadius = UiTheme.RadiusLarge;
        bg.OutlineWidth = 3;
        bg.OutlineColor = UiTheme.Gold;
        bg.RaycastTarget = false;
        foreach (var cheer in Cheers)
        {
            var t = UiFactory.Label(messages.Transform, cheer, cheer, UiTheme.FontTitle, TextAlign.Center, UiTheme.Gold, bold: true);
            t.Shadow = true;
            t.GameObject.SetActive(false);
        }
        UiFactory.Icon(banner.Transform, "Trophy", Icons.EmojiEvents, new Vector2(0, 78), 56, UiTheme.Gold);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static GameObject StageBanner(Transform root)
    {
        var banner = UiFactory.Panel(root, "next_panel", new Vector2(0, 160), new Vector2(560, 96), color: UiTheme.Surface.WithAlpha(0.9f));
        banner.RaycastTarget = false;
        UiFactory.Icon(banner.Transform, "Icon", Icons.Check, new Vector2(-220, 0), 48, UiTheme.Success);
        UiFactory.Label(banner.Transform, "Label", "STAGE CLEARED", new Vector2(30, 0), new Vector2(420, 60), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }

    private static GameObject Complete(Transform root)
    {
        var p = MenuWidgets.Popup(root, "level_complete", "LEVEL COMPLETE", new Vector2(760, 640), null);
        var s = p.Root.AddComponent<pupComplete>();
        var b = p.Body.Transform;
        for (var i = 0; i < 3; i++) UiFactory.Icon(b, $"Star{i}", Icons.Star, new Vector2(-80 + i * 80, 162 + (i == 1 ? 14 : 0)), i == 1 ? 76 : 60, UiTheme.Gold);
        // Why the stars are what they are: the stand in the bay, the entry, the free hit, the time.
        var why = UiFactory.Label(b, "StarsWhy", "", new Vector2(0, 114), new Vector2(700, 28), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted);
        b.GameObject.AddComponent(new StarLine { why = why });
        UiFactory.Button(b, "view_replay", "REPLAY", new Vector2(-250, 162), new Vector2(170, 52), UiButtonStyle.Neutral, Icons.Videocam)
            .Bind(() => ShowReplay(p.Root, ReplayCamera.Follow, whole: true));
        UiFactory.Label(b, "Reward", $"+{Gmanager.CompletionCoins} coins", new Vector2(0, 74), new Vector2(400, 40), UiTheme.FontHeading, TextAlign.Center, UiTheme.Success, bold: true);
        s.total_coins = UiFactory.Chip(b, "total_coins", Icons.MonetizationOn, "0", new Vector2(0, 24), 220, UiTheme.Gold);
        s.btnNext = UiFactory.PrimaryButton(b, "next", "NEXT LEVEL", new Vector2(0, -54), new Vector2(440, 76), Icons.SkipNext).Bind(s.next);
        s.btnDouble = UiFactory.Button(b, "doubleCoin", "DOUBLE COINS", new Vector2(0, -140), new Vector2(440, 64), UiButtonStyle.Secondary, Icons.OndemandVideo).Bind(s.doubleCoin);
        s.btnRestart = UiFactory.Button(b, "restart", "RESTART", new Vector2(-112, -222), new Vector2(216, 60), UiButtonStyle.Neutral, Icons.Replay).Bind(s.restart);
        s.btnHome = UiFactory.Button(b, "garage", "GARAGE", new Vector2(112, -222), new Vector2(216, 60), UiButtonStyle.Neutral, Icons.Garage).Bind(s.home);
        return p.Root;
    }

    /// <summary>The failure popup; on the levels that offer a skip, the skip shares the first row with the restart.</summary>
    private static GameObject Fail(Gmanager gm, Transform root)
    {
        var p = MenuWidgets.Popup(root, "level_fail", "LEVEL FAILED", new Vector2(700, 440), null);
        var s = p.Root.AddComponent<pupFail>();
        var b = p.Body.Transform;
        UiFactory.Icon(b, "Icon", Icons.Warning, new Vector2(0, 120), 72, UiTheme.Danger);
        // The last five seconds at half speed from the side, the contact marked: what happened, seen square on.
        UiFactory.Button(b, "replay", "REPLAY", new Vector2(230, 120), new Vector2(170, 52), UiButtonStyle.Neutral, Icons.Videocam)
            .Bind(() => ShowReplay(p.Root, ReplayCamera.Side, whole: false));
        s.message = UiFactory.Label(b, "Message", pupFail.Wording(FailureKind.Contact), new Vector2(0, 52), new Vector2(560, 40), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        var skip = Gmanager.skip_offered(MainMenu.current_mode, MainMenu.currentlevel);
        s.btnRestart = skip
            ? UiFactory.PrimaryButton(b, "restart", "RESTART", new Vector2(-112, -30), new Vector2(216, 76), Icons.Replay).Bind(s.restart)
            : UiFactory.PrimaryButton(b, "restart", "RESTART", new Vector2(0, -30), new Vector2(420, 76), Icons.Replay).Bind(s.restart);
        if (skip) UiFactory.Button(b, "rewarded_skip_now", "SKIP LEVEL", new Vector2(112, -30), new Vector2(216, 76), UiButtonStyle.Secondary, Icons.OndemandVideo).Bind(gm.rewarded_skip_now);
        s.btnHome = UiFactory.Button(b, "home", "HOME", new Vector2(-110, -120), new Vector2(200, 60), UiButtonStyle.Neutral, Icons.Home).Bind(s.mainMenu);
        s.btnGarage = UiFactory.Button(b, "garage", "GARAGE", new Vector2(110, -120), new Vector2(200, 60), UiButtonStyle.Neutral, Icons.Garage).Bind(s.garage);
        return p.Root;
    }

    /// <summary>Opens the replay of the attempt over the popup, which comes back when it closes.</summary>
    private static void ShowReplay(GameObject popup, ReplayCamera camera, bool whole)
    {
        if (AttemptRecorder.Current is not { } recorder) return;
        var run = recorder.Recording;
        var end = (whole ? run.FinishSeconds : run.FailSeconds) is > 0 and var t ? t + 0.6f : run.Duration;
        var start = whole ? 0f : end - 5.6f;
        ReplayView.Show(run, start, end, whole ? 1f : 0.5f, camera, popup, col.cl?.GameObject);
    }

    private static GameObject CarReward(Gmanager gm, Transform root)
    {
        var p = MenuWidgets.Popup(root, "car_rewarded_panel", "NEW CAR UNLOCKED", new Vector2(680, 420), gm.for_car_level10_close);
        var b = p.Body.Transform;
        UiFactory.Icon(b, "Icon", Icons.Garage, new Vector2(0, 100), 72, UiTheme.Gold);
        UiFactory.Label(b, "Message", "A new car is waiting for you in the garage.", new Vector2(0, 30), new Vector2(560, 40), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        UiFactory.PrimaryButton(b, "get", "SEE IT NOW", new Vector2(0, -60), new Vector2(360, 72), Icons.Garage).Bind(gm.for_car_level10_get);
        UiFactory.Button(b, "later", "LATER", new Vector2(0, -140), new Vector2(240, 56), UiButtonStyle.Neutral).Bind(gm.for_car_level10_close);
        return p.Root;
    }

    private static GameObject Revive(Gmanager gm, Transform root)
    {
        var p = MenuWidgets.Popup(root, "revive_panel", "SECOND CHANCE", new Vector2(680, 520), gm.revive_decline);
        var b = p.Body.Transform;
        var halo = UiFactory.Image(b, "Halo", new Vector2(0, 118), new Vector2(112, 112), UiTheme.Danger.WithAlpha(0.18f), 56);
        halo.RaycastTarget = false;
        UiFactory.Icon(halo.Transform, "Icon", Icons.Favorite, Vector2.Zero, 64, UiTheme.Danger);
        var text = UiFactory.Label(b, "Message", "Watch a short video and carry on from the last checkpoint you passed.", new Vector2(0, 12), new Vector2(560, 64), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        text.Wrap = true;
        UiFactory.PrimaryButton(b, "revive", "REVIVE", new Vector2(0, -76), new Vector2(400, 76), Icons.OndemandVideo).Bind(gm.Reset_car_reward);
        UiFactory.Button(b, "no_thanks", "NO THANKS", new Vector2(0, -158), new Vector2(260, 56), UiButtonStyle.Neutral).Bind(gm.revive_decline);
        p.Root.SetActive(false);
        return p.Root;
    }

    /// <summary>The question at the first finish of Classic level 5: either answer completes the level.</summary>
    private static GameObject Rating(Transform root)
    {
        var p = MenuWidgets.Popup(root, "rate_us_panel", "ENJOYING VELMORA?", new Vector2(680, 500), null);
        var s = p.Root.AddComponent<pupRate>();
        var b = p.Body.Transform;
        for (var i = 0; i < 5; i++)
        {
            var lift = i is 1 or 3 ? 8 : i == 2 ? 14 : 0;
            UiFactory.Icon(b, $"Star{i}", Icons.Star, new Vector2((i - 2) * 72, 116 + lift), i == 2 ? 68 : 56, UiTheme.Gold);
        }
        var text = UiFactory.Label(b, "Message", "Nicely parked! If you like the game, a quick rating helps us a lot.", new Vector2(0, 34), new Vector2(560, 64), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        text.Wrap = true;
        UiFactory.PrimaryButton(b, "rate", "RATE", new Vector2(0, -56), new Vector2(400, 76), Icons.Star).Bind(s.onRatePositive);
        UiFactory.Button(b, "not_now", "NOT NOW", new Vector2(0, -138), new Vector2(260, 56), UiButtonStyle.Neutral).Bind(s.onRateNegative);
        return p.Root;
    }

    /// <summary>
    /// The announcement shown once after the last level of the mode before <paramref name="mode"/>, with that mode's
    /// card from the mode screen. Continuing marks it seen and goes on; the corner close marks it seen and opens the
    /// menu at once.
    /// </summary>
    private static GameObject ModeOpened(Transform root, pupOpenMode script, int mode, Action next)
    {
        var p = MenuWidgets.Popup(root, $"mode{mode}_open", $"{LevelPanel.HeaderFor(mode)} UNLOCKED!", new Vector2(760, 580), () => script.cancel(mode - 1));
        var b = p.Body.Transform;
        var card = UiFactory.Image(b, "Card", new Vector2(0, 100), new Vector2(360, 220), Color.White, UiTheme.RadiusMedium);
        card.OutlineWidth = 2;
        card.OutlineColor = UiTheme.Gold;
        card.Shadow = true;
        card.ShadowSoftness = 24;
        card.RaycastTarget = false;
        p.Root.AddComponent(new ModeCardPicture { image = card, mode = mode });
        var badge = UiFactory.Image(card.Transform, "Badge", new Vector2(-14, -14), new Vector2(60, 60), UiTheme.Gold, 30, UiAnchor.TopRight);
        badge.RaycastTarget = false;
        UiFactory.Icon(badge.Transform, "Icon", Icons.LockOpen, Vector2.Zero, 36, UiTheme.BackgroundDeep);
        var text = UiFactory.Label(b, "Message", $"Every {ModeWord(mode - 1)} level is parked. Pick {ModeWord(mode)} on the mode screen to play it.", new Vector2(0, -52), new Vector2(620, 64), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        text.Wrap = true;
        UiFactory.PrimaryButton(b, $"next_mode_{mode}", "CONTINUE", new Vector2(0, -136), new Vector2(400, 76), Icons.ArrowForward).Bind(next);
        return p.Root;
    }

    /// <summary>A level as the player names it, e.g. "Snow level 2".</summary>
    public static string ShortName(int mode, int level) => $"{ModeWord(mode)} level {level}";

    private static string ModeWord(int mode) => mode switch
    {
        1 => "Classic",
        2 => "Modern",
        3 => "Mission",
        4 => "Time Attack",
        _ => "Snow",
    };

    /// <summary>
    /// The full-screen promotion after the game's last level: one promoted picture, a way to the store and a close
    /// button that the promotion component moves to the corner away from the picture's art.
    /// </summary>
    private static GameObject Promotion(Gmanager gm, ADS ads, Transform root)
    {
        var panel = UiFactory.Stretch(root, "static_game_ad");
        var t = panel.Transform;
        var shade = UiFactory.Backdrop(t, "Shade", UiTheme.BackgroundDeep.WithAlpha(0.96f));
        shade.RaycastTarget = true;
        var glow = UiFactory.Image(t, "Glow", new Vector2(-250, 10), new Vector2(470, 470), UiTheme.Accent.WithAlpha(0.12f), 235);
        glow.RaycastTarget = false;
        var art = UiFactory.Image(t, "static_ad_image_base", new Vector2(-250, 10), new Vector2(400, 400), Color.White, UiTheme.RadiusLarge);
        art.Picture = ads.ad_sprites_quit[0];
        art.Shadow = true;
        art.ShadowSoftness = 30;
        art.GameObject.AddComponent<Button>().Bind(() => Follow(gm, ads)).TargetGraphic = art;
        ads.static_ad_image_base = art;

        UiFactory.Label(t, "Cheer", "YOU PARKED THEM ALL!", new Vector2(230, 150), new Vector2(520, 60), UiTheme.FontTitle, TextAlign.Left, UiTheme.Gold, bold: true).Shadow = true;
        var body = UiFactory.Label(t, "Body", "Every lot is done. Our other driving games have plenty more to park in.", new Vector2(230, 66), new Vector2(520, 80), UiTheme.FontBody, TextAlign.Left, UiTheme.TextMuted);
        body.Wrap = true;
        UiFactory.PrimaryButton(t, "ad_game_link", "PLAY NOW", new Vector2(150, -40), new Vector2(360, 80), Icons.PlayArrow).Bind(() => Follow(gm, ads));
        UiFactory.Button(t, "ad_game_close", "MAYBE LATER", new Vector2(150, -134), new Vector2(360, 60), UiButtonStyle.Neutral).Bind(gm.ad_game_close);

        // A clear hit box with the round button inside: flush in its corner, the button still sits clear of the edge.
        var corner = UiFactory.Image(t, "cross_btn", Vector2.Zero, new Vector2(104, 104), Color.Clear, 0, UiAnchor.TopRight);
        corner.Rect!.Pivot = new Vector2(1, 1);
        var cross = corner.GameObject.AddComponent<Button>();
        cross.TargetGraphic = corner;
        cross.Bind(gm.ad_game_close);
        var disc = UiFactory.IconButton(corner.Transform, "Close", Icons.Close, Vector2.Zero, 60, UiButtonStyle.Neutral);
        disc.Bind(gm.ad_game_close);
        ads.cross_btn = cross;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static void Follow(Gmanager gm, ADS ads)
    {
        ads.Play_links_static_ad();
        gm.ad_game_link();
    }

    /// <summary>A promoted banner under the pause popup's buttons, filled each time the popup opens.</summary>
    private static void PauseBanner(Gmanager gm, ADS ads)
    {
        if (gm.pause_panel?.Transform.FindDeep("Card") is not { } card) return;
        var bg = UiFactory.Panel(card, "pause_ad_bg", new Vector2(0, -104), new Vector2(560, 88), UiAnchor.Bottom, UiTheme.SurfaceRaised, UiTheme.RadiusMedium);
        bg.Rect!.Pivot = new Vector2(0.5f, 0);
        bg.GameObject.AddComponent<Button>().Bind(() => PopupOf(gm)?.clickInternalAds()).TargetGraphic = bg;
        var banner = UiFactory.Image(bg.Transform, "pause_base_image", new Vector2(8, 0), new Vector2(200, 72), Color.White, UiTheme.RadiusSmall, UiAnchor.Left);
        banner.Rect!.Pivot = new Vector2(0, 0.5f);
        banner.Picture = ads.ad_sprites_mode[0];
        banner.RaycastTarget = false;
        UiFactory.Label(bg.Transform, "Promo", "More from Velmora Games", new Vector2(120, 12), new Vector2(300, 32), UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary, bold: true).RaycastTarget = false;
        UiFactory.Label(bg.Transform, "Get", "Tap to see it in the store", new Vector2(120, -18), new Vector2(300, 28), UiTheme.FontCaption, TextAlign.Left, UiTheme.TextMuted).RaycastTarget = false;
        ads.pause_base_image = banner;
        ads.pause_ad_bg = bg;
    }

    private static pupPause? PopupOf(Gmanager gm) => gm.pause_panel?.GetComponent<pupPause>();
}

/// <summary>
/// Keeps an end-of-level popup's card clear of the medium rectangle the ad manager shows at the bottom left after
/// an interstitial: the card moves right as far as the screen allows, and shrinks where even that is not enough
/// (narrow screens). It goes back to the centre when the rectangle goes.
/// </summary>
public sealed class ClearOfPromotion : Behaviour
{
    /// <summary>Gap kept between the rectangle and the card, and between the card and the right edge, in reference units.</summary>
    private const float Gap = 16f;

    public UiRect? card;
    public Canvas? canvas;

    private Vector2 home;
    private bool moved;

    public static void Keep(GameObject popup, Canvas canvas)
    {
        if (popup.Transform.FindDeep("Card")?.GameObject.GetComponent<UiRect>() is not { } card) return;
        popup.AddComponent(new ClearOfPromotion { card = card, canvas = canvas, home = card.AnchoredPosition });
    }

    protected override void LateUpdate()
    {
        if (!card.IsLive() || !canvas.IsLive()) return;
        if (_ads_manager.Instance is not { post_banner_shown: true })
        {
            if (!moved) return;
            card!.AnchoredPosition = home;
            card.LocalScale = Vector2.One;
            moved = false;
            return;
        }
        var (shift, scale) = Fit(canvas!.Frame.UnitSize.X, card!.SizeDelta.X);
        card.AnchoredPosition = home + new Vector2(shift, 0);
        card.LocalScale = new Vector2(scale, scale);
        moved = true;
    }

    /// <summary>How far right to move a centred card of that width, and how much to shrink it, on a canvas that wide.</summary>
    public static (float Shift, float Scale) Fit(float canvasWidth, float cardWidth)
    {
        var left = _ads_manager.PostBannerMargin + _ads_manager.PostBannerSize.X + Gap;
        var room = canvasWidth - left - Gap;
        var scale = Math.Clamp(room / cardWidth, 0.5f, 1f);
        // The card's centre, measured from the canvas centre, once its left edge sits at the rectangle's gap.
        var shift = MathF.Max(0f, left + cardWidth * scale / 2f - canvasWidth / 2f);
        return (shift, scale);
    }
}

/// <summary>Plays an animation trigger each time its object shows.</summary>
public sealed class TriggerOnEnable : Behaviour
{
    public UiAnimator? animator;
    public string trigger = "";

    protected override void OnEnable()
    {
        if (animator.IsLive()) animator!.SetTrigger(trigger);
    }
}

/// <summary>Puts a mode card on its image the first time the popup shows: the cards are costly to draw and rarely seen.</summary>
public sealed class ModeCardPicture : Behaviour
{
    public Image? image;
    public int mode;

    protected override void OnEnable()
    {
        if (image.IsLive() && image.Picture is null) image.Picture = SceneArt.ModeCard(mode);
    }
}
