/*
 * Builds the loading screen and wires up the parts that run it: NW_load takes its delay from the
 * settings, and LoadingBarDriver holds both that component and the slider. When the slider's value
 * changes, loadpercent.ADD is called, with the slider and the percentage label already in its
 * fields.
 */
using System.Numerics;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>Scene 1: a progress bar with its percentage, then on to the menu.</summary>
public static class LoadingScene
{
    /// <summary>
    /// The pick below uses Tips.Length, so lines can be added or removed freely as long as one
    /// remains. Keep them short: the label is a single 700 by 40 strip with no wrapping set.
    /// </summary>
    private static readonly string[] Tips =
    [
        "Tip: the first light touch is forgiven; the second one is not.",
        "Tip: walls end the attempt at once. Give them room.",
        "Tip: switch to the orbit camera to judge tight bays.",
        "Tip: reverse in slowly and let the car roll.",
    ];

    public static void Build(Engine engine, GameSettings settings)
    {
        var advance = new GameObject("NW_load").AddComponent<NW_load>();
        advance.delay = settings.LoadingSeconds;

        var canvas = UiFactory.Canvas("LoadingCanvas");
        var root = canvas.Transform;
        var bg = UiFactory.Backdrop(root, "Background", Color.White);
        bg.Picture = SceneArt.MenuBackground();
        UiFactory.Backdrop(root, "Shade", UiTheme.Dim);

        var card = UiFactory.Panel(root, "Card", new Vector2(0, -40), new Vector2(760, 300), new Vector2(0.5f, 0.5f));
        card.Shadow = true;
        var title = UiFactory.Label(card.Transform, "Title", "Warming up the engine…", new Vector2(0, 80), new Vector2(680, 60), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        title.Shadow = true;

        var slider = UiFactory.Slider(card.Transform, "number_slider", new Vector2(0, -5), 620, 0, 100, 0, wholeNumbers: true);
        // The bar is moved by code. A player who could drag it would set off percent.ADD as well.
        slider.Interactable = false;
        var label = UiFactory.Label(card.Transform, "number", "0%", new Vector2(0, -60), new Vector2(300, 50), UiTheme.FontHeading, TextAlign.Center, UiTheme.Accent, bold: true);
        var tip = Tips[RandomSource.Range(0, Tips.Length)];
        UiFactory.Label(card.Transform, "Tip", tip, new Vector2(0, -112), new Vector2(700, 40), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted);

        var percent = canvas.GameObject.AddComponent<loadpercent>();
        percent.number = label;
        percent.number_slider = slider;
        // Added after both fields of percent are set, so the first change of the bar finds them
        // filled.
        slider.OnValueChanged.AddListener(_ => percent.ADD());

        var driver = canvas.GameObject.AddComponent<LoadingBarDriver>();
        driver.bar = slider;
        driver.advance = advance;
    }
}
