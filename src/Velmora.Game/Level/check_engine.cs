using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>A sound button that plays its engine sound only while the music setting is up.</summary>
public sealed class check_engine : Behaviour
{
    public AudioSource? enigne_sound;

    public void btn_sound()
    {
        if (Prefs.GetFloat("music") > 0f && enigne_sound.IsLive()) enigne_sound.Play();
    }
}
