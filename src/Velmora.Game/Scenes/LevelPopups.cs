using System.Numerics;
using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// The end-of-level screens of a level scene: the congratulation banner, the completion and failure popups, the
/// stage banner and the car-reward panel. Drawn over the HUD; scripts show them with SetActive.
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
        gm.level_fail = Fail(root);
        gm.car_rewarded_panel = CarReward(gm, root);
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
        for (var i = 0; i < 3; i++) UiFactory.Icon(b, $"Star{i}", Icons.Star, new Vector2(-80 + i * 80, 150 + (i == 1 ? 14 : 0)), i == 1 ? 76 : 60, UiTheme.Gold);
        UiFactory.Label(b, "Reward", $"+{Gmanager.CompletionCoins} coins", new Vector2(0, 80), new Vector2(400, 40), UiTheme.FontHeading, TextAlign.Center, UiTheme.Success, bold: true);
        s.total_coins = UiFactory.Chip(b, "total_coins", Icons.MonetizationOn, "0", new Vector2(0, 26), 220, UiTheme.Gold);
        s.btnNext = UiFactory.PrimaryButton(b, "next", "NEXT LEVEL", new Vector2(0, -54), new Vector2(440, 76), Icons.SkipNext).Bind(s.next);
        UiFactory.Button(b, "doubleCoin", "DOUBLE COINS", new Vector2(0, -140), new Vector2(440, 64), UiButtonStyle.Secondary, Icons.OndemandVideo).Bind(s.doubleCoin);
        s.btnRestart = UiFactory.Button(b, "restart", "RESTART", new Vector2(-112, -222), new Vector2(216, 60), UiButtonStyle.Neutral, Icons.Replay).Bind(s.restart);
        s.btnHome = UiFactory.Button(b, "garage", "GARAGE", new Vector2(112, -222), new Vector2(216, 60), UiButtonStyle.Neutral, Icons.Garage).Bind(s.home);
        return p.Root;
    }

    private static GameObject Fail(Transform root)
    {
        var p = MenuWidgets.Popup(root, "level_fail", "LEVEL FAILED", new Vector2(700, 440), null);
        var s = p.Root.AddComponent<pupFail>();
        var b = p.Body.Transform;
        UiFactory.Icon(b, "Icon", Icons.Warning, new Vector2(0, 120), 72, UiTheme.Danger);
        UiFactory.Label(b, "Message", "You hit something. Try again!", new Vector2(0, 52), new Vector2(560, 40), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        s.btnRestart = UiFactory.PrimaryButton(b, "restart", "RESTART", new Vector2(0, -30), new Vector2(420, 76), Icons.Replay).Bind(s.restart);
        s.btnHome = UiFactory.Button(b, "home", "HOME", new Vector2(-110, -120), new Vector2(200, 60), UiButtonStyle.Neutral, Icons.Home).Bind(s.mainMenu);
        s.btnGarage = UiFactory.Button(b, "garage", "GARAGE", new Vector2(110, -120), new Vector2(200, 60), UiButtonStyle.Neutral, Icons.Garage).Bind(s.garage);
        return p.Root;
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
}
