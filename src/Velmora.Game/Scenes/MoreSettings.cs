/*
 * Builds a hidden overlay under the scene root and puts the button that opens it on the first
 * settings card. The widgets hold no settings of their own: each control takes its starting state
 * from the saved preferences while the panel is built, and its callback writes the new value back.
 * The quality buttons go through Choose, which saves and applies, and then Mark, which redraws the
 * outlines from what was saved. The on/off rows share Switch and differ only in the callback they
 * pass.
 */
using System.Numerics;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// The settings' second card ("MORE" on the first): graphics quality and the frame counter, and the driving aids
/// (parking sensors, guide lines, the best run's ghost, strict parking). Each choice is saved at once and takes
/// effect at once, multisampling aside (it is chosen when the window opens).
/// </summary>
internal static class MoreSettings
{
    /// <summary>
    /// Array order is the left-to-right order of the buttons, and each label in lower case also
    /// ends the button's object name, as in "quality_auto".
    /// </summary>
    private static readonly (QualityChoice Choice, string Label)[] Qualities =
        [(QualityChoice.Auto, "AUTO"), (QualityChoice.Low, "LOW"), (QualityChoice.Medium, "MEDIUM"), (QualityChoice.High, "HIGH")];

    public static void Add(Transform root, Transform card)
    {
        var panel = UiFactory.Stretch(root, "more_settings_panel");
        var t = panel.Transform;
        UiFactory.Backdrop(t, "Dim", UiTheme.Dim);
        var c = UiFactory.Panel(t, "Card", new Vector2(0, -10), new Vector2(900, 560)).Transform;
        UiFactory.Label(c, "Title", "GRAPHICS AND DRIVING", new Vector2(0, -46), new Vector2(700, 60), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Top);
        UiFactory.IconButton(c, "more_close", Icons.Close, new Vector2(-48, -48), 56, UiButtonStyle.Neutral, UiAnchor.TopRight).Bind(() => panel.GameObject.SetActive(false));

        UiFactory.Label(c, "GraphicsLabel", "Graphics", new Vector2(-330, 150), new Vector2(160, 40), UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary, bold: true);
        var buttons = new List<(QualityChoice, Button)>();
        for (var i = 0; i < Qualities.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own choice; the
            // loop counter is one variable shared by all passes.
            var (choice, label) = Qualities[i];
            // The x offsets come out as -120, 30, 180 and 330: a step of 150 with a width of 140
            // leaves a gap of 10.
            var b = UiFactory.Button(c, "quality_" + label.ToLowerInvariant(), label, new Vector2(-120 + i * 150, 150), new Vector2(140, 56), UiButtonStyle.Neutral);
            b.Bind(() =>
            {
                // Choose must come first, because Mark reads the stored choice back and would
                // otherwise outline the previous button.
                Choose(choice);
                Mark(buttons);
            });
            buttons.Add((choice, b));
        }
        Mark(buttons);
        UiFactory.Label(c, "GraphicsNote", "Auto picks by your graphics driver. Multisampling changes at the next start.", new Vector2(90, 100), new Vector2(640, 30), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted);

        Switch(c, "fps_counter", "Frame counter (F3)", new Vector2(-220, 30), Prefs.GetInt(GraphicsChoice.FrameCounterKey) == 1, on =>
        {
            Prefs.SetInt(GraphicsChoice.FrameCounterKey, on ? 1 : 0);
            // Without a registered counter the choice is still saved; only the immediate change is
            // skipped.
            if (Engine.Current.GetService<IFrameCounter>() is { } counter) counter.Visible = on;
        });
        Switch(c, "ghosts", "Ghost of my best run", new Vector2(220, 30), GhostCar.On, on => Prefs.SetInt(GhostCar.SettingKey, on ? 1 : 0));
        // A missing key reads as -1, which is not 0, so the sensors show as on until the player
        // stores a 0.
        Switch(c, "sensors", "Parking sensors", new Vector2(-220, -50), Prefs.GetInt(ParkingAidSettings.SensorsKey, -1) != 0, on => Prefs.SetInt(ParkingAidSettings.SensorsKey, on ? 1 : 0));
        Switch(c, "guides", "Guide lines", new Vector2(220, -50), ParkingAidSettings.GuidesOn(), on => Prefs.SetInt(ParkingAidSettings.GuidesKey, on ? 1 : 0));
        Switch(c, "strict_parking", "Strict parking", new Vector2(-220, -130), StrictParking.Required, on => Prefs.SetInt(StrictParking.Key, on ? 1 : 0));
        Switch(c, "reverse_steer", "Reverse steering in R", new Vector2(220, -130), Prefs.GetInt(DriveInput.ReverseSteeringKey) == 1, on => Prefs.SetInt(DriveInput.ReverseSteeringKey, on ? 1 : 0));
        UiFactory.Label(c, "StrictNote", "Strict: a level completes only once the car rests wholly inside its bay.", new Vector2(120, -215), new Vector2(560, 30), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted);
        ControlsPanel.Add(t, c);
        panel.GameObject.SetActive(false);

        UiFactory.Button(card, "more_settings", "MORE", new Vector2(170, -218), new Vector2(180, 56), UiButtonStyle.Neutral, Icons.ChevronRight)
            .Bind(() => panel.GameObject.SetActive(true));
    }

    private static void Switch(Transform card, string name, string label, Vector2 at, bool on, Action<bool> changed)
    {
        var toggle = UiFactory.Toggle(card, name, label, at, 400, on);
        // The listener is attached after the toggle has its starting value, so building the panel
        // does not write preferences through it.
        toggle.OnValueChanged.AddListener(v => changed(v));
    }

    private static void Choose(QualityChoice choice)
    {
        GraphicsChoice.Save(Prefs.Store, choice);
        // The new preset replaces the renderer's quality except for Msaa, which is copied from the
        // running value because it cannot change until the next start.
        if (Engine.Current.GetService<SceneRenderer>() is { } renderer)
            renderer.Quality = RenderQuality.For(choice, GlInfo.Renderer()) with { Msaa = renderer.Quality.Msaa };
    }

    private static void Mark(List<(QualityChoice Choice, Button Button)> buttons)
    {
        var saved = GraphicsChoice.Saved(Prefs.Store);
        foreach (var (choice, b) in buttons)
            if (b.TargetGraphic is Image img) img.OutlineColor = choice == saved ? UiTheme.Accent : UiTheme.Stroke;
    }
}
