using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>The settings panel as both the menu and the level scenes lay it out; each adds its own close action and extras.</summary>
internal static class SettingsPanel
{
    /// <summary>Builds the inactive panel "setting_panel" with its sliders and options bound to a new pupSetting.</summary>
    /// <param name="optionFace">The options' picture; the menu's teal card when null.</param>
    public static (GameObject Panel, pupSetting Settings, Transform Card) Build(Transform root, string closeName, Func<pupSetting, Action> close, Picture? optionFace = null)
    {
        var face = optionFace ?? SceneArt.OptionCard();
        var panel = UiFactory.Stretch(root, "setting_panel");
        var s = panel.GameObject.AddComponent<pupSetting>();
        var t = panel.Transform;
        UiFactory.Backdrop(t, "Dim", UiTheme.Dim);
        var card = UiFactory.Panel(t, "Card", new Vector2(0, -10), new Vector2(900, 560));
        var c = card.Transform;
        UiFactory.Label(c, "Title", "SETTINGS", new Vector2(0, -46), new Vector2(500, 60), UiTheme.FontTitle, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Top);
        UiFactory.IconButton(c, closeName, Icons.Close, new Vector2(-48, -48), 56, UiButtonStyle.Neutral, UiAnchor.TopRight).Bind(close(s));

        UiFactory.Icon(c, "MusicIcon", Icons.MusicNote, new Vector2(-330, 140), 40, UiTheme.Secondary);
        UiFactory.Label(c, "MusicLabel", "Music", new Vector2(-220, 140), new Vector2(140, 40), UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary, bold: true);
        s.music_slider = UiFactory.Slider(c, "music_slider", new Vector2(120, 140), 420);
        // The volume follows every step of a drag; the saved value is written once, when the drag ends.
        s.music_slider.OnValueChanged.AddListener(_ => s.previewMusic());
        s.music_slider.OnValueCommitted.AddListener(_ => s.changeMusic());
        UiFactory.Icon(c, "SoundIcon", Icons.VolumeUp, new Vector2(-330, 70), 40, UiTheme.Secondary);
        UiFactory.Label(c, "SoundLabel", "Effects", new Vector2(-220, 70), new Vector2(140, 40), UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary, bold: true);
        s.sound_slider = UiFactory.Slider(c, "sound_slider", new Vector2(120, 70), 420);
        s.sound_slider.OnValueChanged.AddListener(_ => s.previewSFX());
        s.sound_slider.OnValueCommitted.AddListener(_ => s.changeSFX());

        UiFactory.Label(c, "SteeringLabel", "Steering", new Vector2(-250, -20), new Vector2(300, 40), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted, bold: true);
        (s.steerint_btns, s.imgSteering) = Option(c, face, "steerint_btns", "WHEEL", Icons.SportsMotorsports, new Vector2(-330, -100), () => s.changeController(1));
        (s.l_r_btns, s.imgLF) = Option(c, face, "l_r_btns", "BUTTONS", Icons.ChevronRight, new Vector2(-170, -100), () => s.changeController(2));
        UiFactory.Label(c, "SideLabel", "Steering side", new Vector2(170, -20), new Vector2(300, 40), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted, bold: true);
        (s.left_side, s.imgLeft) = Option(c, face, "left_side", "LEFT", Icons.KeyboardArrowLeft, new Vector2(90, -100), () => s.changeDriveSide(1));
        (s.right_side, s.imgRight) = Option(c, face, "right_side", "RIGHT", Icons.KeyboardArrowRight, new Vector2(250, -100), () => s.changeDriveSide(2));
        ReminderSwitch.Add(c, new Vector2(-190, -218));
        MoreSettings.Add(t, c);
        panel.GameObject.SetActive(false);
        return (panel.GameObject, s, c);
    }

    /// <summary>
    /// A settings option. The panel tints the chosen option opaque white and the other half transparent, so the
    /// option's look lives in its picture and the tint only fades it.
    /// </summary>
    private static (Image Option, GameObject Mark) Option(Transform parent, Picture face, string name, string label, string icon, Vector2 pos, Action choose)
    {
        var img = UiFactory.Image(parent, name, pos, new Vector2(140, 120), Color.White, UiTheme.RadiusMedium);
        img.Picture = face;
        img.OutlineWidth = 2;
        img.OutlineColor = UiTheme.Stroke;
        img.GameObject.AddComponent<Button>().Bind(choose).TargetGraphic = img;
        UiFactory.Icon(img.Transform, "Icon", icon, new Vector2(0, 16), 48, UiTheme.TextPrimary);
        UiFactory.Label(img.Transform, "Label", label, new Vector2(0, -36), new Vector2(130, 30), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        var mark = UiFactory.Icon(img.Transform, "Mark", Icons.Check, new Vector2(-16, -16), 30, UiTheme.Success, UiAnchor.TopRight);
        return (img, mark.GameObject);
    }
}
