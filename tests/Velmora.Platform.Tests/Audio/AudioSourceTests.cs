/*
 * Starts a channel on a clip that loads, then gives it one that was not registered, and checks
 * that playback stops and that the log names the missing clip in a single line.
 */
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void A_missing_clip_silences_the_channel_and_is_logged_once()
    {
        var log = new DeviceLog(console: false);
        using var engine = new Engine(log, seed: 1);
        var clips = new ClipRegistry(null, log);
        clips.Register("Sounds/music", () => new AudioClip("Sounds/music", new short[44100 * 5]));
        var channel = new GameObject("Music").AddComponent<AudioSource>();

        channel.Clip = clips.Load("Sounds/music");
        channel.Play();
        Assert.True(channel.IsPlaying);

        // One round would show the silence, but only repeated loads can show that the message is
        // not repeated.
        for (var i = 0; i < 3; i++)
        {
            channel.Clip = clips.Load("Sounds/gone");
            channel.Play();
            Assert.False(channel.IsPlaying, "the previous clip must not go on");
        }
        Assert.Single(log.Lines, l => l.Text.Contains("Sounds/gone", StringComparison.Ordinal));
    }
}
