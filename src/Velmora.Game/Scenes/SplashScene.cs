using System.Numerics;
using Velmora.Game.Data;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>Scene 0: the long-lived services, the start-up controller, and the splash card.</summary>
public static class SplashScene
{
    public static void Build(Engine engine, GameSettings settings, LaunchRequest launch)
    {
        var services = new GameObject("Services");
        services.AddComponent<AudioController>();
        services.AddComponent<SaveWatch>();
        services.AddComponent<LocalPush>();
        new GameObject("AdsManager").AddComponent<Rewards._ads_manager>();
        GameObject.DontDestroyOnLoad(services);
        new GameObject("GameController").AddComponent<GameController>();

        if (launch.Mode is { } mode)
        {
            // Straight into a level: the services above stay, the splash and loading screens are skipped.
            new GameObject("DirectStart").AddComponent(new DirectStart { mode = mode, level = launch.Level ?? 1, car = launch.Car ?? 0 });
            return;
        }

        var advance = new GameObject("NW_load").AddComponent<NW_load>();
        advance.delay = settings.SplashSeconds;

        var canvas = UiFactory.Canvas("SplashCanvas");
        var root = canvas.Transform;
        var bg = UiFactory.Backdrop(root, "Background", Color.White);
        var logo = UiFactory.Image(root, "Logo", new Vector2(0, 70), new Vector2(360, 180), Color.White, 0, new Vector2(0.5f, 0.5f));
        logo.PreserveAspect = true;
        var title = UiFactory.Label(root, "Title", "VELMORA", new Vector2(0, -70), new Vector2(900, 110), UiTheme.FontDisplay, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        title.Shadow = true;
        UiFactory.Label(root, "Tagline", "Park it perfectly.", new Vector2(0, -140), new Vector2(900, 50), UiTheme.FontHeading, TextAlign.Center, UiTheme.Accent);

        var fade = canvas.GameObject.AddComponent<CanvasGroup>();
        fade.Alpha = 0;
        var anim = canvas.GameObject.AddComponent<UiAnimator>();
        anim.AddClip(new UiClip("In").Track(UiProperty.Alpha, "", UiKey.At(0, 0f), UiKey.At(0.6f, 1f, Ease.OutCubic)), "in");
        var pictures = canvas.GameObject.AddComponent(new SplashPictures { background = bg, logo = logo, fade = anim });
        // Drawn ahead on the pool (a window start): the card stays clear until they are in. Otherwise now.
        if (!SceneArt.SplashArtPending) pictures.Show();
    }
}

/// <summary>Puts the splash's pictures on the card once they are drawn, then fades the card in.</summary>
public sealed class SplashPictures : Behaviour
{
    public Image? background;
    public Image? logo;
    public UiAnimator? fade;

    protected override void Update()
    {
        if (!SceneArt.SplashArtPending) Show();
    }

    /// <summary>Takes the pictures (drawing them here if nobody has) and starts the fade.</summary>
    public void Show()
    {
        Enabled = false;
        if (background.IsLive()) background.Picture = SceneArt.SplashBackground();
        if (logo.IsLive()) logo.Picture = SceneArt.Logo();
        if (fade.IsLive()) fade.SetTrigger("in");
    }
}

/// <summary>Loads a chosen level right after start-up (the --level option).</summary>
public sealed class DirectStart : Behaviour
{
    public int mode = 1;
    public int level = 1;
    public int car;

    protected override void Start()
    {
        Menu.MainMenu.current_mode = mode;
        Menu.MainMenu.currentlevel = level;
        Menu.MainMenu.currnt_car = car;
        Menu.MainMenu.car_index = car;
        SceneManager.LoadScene(SceneIndex.LevelOf(mode));
    }
}
