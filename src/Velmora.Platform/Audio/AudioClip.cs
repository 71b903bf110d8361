namespace Velmora.Platform.Audio;

/// <summary>Mono 16-bit PCM sound data with a name (its resource path).</summary>
public sealed class AudioClip
{
    private readonly Lazy<short[]> samples;

    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name;
        this.samples = new Lazy<short[]>(samples);
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples are made on first use (or by <see cref="Prefetch"/> on a pool thread).</summary>
    public AudioClip(string name, Func<short[]> produce, int sampleRate = 44100)
    {
        Name = name;
        samples = new Lazy<short[]>(produce, LazyThreadSafetyMode.ExecutionAndPublication);
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The PCM data; the first read of a lazy clip waits for it to be made.</summary>
    public short[] Samples => samples.Value;

    public bool IsReady => samples.IsValueCreated;
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Makes the samples now, on the calling thread (any thread).</summary>
    public void Prefetch() => _ = samples.Value;

    /// <summary>From float samples in −1..1 (clamped).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        return new AudioClip(name, pcm, sampleRate);
    }

    /// <summary>The clip as a 16-bit mono RIFF WAV file.</summary>
    public byte[] ToWav()
    {
        var dataBytes = Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in Samples) w.Write(s);
        return bytes;
    }

    /// <summary>Reads a 16-bit PCM WAV (mono, or stereo mixed down). Null when the data is not such a file.</summary>
    public static AudioClip? FromWav(string name, byte[] wav)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(wav));
            if (new string(r.ReadChars(4)) != "RIFF") return null;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return null;
            int channels = 1, rate = 44100, bits = 16;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = new string(r.ReadChars(4));
                var size = r.ReadInt32();
                if (id == "fmt ")
                {
                    var format = r.ReadInt16();
                    channels = r.ReadInt16();
                    rate = r.ReadInt32();
                    r.ReadInt32();
                    r.ReadInt16();
                    bits = r.ReadInt16();
                    if (format != 1 || bits != 16 || channels is < 1 or > 2) return null;
                    r.BaseStream.Position += size - 16;
                }
                else if (id == "data")
                {
                    var frames = size / 2 / channels;
                    var pcm = new short[frames];
                    for (var i = 0; i < frames; i++)
                    {
                        var sum = 0;
                        for (var c = 0; c < channels; c++) sum += r.ReadInt16();
                        pcm[i] = (short)(sum / channels);
                    }
                    return new AudioClip(name, pcm, rate);
                }
                else r.BaseStream.Position += size + (size & 1);
            }
            return null;
        }
        catch (EndOfStreamException)
        {
            return null;
        }
    }
}
