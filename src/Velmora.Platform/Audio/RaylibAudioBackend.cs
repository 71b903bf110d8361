using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform.Core;

namespace Velmora.Platform.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once and shared by every voice: one-shots play
/// from a raylib sound through a per-voice alias (so two voices can play the same clip at once), loops stream
/// from the clip's WAV bytes held in native memory, because raylib's sounds cannot loop by themselves and a
/// memory-backed music stream keeps reading its buffer for as long as it lives.
/// Main thread only: raylib's own mixer thread is behind its calls.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Frames per streaming buffer for loops, at the device rate: about 85 ms at 48 kHz. Raylib's default is a
    /// thirtieth of a second, which runs dry (a stutter in the music) as soon as a frame takes longer than that.
    /// </summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<AudioClip, Upload> uploads = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibVoice> voices = [];
    private readonly DeviceLog log;
    private readonly EngineClock? clock;
    private bool disposed;

    private RaylibAudioBackend(DeviceLog log, EngineClock? clock)
    {
        this.log = log;
        this.clock = clock;
    }

    public bool IsReal => true;

    /// <summary>Clips uploaded so far: each clip once, however many voices play it.</summary>
    internal int UploadCount => uploads.Count;

    /// <summary>
    /// Opens the default audio device; without one (no sound card, no sound server, no native library) the game
    /// gets the silent backend, which keeps the same playing states so nothing else changes. Either way the console
    /// gets at most one line of ours: the sound libraries' own reports of a missing card are kept off it.
    /// </summary>
    public static IAudioBackend Create(DeviceLog log, EngineClock clock)
    {
        try
        {
            QuietSoundLibraries.Install();
            // Raylib's own report of a failed device is a warning, and its report of a good one is chatter.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                log.Info("Audio device opened.");
                return new RaylibAudioBackend(log, clock);
            }
            log.Warn("no audio device; playing silently");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warn($"no audio device; playing silently (the audio library is unavailable: {e.Message})");
        }
        return new SilentAudioBackend(clock);
    }

    public IAudioVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var voice = new RaylibVoice(this);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Refills the streams of the loops that are playing; once per frame.</summary>
    public void Update()
    {
        foreach (var voice in voices) voice.Stream();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Aliases and streams first: they point into the uploads.
        foreach (var voice in voices.ToArray()) voice.Dispose();
        foreach (var upload in uploads.Values) upload.Release();
        uploads.Clear();
        Raylib.CloseAudioDevice();
    }

    private Upload UploadOf(AudioClip clip)
    {
        if (!uploads.TryGetValue(clip, out var upload))
        {
            upload = new Upload(clip, log);
            uploads[clip] = upload;
        }
        return upload;
    }

    /// <summary>One clip on the device: its sound for one-shots and its WAV bytes for streamed loops, each made on first use.</summary>
    private sealed class Upload(AudioClip clip, DeviceLog log)
    {
        private Sound sound;
        private bool soundTried;
        private byte* wav;
        private int wavLength;
        private bool failed;

        public Sound? SharedSound()
        {
            if (!soundTried)
            {
                soundTried = true;
                var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
                sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                if (!Raylib.IsSoundValid(sound)) Fail("sound");
            }
            return Raylib.IsSoundValid(sound) ? sound : null;
        }

        public Music? OpenStream()
        {
            if (wav is null)
            {
                var bytes = clip.ToWav();
                wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
                bytes.CopyTo(new Span<byte>(wav, bytes.Length));
                wavLength = bytes.Length;
            }
            Music music;
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav, wavLength);
            if (Raylib.IsMusicValid(music)) return music;
            Fail("stream");
            return null;
        }

        public void Release()
        {
            if (soundTried && Raylib.IsSoundValid(sound)) Raylib.UnloadSound(sound);
            if (wav is not null) NativeMemory.Free(wav);
            wav = null;
        }

        private void Fail(string what)
        {
            if (failed) return;
            failed = true;
            log.Warn($"Clip {clip.Name} could not be loaded as a raylib {what}; it plays silently.");
        }
    }

    /// <summary>One channel: at most one clip at a time, as a sound alias (one-shot) or a music stream (loop).</summary>
    private sealed class RaylibVoice(RaylibAudioBackend owner) : IAudioVoice
    {
        private AudioClip? aliasClip;
        private Sound alias;
        private bool hasAlias;
        private AudioClip? streamClip;
        private Music stream;
        private bool hasStream;
        private bool looping;
        private float volume = 1f;
        private float pitch = 1f;
        private float pan = 0.5f;
        private SilentVoice? standIn;

        public bool IsPlaying
        {
            get
            {
                if (standIn is not null) return standIn.IsPlaying;
                if (looping) return hasStream && Raylib.IsMusicStreamPlaying(stream);
                return hasAlias && Raylib.IsSoundPlaying(alias);
            }
        }

        public void Play(AudioClip clip, bool loop)
        {
            // After shutdown the device is closed; a source still asking to play gets nothing.
            if (owner.disposed) return;
            Stop();
            standIn = null;
            looping = loop;
            if (loop ? StartStream(clip) : StartSound(clip)) return;
            // The device refused this clip: keep the playing state a silent voice would have.
            standIn = new SilentVoice(owner.clock);
            standIn.Play(clip, loop);
        }

        private bool StartSound(AudioClip clip)
        {
            if (!ReferenceEquals(aliasClip, clip))
            {
                DropAlias();
                if (owner.UploadOf(clip).SharedSound() is not { } shared) return false;
                alias = Raylib.LoadSoundAlias(shared);
                hasAlias = true;
                aliasClip = clip;
            }
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.SetSoundPan(alias, pan);
            Raylib.PlaySound(alias);
            return true;
        }

        private bool StartStream(AudioClip clip)
        {
            if (!ReferenceEquals(streamClip, clip))
            {
                DropStream();
                if (owner.UploadOf(clip).OpenStream() is not { } opened) return false;
                stream = opened;
                stream.Looping = true;
                hasStream = true;
                streamClip = clip;
            }
            Raylib.SetMusicVolume(stream, volume);
            Raylib.SetMusicPitch(stream, pitch);
            Raylib.PlayMusicStream(stream);
            return true;
        }

        /// <summary>Keeps a playing loop's stream fed.</summary>
        public void Stream()
        {
            if (looping && hasStream) Raylib.UpdateMusicStream(stream);
        }

        public void Stop()
        {
            standIn?.Stop();
            if (hasAlias) Raylib.StopSound(alias);
            // Stopping also rewinds, so the next play of the same loop starts from its beginning.
            if (hasStream) Raylib.StopMusicStream(stream);
        }

        public void Pause()
        {
            standIn?.Pause();
            if (looping && hasStream) Raylib.PauseMusicStream(stream);
            else if (hasAlias) Raylib.PauseSound(alias);
        }

        public void Resume()
        {
            standIn?.Resume();
            if (looping && hasStream) Raylib.ResumeMusicStream(stream);
            else if (hasAlias) Raylib.ResumeSound(alias);
        }

        public void SetVolume(float value)
        {
            volume = value;
            if (hasAlias) Raylib.SetSoundVolume(alias, value);
            if (hasStream) Raylib.SetMusicVolume(stream, value);
        }

        public void SetPan(float value)
        {
            pan = value;
            if (hasAlias) Raylib.SetSoundPan(alias, value);
            if (hasStream) Raylib.SetMusicPan(stream, value);
        }

        public void SetPitch(float value)
        {
            pitch = value;
            if (hasAlias) Raylib.SetSoundPitch(alias, value);
            if (hasStream) Raylib.SetMusicPitch(stream, value);
        }

        public void Dispose()
        {
            DropAlias();
            DropStream();
            owner.voices.Remove(this);
        }

        private void DropAlias()
        {
            if (!hasAlias) return;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            hasAlias = false;
            aliasClip = null;
        }

        private void DropStream()
        {
            if (!hasStream) return;
            Raylib.StopMusicStream(stream);
            Raylib.UnloadMusicStream(stream);
            hasStream = false;
            streamClip = null;
        }
    }
}

/// <summary>
/// ALSA prints every failed step of finding a sound card straight to the console, a screenful on a machine without
/// one. Its error handler is process-wide, so a handler that drops the text keeps it quiet for the audio library
/// that opens ALSA later (the same loaded library). Linux only; where ALSA is missing there is nothing to quiet.
/// </summary>
internal static unsafe class QuietSoundLibraries
{
    private static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Drop);
    }

    // ALSA's handler is variadic; the fixed arguments arrive in the same registers, and the rest are not read.
    [UnmanagedCallersOnly]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
