using Velmora.Platform.Core;

namespace Velmora.Platform.Audio;

/// <summary>
/// Sound clips by resource path ("Sounds/pop_up"). Code registers generated clips; a WAV file at the same path
/// under the content folder ("content/Sounds/pop_up.wav") overrides the generated clip.
/// </summary>
public sealed class ClipRegistry
{
    private readonly Dictionary<string, Func<AudioClip>> generators = new(StringComparer.Ordinal);

    // Generators may share scratch buffers, so at most one runs at a time, on whichever thread asks first.
    private readonly object generation = new();
    private readonly Dictionary<string, AudioClip?> loaded = new(StringComparer.Ordinal);
    private readonly string? contentFolder;
    private readonly DeviceLog log;

    public ClipRegistry(string? contentFolder, DeviceLog log)
    {
        this.contentFolder = contentFolder;
        this.log = log;
    }

    public void Register(string path, Func<AudioClip> generate)
    {
        generators[path] = generate;
        loaded.Remove(path);
    }

    public bool IsRegistered(string path) => generators.ContainsKey(path);

    /// <summary>The clip at that path, or null when neither a file nor a generator provides it.</summary>
    public AudioClip? Load(string path)
    {
        if (loaded.TryGetValue(path, out var cached)) return cached;
        var clip = FromFile(path);
        if (clip is null && generators.TryGetValue(path, out var gen))
        {
            // Generated clips are made lazily: a scene can hold them at once and the samples follow.
            clip = new AudioClip(path, () =>
            {
                lock (generation)
                {
                    try
                    {
                        return gen().Samples;
                    }
                    catch (Exception e)
                    {
                        log.Error($"Generating clip {path} failed: {e.Message}");
                        return [];
                    }
                }
            });
        }
        // Cached either way, so a missing clip is reported once however often it is asked for.
        if (clip is null) log.Warn($"No sound at {path}; it plays as silence.");
        loaded[path] = clip;
        return clip;
    }

    /// <summary>Starts making every registered clip on one pool thread, so the first plays do not wait.</summary>
    public Task PrefetchAll()
    {
        var clips = generators.Keys.Select(Load).Where(c => c is not null).ToArray();
        return Task.Run(() =>
        {
            foreach (var c in clips) c!.Prefetch();
        });
    }

    private AudioClip? FromFile(string path)
    {
        if (contentFolder is null) return null;
        var file = Path.Combine(contentFolder, path + ".wav");
        if (!File.Exists(file)) return null;
        try
        {
            var clip = AudioClip.FromWav(path, File.ReadAllBytes(file));
            if (clip is null) log.Warn($"{file} is not a 16-bit PCM WAV; using the built-in sound.");
            return clip;
        }
        catch (IOException e)
        {
            log.Warn($"{file} unreadable: {e.Message}");
            return null;
        }
    }
}
