/*
 * Plays the sign-in on the real menu scene and checks the shown name, the avatar and what reaches
 * the saves and the analytics. The constructor puts in a scripted keyboard and opens the menu; the
 * first tests then type and click as a player would. The later ones call SignInCallback and
 * UpdateImg directly, to reach a false result and a late picture. SlowSignIn lets a test decide
 * when the picture arrives.
 */
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Services;

/// <summary>The player profile on the main menu and its local sign-in panel, in the real menu scene.</summary>
public sealed class SignInTests : IDisposable
{
    private readonly GameFixture f = new();
    private readonly ScriptedTextInput keyboard = new();

    public SignInTests()
    {
        // Registered before MenuOnly, so the menu comes up with the scripted keyboard already in
        // place.
        f.Engine.SetService<ITextInput>(keyboard);
        f.MenuOnly();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up again on each access, so after a second MenuOnly it finds the component of the new
    /// menu.
    /// </summary>
    private Multiplayer_Plugin_manager Profile => f.Find("profile").GetComponent<Multiplayer_Plugin_manager>()!;

    /// <summary>A sign-in whose picture never comes, or comes when the test says.</summary>
    private sealed class SlowSignIn : IGameServicesSignIn
    {
        public bool IsSignedIn => true;
        public string UserName => "Dana";
        public Picture? ProfilePicture { get; set; }

        public void SignIn(string name, Action<bool> result) => result(true);
    }

    [Fact]
    public async Task Signing_in_with_a_typed_name_shows_it_with_its_avatar_and_keeps_it_only_in_the_saves()
    {
        f.Click("profile");
        Assert.True(f.Shown("sign_in_panel"));
        Assert.False(f.Shown("menu_panel"));
        // The blanks around the name are deliberate: the label and the save must both hold it
        // trimmed.
        keyboard.Type("  Mira Kovač  ");
        f.Host.RunFrame();
        f.Click("sign_in");

        var account = (LocalProfileSignIn)f.Engine.GetService<IGameServicesSignIn>()!;
        // Waiting here first means the picture exists before the half second runs, which is long
        // enough for a quarter-second look to put it in the slot.
        await account.PictureReady!;
        f.Host.RunSeconds(0.5);
        Assert.False(f.Shown("sign_in_panel"));
        Assert.True(f.Shown("menu_panel"));
        Assert.Equal("Mira Kovač", Profile.name_text!.Value);
        Assert.Equal("Mira Kovač", f.Store.GetString("Name"));
        Assert.NotNull(Profile.icon_image!.Picture);
        // The same name always makes the same picture.
        Assert.Equal(Avatar.For("Mira Kovač").Pixels, Profile.icon_image.Picture!.Pixels);
        // The names differ only in the accent, so an avatar made from an accent-stripped name
        // would fail here.
        Assert.NotEqual(Avatar.For("Mira Kovac").Pixels, Profile.icon_image.Picture.Pixels);
        Assert.DoesNotContain(f.Analytics.Recent.SelectMany(e => e.Parameters), p => p.Text?.Contains("Mira", StringComparison.Ordinal) == true);

        // A new menu shows the profile again without asking.
        f.MenuOnly();
        Assert.Equal("Mira Kovač", Profile.name_text!.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_refused_sign_in_changes_nothing_and_says_why(string typed)
    {
        f.Click("profile");
        keyboard.Type(typed);
        f.Host.RunFrame();
        f.Click("sign_in");
        Assert.True(f.Shown("sign_in_panel"));
        Assert.NotEqual("", f.Find("Problem").GetComponent<Text>()!.Value);
        Assert.Equal("SIGN IN", Profile.name_text!.Value);
        // KindOf shows that the key was never written; GetString would just return its default.
        Assert.Null(f.Store.KindOf("Name"));
    }

    [Fact]
    public void A_false_result_changes_nothing_and_saves_nothing()
    {
        Profile.SignInCallback(false);
        f.Host.RunSeconds(1);
        Assert.Equal("SIGN IN", Profile.name_text!.Value);
        Assert.Null(Profile.icon_image!.Picture);
        Assert.Null(f.Store.KindOf("Name"));
    }

    [Fact]
    public void The_picture_is_looked_for_every_quarter_second_until_it_comes_and_not_after_its_slot_is_gone()
    {
        var slow = new SlowSignIn();
        // Swapped in after the constructor opened the menu but before the routine starts, so
        // UpdateImg has to work with this service.
        f.Engine.SetService<IGameServicesSignIn>(slow);
        var profile = Profile;
        var routine = profile.StartCoroutine(profile.UpdateImg());
        // Two seconds cover about eight looks without a picture, and the routine must still be
        // waiting.
        f.Host.RunSeconds(2);
        Assert.False(routine.IsDone);
        slow.ProfilePicture = Avatar.For("Dana");
        // One interval of 0.25 seconds fits into 0.3 wherever the last look fell.
        f.Host.RunSeconds(0.3);
        Assert.True(routine.IsDone);
        Assert.Same(slow.ProfilePicture, profile.icon_image!.Picture);

        // Without a picture and without its slot the routine ends instead of retrying for ever.
        slow.ProfilePicture = null;
        // A slot of its own can be destroyed without touching the menu's objects.
        profile.icon_image = new GameObject("slot").AddComponent<Image>();
        var second = profile.StartCoroutine(profile.UpdateImg());
        f.Host.RunSeconds(1);
        Assert.False(second.IsDone);
        // The field still refers to the destroyed slot's component, so the routine must notice
        // that the object is gone, not wait for a null field.
        GameObject.Destroy(profile.icon_image.GameObject);
        f.Host.RunSeconds(0.5);
        Assert.True(second.IsDone);
    }
}
