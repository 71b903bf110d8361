using System.Diagnostics;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Platform.Tests.Audio;

/// <summary>
/// Runs only with VELMORA_AUDIO_DEVICE_TESTS=1, because it opens a real audio device. On a machine without
/// a sound card, point ALSA at a null sink first: HOME=DIR with DIR/.asoundrc holding <c>pcm.!default { type null }</c>.
/// </summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("VELMORA_AUDIO_DEVICE_TESTS") != "1")
            Skip = "Opens the audio device: set VELMORA_AUDIO_DEVICE_TESTS=1 (and a null ALSA sink where there is no sound card).";
    }
}

public sealed class RaylibAudioBackendTests
{
    private static AudioClip Tone(string name, double seconds)
    {
        var n = (int)(seconds * 44100);
        var pcm = new short[n];
        for (var i = 0; i < n; i++) pcm[i] = (short)(8000 * Math.Sin(2 * Math.PI * 440 * i / 44100.0));
        return new AudioClip(name, pcm);
    }

    /// <summary>Feeds the streams and waits until <paramref name="done"/> holds, or the time runs out.</summary>
    private static bool Until(IAudioBackend backend, Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            backend.Update();
            if (done()) return true;
            Thread.Sleep(10);
        }
        return done();
    }

    // A null sink takes samples far faster than real time (seconds of sound in milliseconds), so these tests only
    // rely on what does not depend on timing: a one-shot ends, a loop does not, and the paused and stopped states.

    [AudioDeviceFact]
    public void OneShots_EndByThemselves_AndStopEndsThem()
    {
        using var backend = RaylibAudioBackend.Create(new DeviceLog(console: false), new EngineClock());
        Assert.IsType<RaylibAudioBackend>(backend);
        using var voice = backend.CreateVoice();
        var beep = Tone("beep", 0.3);

        voice.SetVolume(0.5f);
        voice.SetPitch(1.2f);
        voice.Play(beep, loop: false);
        Assert.True(Until(backend, () => !voice.IsPlaying, 5), "a 0.3 s one-shot should end");
        voice.Play(beep, loop: false);
        voice.Stop();
        Assert.False(voice.IsPlaying);
    }

    [AudioDeviceFact]
    public void Loops_KeepPlayingWhileUpdated_AndPauseResumeAndStop()
    {
        using var backend = RaylibAudioBackend.Create(new DeviceLog(console: false), new EngineClock());
        using var voice = backend.CreateVoice();
        var hum = Tone("hum", 0.2);

        voice.Play(hum, loop: true);
        voice.SetPitch(2f);
        voice.SetVolume(0.3f);
        Assert.False(Until(backend, () => !voice.IsPlaying, 1.5), "a loop must not stop by itself");
        voice.Pause();
        Assert.False(Until(backend, () => voice.IsPlaying, 0.3), "a paused loop must stay paused");
        voice.Resume();
        Assert.True(voice.IsPlaying);
        voice.Stop();
        Assert.False(voice.IsPlaying);
        voice.Play(hum, loop: true);
        Assert.True(voice.IsPlaying);
    }

    [AudioDeviceFact]
    public void AClip_IsUploadedOnce_HoweverManyVoicesPlayIt()
    {
        using var backend = RaylibAudioBackend.Create(new DeviceLog(console: false), new EngineClock());
        var real = Assert.IsType<RaylibAudioBackend>(backend);
        var click = Tone("click", 0.1);
        var other = Tone("other", 0.1);
        using var a = backend.CreateVoice();
        using var b = backend.CreateVoice();

        a.Play(click, loop: false);
        b.Play(click, loop: false);
        b.Play(click, loop: true);
        Assert.Equal(1, real.UploadCount);
        a.Play(other, loop: false);
        Assert.Equal(2, real.UploadCount);
    }
}
