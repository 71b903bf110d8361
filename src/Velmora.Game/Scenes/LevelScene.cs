using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>Scenes 3–7: the level scene of one mode. All levels of a mode share it; the level comes from the current selection.</summary>
public static class LevelScene
{
    public static void Build(Engine engine, int mode)
    {
        var canvas = UiFactory.Canvas("LevelCanvas");
        var root = canvas.Transform;
        var bg = UiFactory.Backdrop(root, "Background", Color.White);
        bg.Picture = SceneArt.MenuBackground();
        UiFactory.Backdrop(root, "Shade", UiTheme.Dim);
        var card = UiFactory.Panel(root, "Card", Vector2.Zero, new Vector2(640, 320));
        UiFactory.Label(card.Transform, "Title", $"{LevelPanel.HeaderFor(mode)}  ·  LEVEL {MainMenu.currentlevel}", new Vector2(0, 90), new Vector2(600, 60), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        UiFactory.Label(card.Transform, "Message", "This lot is still being laid out.", new Vector2(0, 20), new Vector2(600, 50), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        var exit = new GameObject("LevelExit").AddComponent<LevelExit>();
        UiFactory.PrimaryButton(card.Transform, "levelselection", "BACK TO LEVELS", new Vector2(0, -80), new Vector2(340, 72), Icons.ArrowBack).Bind(exit.ToLevelList);
    }
}

/// <summary>Leaves a level scene for the menu's level list (button or back key).</summary>
public sealed class LevelExit : Behaviour
{
    protected override void Update()
    {
        if (Input.BackKeyUp) ToLevelList();
    }

    public void ToLevelList()
    {
        Prefs.SetInt("showroom", 0);
        Prefs.SetInt("selection", 1);
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneIndex.Menu);
    }
}
