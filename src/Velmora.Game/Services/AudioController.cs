/*
 * Plays the game's sounds through three audio sources on one object that outlives scene loads.
 * Awake claims the shared instance; Start then writes first-run volumes, creates the sources and
 * loads the clips, and until it has run the play calls do nothing. A named operation such as
 * btnClick passes its clip to Play, PlayGameAudio or PlayMusic, which pick the channel and saved
 * volume key for PlayOn. RandomSoundEffect bypasses PlayOn and drives the effects channel
 * directly.
 */
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Services;

/// <summary>
/// The game's one sound player: three channels (effects, game sounds, music), the fixed set of clips, and one
/// operation per named sound. Lives in a start-up scene and survives every load; later copies remove themselves.
/// Volumes are re-read from the saved "sound" and "music" keys at every play.
/// </summary>
public sealed class AudioController : Behaviour
{
    /// <summary>
    /// A ref property: assigning to it writes straight into the slot. It may still hold a destroyed
    /// player, so outside callers go through Instance, which checks for that.
    /// </summary>
    private static ref AudioController? instance => ref InstanceSlot.Value;
    private static readonly EngineLocal<AudioController?> InstanceSlot = new();

    /// <summary>
    /// The channels are null until Start adds them, which is why the methods below check before
    /// using them.
    /// </summary>
    public AudioSource? EffectsSource;
    public AudioSource? GameSource;
    public AudioSource? MusicSource;
    /// <summary>
    /// The pitch bounds for RandomSoundEffect, 5 percent below and above normal.
    /// </summary>
    public float LowPitchRange = 0.95f;
    public float HighPitchRange = 1.05f;

    /// <summary>
    /// The clips are filled in Start. Code that copies one earlier, as the wheel panel does when it
    /// is built, gets null and keeps it.
    /// </summary>
    public AudioClip? bgMainMenu;
    public AudioClip? bgMainGame;
    public AudioClip? clickSound;
    public AudioClip? popup;
    public AudioClip? engineStart;
    public AudioClip? blastSound;
    public AudioClip? gearSound;
    public AudioClip? reserveSound;
    public AudioClip? trafficSound;
    public AudioClip? coinSound;
    public AudioClip? alertBuzzer;
    public AudioClip? carHit;
    public AudioClip? rayAlram;
    public AudioClip? engineOn;

    /// <summary>The live sound player, or null before the start-up scene made one.</summary>
    public static AudioController? Instance => instance.IsLive() ? instance : null;

    /// <summary>Resource paths of the clips, by clip field.</summary>
    public static readonly IReadOnlyDictionary<string, string> ClipPaths = new Dictionary<string, string>
    {
        [nameof(bgMainMenu)] = "Sounds/both",
        [nameof(bgMainGame)] = "Sounds/finalgm",
        [nameof(trafficSound)] = "Sounds/bg_sound",
        [nameof(clickSound)] = "Sounds/multimedia_button_click_004",
        [nameof(popup)] = "Sounds/pop_up",
        [nameof(engineStart)] = "Sounds/EngineStart",
        [nameof(blastSound)] = "Sounds/Small bomb",
        [nameof(gearSound)] = "Sounds/GearShifting1",
        [nameof(reserveSound)] = "Sounds/reverse_beep",
        [nameof(coinSound)] = "Sounds/Coin-collect-sound-effect",
        [nameof(alertBuzzer)] = "Sounds/Buzzer_alert",
        [nameof(carHit)] = "Sounds/car1",
        [nameof(rayAlram)] = "Sounds/rays_alaram",
        [nameof(engineOn)] = "Sounds/enigne_truck",
    };

    /// <summary>
    /// Instance counts a destroyed player as none, so a new one can take its place. While another
    /// is alive, this copy destroys its whole GameObject, and the components beside it go too.
    /// </summary>
    protected override void Awake()
    {
        if (Instance is null) instance = this;
        else if (instance != this) GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // A rejected copy must not add channels or touch the saved volumes.
        if (instance != this) return;
        // The "ms" flag marks that the starting volumes were written, so a player's own choice
        // survives later runs. PlayOn reads both keys without giving a fallback, so they have to
        // exist before the first sound.
        if (Prefs.GetInt("ms") == 0)
        {
            Prefs.SetInt("ms", 1);
            Prefs.SetFloat("sound", 0.25f);
            Prefs.SetFloat("music", 0.25f);
        }
        EffectsSource = GameObject.AddComponent<AudioSource>();
        MusicSource = GameObject.AddComponent<AudioSource>();
        GameSource = GameObject.AddComponent<AudioSource>();
        MusicSource.Loop = true;

        bgMainMenu = Load(nameof(bgMainMenu));
        bgMainGame = Load(nameof(bgMainGame));
        trafficSound = Load(nameof(trafficSound));
        clickSound = Load(nameof(clickSound));
        popup = Load(nameof(popup));
        engineStart = Load(nameof(engineStart));
        blastSound = Load(nameof(blastSound));
        gearSound = Load(nameof(gearSound));
        reserveSound = Load(nameof(reserveSound));
        coinSound = Load(nameof(coinSound));
        alertBuzzer = Load(nameof(alertBuzzer));
        carHit = Load(nameof(carHit));
        rayAlram = Load(nameof(rayAlram));
        engineOn = Load(nameof(engineOn));

        setMusicVolume(Prefs.GetFloat("music", 0.25f));
        setSoundVolume(Prefs.GetFloat("sound", 0.25f));
    }

