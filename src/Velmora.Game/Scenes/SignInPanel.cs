using System.Numerics;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// The player's profile on the main menu: a chip with the avatar and the name, and the local sign-in panel it
/// opens (the desktop's game-services stand-in). The panel hands its result to the profile component.
/// </summary>
internal static class SignInPanel
{
    public static void Build(GameObject menuPanel, Transform root)
    {
        var chip = UiFactory.Panel(menuPanel.Transform, "profile", new Vector2(-390, -140), new Vector2(250, 64), UiAnchor.TopRight, UiTheme.Surface.WithAlpha(0.9f), 32);
        var avatar = UiFactory.Image(chip.Transform, "icon_image", new Vector2(34, 0), new Vector2(52, 52), UiTheme.SurfaceHigh, 26, UiAnchor.Left);
        avatar.RaycastTarget = false;
        UiFactory.Icon(avatar.Transform, "Placeholder", Icons.Person, Vector2.Zero, 34, UiTheme.TextMuted).GameObject.AddComponent<HideUnder>().image = avatar;
        var name = UiFactory.Label(chip.Transform, "name_text", "SIGN IN", new Vector2(34, 0), new Vector2(160, 40), UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary, bold: true);
        name.AutoFit = true;
        var profile = chip.GameObject.AddComponent<Multiplayer_Plugin_manager>();
        profile.name_text = name;
        profile.icon_image = avatar;

        var p = MenuWidgets.Popup(root, "sign_in_panel", "PLAYER PROFILE", new Vector2(700, 420), null);
        var b = p.Body.Transform;
        var text = UiFactory.Label(b, "Message", "Choose the name of your game profile. It stays on this computer.", new Vector2(0, 110), new Vector2(600, 60), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        text.Wrap = true;
        var field = TextFieldFactory.TextField(b, "name_field", new Vector2(0, 30), new Vector2(520, 64), "Your name", LocalProfileSignIn.MaxNameLength);
        field.Value = Prefs.GetString("Name", "");
        var problem = UiFactory.Label(b, "Problem", "", new Vector2(0, -26), new Vector2(600, 30), UiTheme.FontCaption, TextAlign.Center, UiTheme.Danger);
        var flow = p.Root.AddComponent(new SignInFlow { field = field, profile = profile, problem = problem, menuPanel = menuPanel });
        UiFactory.PrimaryButton(b, "sign_in", "SIGN IN", new Vector2(-130, -100), new Vector2(240, 68), Icons.Person).Bind(flow.Submit);
        UiFactory.Button(b, "sign_in_cancel", "CANCEL", new Vector2(130, -100), new Vector2(240, 68), UiButtonStyle.Neutral).Bind(flow.Close);
        field.OnSubmit.AddListener(_ => flow.Submit());

        var button = chip.GameObject.AddComponent<Button>();
        button.TargetGraphic = chip;
        button.Bind(flow.Open);
        chip.GameObject.AddComponent(new KeepSignedIn { profile = profile });
    }
}

/// <summary>The sign-in panel's steps: open over a hidden main menu, sign in with the typed name, close.</summary>
public sealed class SignInFlow : Behaviour
{
    public TextField? field;
    public Multiplayer_Plugin_manager? profile;
    public Text? problem;
    public GameObject? menuPanel;

    public void Open()
    {
        menuPanel?.SetActive(false);
        GameObject.SetActive(true);
        if (problem is not null) problem.Value = "";
        field?.Focus();
        field?.Select(0, field.Value.Length);
    }

    public void Close()
    {
        GameObject.SetActive(false);
        menuPanel?.SetActive(true);
    }

    public void Submit()
    {
        var account = GameObject.Engine.GetService<IGameServicesSignIn>();
        if (account is null || field is null) return;
        account.SignIn(field.Value, ok =>
        {
            // The profile sits on the main menu: shown again first, so its picture routine can run.
            if (ok) Close();
            profile?.SignInCallback(ok);
            if (!ok && problem is not null) problem.Value = $"Type a name of 1 to {LocalProfileSignIn.MaxNameLength} characters.";
        });
    }

    protected override void Update()
    {
        if (Velmora.Platform.Input.Input.BackKeyUp) Close();
    }
}

/// <summary>
/// The stand-in keeps the player signed in, as a platform account would: a new menu shows the profile of this
/// run's sign-in, or signs in again with the saved name.
/// </summary>
public sealed class KeepSignedIn : Behaviour
{
    public Multiplayer_Plugin_manager? profile;

    protected override void Start()
    {
        if (profile is null || GameObject.Engine.GetService<IGameServicesSignIn>() is not { } account) return;
        if (account.IsSignedIn) profile.SignInCallback(true);
        else if (Prefs.GetString("Name", "") is { Length: > 0 } saved) account.SignIn(saved, profile.SignInCallback);
    }
}

/// <summary>Hides the placeholder icon once its image has a picture.</summary>
public sealed class HideUnder : Behaviour
{
    public Image? image;

    protected override void Update()
    {
        if (image?.Picture is not null && GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
