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
            if (File.Exists(file) && AudioClip.FromWav(path, File.ReadAllBytes(file)) is { } kept) return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: make it again below.
        }
        var clip = generate(path);
        try
        {
            Directory.CreateDirectory(folder);
            // Written aside and moved into place, so a run killed mid-write never leaves half a file under the real name.
            var part = $"{file}.{Environment.ProcessId}.part";
            File.WriteAllBytes(part, clip.ToWav());
            File.Move(part, file, overwrite: true);
            PruneOldBuilds();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No cache this run; the clip itself is fine.
        }
        return clip;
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