    /// <summary>
    /// Looks the path up by field name and throws if ClipPaths lacks it. A new clip needs a field,
    /// a path entry and a load line in Start.
    /// </summary>
    private static AudioClip? Load(string field) => Resources.LoadClip(ClipPaths[field]);

    public void Play(AudioClip? clip) => PlayOn(EffectsSource, clip, "sound", loop: false);

    /// <summary>
    /// Shares the "sound" volume with Play but has its own channel, so a button click does not
    /// replace an engine or crash sound.
    /// </summary>
    public void PlayGameAudio(AudioClip? clip) => PlayOn(GameSource, clip, "sound", loop: false);

    public void PlayMusic(AudioClip? clip) => PlayOn(MusicSource, clip, "music", loop: true);

    /// <summary>
    /// A channel holds one clip, so a new sound takes the place of the last one on it.
    /// </summary>
    private static void PlayOn(AudioSource? channel, AudioClip? clip, string volumeKey, bool loop)
    {
        if (channel is null) return;
        channel.Clip = clip;
        // Only ever switches looping on; passing false leaves the channel's flag as it is.
        if (loop) channel.Loop = true;
        // The saved value wins over one set through setMusicVolume or setSoundVolume. With 0.25
        // saved and 0.8 set but not saved, the next play is back at 0.25.
        channel.Volume = Prefs.GetFloat(volumeKey);
        channel.Play();
    }

    /// <summary>
    /// Stops both "sound" channels and leaves the music running; StopMusic is separate.
    /// </summary>
    public void StopSound()
    {
        EffectsSource?.Stop();
        GameSource?.Stop();
    }

    public void StopMusic() => MusicSource?.Stop();

    /// <summary>Pauses effects and game sounds; the music too only when <paramref name="bg"/>.</summary>
    public void PauseAllSound(bool bg)
    {
        EffectsSource?.Pause();
        GameSource?.Pause();
        if (bg) MusicSource?.Pause();
    }

    /// <summary>
    /// Takes no flag, unlike PauseAllSound: the music is told to resume even if it was never
    /// paused.
    /// </summary>
    public void ResumeSound()
    {
        EffectsSource?.UnPause();
        GameSource?.UnPause();
        MusicSource?.UnPause();
    }

    /// <summary>
    /// Changes the live channel only and saves nothing, so it suits a slider being dragged. Before
    /// Start it has no effect.
    /// </summary>
    public void setMusicVolume(float volume)
    {
        if (MusicSource is not null) MusicSource.Volume = volume;
    }

    /// <summary>
    /// Effects and game sounds share one volume, so both channels are set together.
    /// </summary>
    public void setSoundVolume(float volume)
    {
        if (EffectsSource is not null) EffectsSource.Volume = volume;
        if (GameSource is not null) GameSource.Volume = volume;
    }

    /// <summary>One of <paramref name="clips"/> at a random pitch within the pitch range; the pitch stays on the effects channel.</summary>
    public void RandomSoundEffect(params AudioClip[] clips)
    {
        if (EffectsSource is null || clips.Length == 0) return;
        var index = RandomSource.Range(0, clips.Length);
        EffectsSource.Pitch = RandomSource.Range(LowPitchRange, HighPitchRange);
        // The saved volume is not read here, so the clip plays at whatever volume the effects
        // channel last had.
        EffectsSource.Clip = clips[index];
        EffectsSource.Play();
    }

    /// <summary>
    /// The three music operations share one looping channel, so starting one replaces another.
    /// Below them, clicks and popups use the effects channel and the rest use the game channel.
    /// </summary>
    public void MusicMainMenu() => PlayMusic(bgMainMenu);
    public void MusicMainGame() => PlayMusic(bgMainGame);
    public void TrafficSound() => PlayMusic(trafficSound);
    public void btnClick() => Play(clickSound);
    public void Popup() => Play(popup);
    public void EngineStart() => PlayGameAudio(engineStart);
    public void BlastSound() => PlayGameAudio(blastSound);
    public void GearSound() => PlayGameAudio(gearSound);
    public void ReserveSound() => PlayGameAudio(reserveSound);
    public void CoinSound() => PlayGameAudio(coinSound);
    public void AlertBuzzer() => PlayGameAudio(alertBuzzer);
    public void CarHit() => PlayGameAudio(carHit);
    public void RayAlarm() => PlayGameAudio(rayAlram);
    public void EngineOn() => PlayGameAudio(engineOn);

    /// <summary>Forgets the live instance (a new process; tests).</summary>
    public static void ResetInstance() => instance = null;
}
