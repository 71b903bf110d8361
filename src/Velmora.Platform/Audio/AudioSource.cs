using Velmora.Platform.Core;

namespace Velmora.Platform.Audio;

/// <summary>What the audio hardware does for one source. The silent backend only keeps time.</summary>
public interface IAudioBackend : IDisposable
{
    bool IsReal { get; }
    IAudioVoice CreateVoice();

    /// <summary>Once per frame, for streamed sounds.</summary>
    void Update();
}

public interface IAudioVoice : IDisposable
{
    void Play(AudioClip clip, bool loop);
    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
    void SetPitch(float pitch);

    /// <summary>Left (0) to right (1), 0.5 the centre.</summary>
    void SetPan(float pan) { }

    bool IsPlaying { get; }
}

/// <summary>A voice that plays nothing but tracks whether it would be playing, so game logic sees the same states.</summary>
public sealed class SilentVoice : IAudioVoice
{
    private readonly EngineClock? clock;
    private double endsAt;
    private bool paused;
    private bool loop;
    private bool playing;

    public SilentVoice(EngineClock? clock) => this.clock = clock;

    public bool IsPlaying => playing && !paused && (loop || clock is null || clock.RealTime < endsAt);

    public void Play(AudioClip clip, bool loop)
    {
        this.loop = loop;
        playing = true;
        paused = false;
        endsAt = (clock?.RealTime ?? 0) + clip.Length;
    }

    public void Stop() => playing = false;
    public void Pause() => paused = true;
    public void Resume() => paused = false;
    public void SetVolume(float volume) { }
    public void SetPitch(float pitch) { }
    public void Dispose() { }
}

public sealed class SilentAudioBackend(EngineClock? clock = null) : IAudioBackend
{
    public bool IsReal => false;
    public IAudioVoice CreateVoice() => new SilentVoice(clock);
    public void Update() { }
    public void Dispose() { }
}

/// <summary>A sound source on an object: one clip at a time, with volume (0–1), pitch and loop.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private float volume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPaused { get; private set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            voice?.SetVolume(volume);
        }
    }

    /// <summary>Where the sound sits between the speakers: 0 left, 0.5 centre, 1 right.</summary>
    public float Pan
    {
        get => pan;
        set
        {
            pan = Math.Clamp(float.IsFinite(value) ? value : 0.5f, 0f, 1f);
            voice?.SetPan(pan);
        }
    }

    private float pan = 0.5f;

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.05f, 4f);
            voice?.SetPitch(pitch);
        }
    }

    /// <summary>Plays (or, while paused, keeps) the clip; playing restarts the clip from its start.</summary>
    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>How many times Play was called; lets tests see a restart.</summary>
    public int PlayCount { get; private set; }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    private IAudioVoice Voice()
    {
        if (voice is not null) return voice;
        var backend = GameObject.Engine.GetOrAddService<IAudioBackend>(() => new SilentAudioBackend(GameObject.Engine.Clock));
        voice = backend.CreateVoice();
        voice.SetVolume(volume);
        voice.SetPitch(pitch);
        voice.SetPan(pan);
        return voice;
    }

    /// <summary>Starts the clip from its start; without a clip the source falls silent rather than go on with the last one.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Stop();
            return;
        }
        PlayCount++;
        IsPaused = false;
        var v = Voice();
        v.SetVolume(volume);
        v.SetPitch(pitch);
        v.Play(Clip, Loop);
    }

    public void PlayOneShot(AudioClip clip)
    {
        Clip = clip;
        Play();
    }

    public void Stop()
    {
        IsPaused = false;
        voice?.Stop();
    }

    public void Pause()
    {
        IsPaused = true;
        voice?.Pause();
    }

    public void UnPause()
    {
        IsPaused = false;
        voice?.Resume();
    }

    protected internal override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }
}

/// <summary>Engine facade for clips by resource path.</summary>
public static class Resources
{
    public static ClipRegistry Clips => Engine.Current.GetOrAddService(static () => new ClipRegistry(null, Engine.Current.Log));

    public static AudioClip? LoadClip(string path) => Clips.Load(path);
}

/// <summary>Feeds streamed sounds once a frame, after the frame's work.</summary>
public sealed class AudioPump(Engine engine) : IEngineSystem
{
    public int Order => 1000;

    public void AfterLateUpdate() => engine.GetService<IAudioBackend>()?.Update();
}
