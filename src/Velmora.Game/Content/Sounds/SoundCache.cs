using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Velmora.Platform.Audio;

namespace Velmora.Game.Content.Sounds;

/// <summary>
/// Synthesised clips kept as WAV files in a folder of their own per build ("sounds-" and the build's module id),
/// so a changed synthesiser never plays stale files. Best effort: a folder that cannot be read or written only
/// means the clip is synthesised again. Main thread (it runs inside the clip registry's load).
/// </summary>
internal sealed class SoundCache
{
    private const string Prefix = "sounds-";
    private readonly string root;
    private readonly string folder;
    private bool pruned;

    public SoundCache(string root)
    {
        this.root = root;
        folder = Path.Combine(root, Prefix + typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
    }

    public string Folder => folder;

    public AudioClip Load(string path, Func<string, AudioClip> generate)
    {
        var file = Path.Combine(folder, Path.GetFileName(path) + ".wav");
        try
        {
            if (File.Exists(file) && Read(path, File.ReadAllBytes(file)) is { } kept) return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: make it again below.
        }
        var clip = generate(path);
        // Written aside and moved into place, so a run killed mid-write never leaves half a file under the real name.
        var part = $"{file}.{Environment.ProcessId}.part";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(part, clip.ToWav());
            File.Move(part, file, overwrite: true);
            PruneOldBuilds();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No cache this run; the clip itself is fine. A half-written file would only take the space the saves need.
            TryDelete(part);
        }
        return clip;
    }

    /// <summary>
    /// Reads back a file this cache wrote (mono 16-bit at 44.1 kHz, data right after the 44-byte header) in one
    /// copy; anything else goes through the general WAV reader, which also says no to a broken file.
    /// </summary>
    private static AudioClip? Read(string path, byte[] wav)
    {
        const int header = 44;
        var ours = BitConverter.IsLittleEndian && wav.Length >= header && (wav.Length - header) % 2 == 0
            && wav.AsSpan(0, 4).SequenceEqual("RIFF"u8) && wav.AsSpan(8, 8).SequenceEqual("WAVEfmt "u8)
            && wav.AsSpan(36, 4).SequenceEqual("data"u8)
            && BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)) == 1 && BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)) == 1
            && BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)) == 44100 && BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)) == 16
            && BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)) == wav.Length - header;
        if (!ours) return AudioClip.FromWav(path, wav);
        return new AudioClip(path, MemoryMarshal.Cast<byte, short>(wav.AsSpan(header)).ToArray());
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; the next run's prune removes the folder of an older build.
        }
    }

    private void PruneOldBuilds()
    {
        if (pruned) return;
        pruned = true;
        foreach (var old in Directory.EnumerateDirectories(root, Prefix + "*"))
        {
            if (string.Equals(old, folder, StringComparison.Ordinal)) continue;
            try
            {
                Directory.Delete(old, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another copy of the game may still be using it; try again next build.
            }
        }
    }
}
