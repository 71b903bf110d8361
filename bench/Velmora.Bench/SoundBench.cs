using System.Diagnostics;
using Velmora.Game.Content.Sounds;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Bench;

/// <summary>
/// Time to synthesise the built-in sounds: the first pass in the process (what start-up pays, JIT included)
/// and the median of later passes, in total and per clip. With VELMORA_SOUNDS_OUT set to a folder, the clips
/// are also written there as WAV files to listen to or check with sox. Also times a start that finds them in
/// the WAV cache.
/// </summary>
internal sealed class SoundBench : IBenchmark
{
    public string Name => "sounds";
    public string Description => "synthesis time of the fourteen built-in sound clips (first pass and warm median)";

    public void Run(bool quick, TextWriter output)
    {
        var paths = SoundBank.Paths;
        var first = new double[paths.Count];
        var firstTotal = Stopwatch.StartNew();
        for (var i = 0; i < paths.Count; i++)
        {
            var sw = Stopwatch.StartNew();
            var clip = SoundBank.Generate(paths[i]);
            first[i] = sw.Elapsed.TotalMilliseconds;
            GC.KeepAlive(clip);
        }
        var coldMs = firstTotal.Elapsed.TotalMilliseconds;

        var runs = quick ? 3 : 9;
        var perClip = paths.Select(_ => new List<double>()).ToArray();
        var totals = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            var total = Stopwatch.StartNew();
            for (var i = 0; i < paths.Count; i++)
            {
                var sw = Stopwatch.StartNew();
                GC.KeepAlive(SoundBank.Generate(paths[i]));
                perClip[i].Add(sw.Elapsed.TotalMilliseconds);
            }
            totals.Add(total.Elapsed.TotalMilliseconds);
        }

        output.WriteLine($"all clips, first pass: {coldMs:F1} ms");
        output.WriteLine($"all clips, warm median of {runs}: {Stats.Median(totals):F1} ms");
        for (var i = 0; i < paths.Count; i++)
            output.WriteLine($"  {paths[i]}: first {first[i]:F2} ms, warm median {Stats.Median(perClip[i]):F2} ms");

        // A later start with the cache folder: the clips are read back instead of synthesised.
        var cache = Directory.CreateTempSubdirectory("velmora-sound-cache-").FullName;
        try
        {
            var log = new DeviceLog(console: false);
            LoadAll(new ClipRegistry(null, log), cache);
            var reads = new List<double>();
            for (var r = 0; r < runs; r++)
            {
                var sw = Stopwatch.StartNew();
                LoadAll(new ClipRegistry(null, log), cache);
                reads.Add(sw.Elapsed.TotalMilliseconds);
            }
            output.WriteLine($"all clips from the WAV cache, median of {runs}: {Stats.Median(reads):F1} ms");
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }

        var folder = Environment.GetEnvironmentVariable("VELMORA_SOUNDS_OUT");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        foreach (var path in paths)
        {
            var file = Path.Combine(folder, Path.GetFileName(path) + ".wav");
            File.WriteAllBytes(file, SoundBank.Generate(path).ToWav());
        }
        output.WriteLine($"wrote {paths.Count} WAV files to {folder}");
    }

    private static void LoadAll(ClipRegistry registry, string cache)
    {
        SoundBank.RegisterAll(registry, cache);
        foreach (var path in SoundBank.Paths) GC.KeepAlive(registry.Load(path));
    }
}
