using System.Diagnostics;
using Velmora.Game.Content.Sounds;

namespace Velmora.Bench;

/// <summary>
/// Time to synthesise the built-in sounds: the first pass in the process (what start-up pays, JIT included)
/// and the median of later passes, in total and per clip. With VELMORA_SOUNDS_OUT set to a folder, the clips
/// are also written there as WAV files to listen to or check with sox.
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
            output.WriteLine($"  {paths[i],-36} first {first[i],7:F2} ms   warm {Stats.Median(perClip[i]),7:F2} ms");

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
}
