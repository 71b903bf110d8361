using System.Collections;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Services;

/// <summary>
/// Shows the signed-in player: on a successful sign-in, the name in <see cref="name_text"/> (saved as "Name",
/// kept in the saved state only) and the profile picture in <see cref="icon_image"/> once the service has one.
/// Main thread.
/// </summary>
public sealed class Multiplayer_Plugin_manager : Behaviour
{
    /// <summary>Seconds between looks for the picture.</summary>
    public const float PictureRetry = 0.25f;

    public Text? name_text;
    public Image? icon_image;
    public Text? status_text;
    public GameObject? signInButtonText;

    public void SignInCallback(bool success)
    {
        if (!success) return;
        try
        {
            var account = GameObject.Engine.GetService<IGameServicesSignIn>() ?? throw new InvalidOperationException("no game-services sign-in");
            name_text!.Value = account.UserName;
            Prefs.SetString("Name", name_text.Value);
            StartCoroutine(UpdateImg());
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Sign-in result not shown: {e.Message}");
        }
    }

    /// <summary>Fills the picture as soon as the service has it; ends when it is filled, or when the picture slot is gone.</summary>
    public IEnumerator UpdateImg()
    {
        var account = GameObject.Engine.GetService<IGameServicesSignIn>();
        while (icon_image.IsLive())
        {
            if (icon_image!.Picture is not null) yield break;
            if (account?.ProfilePicture is { } picture)
            {
                icon_image.Picture = picture;
                icon_image.Color = Color.White;
                yield break;
            }
            yield return new WaitForSeconds(PictureRetry);
        }
    }
}
