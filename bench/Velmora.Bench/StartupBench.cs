/*
 * Measures start-up in two ways. First, Run launches the game repeatedly inside this process,
 * headless, until scene 2 is active. Then, if there is a DISPLAY, it starts child processes in
 * rounds: an empty window as the baseline, and the game twice on one data folder. Game and
 * EmptyWindow parse the figures those children print, Add drops the missing ones, and Run reports
 * medians and their ratios to the empty window.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.Game;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Velmora.Bench;

/// <summary>Start-up: headless to the menu with zero delays (in process), and the window's first frame and peak memory (child process).</summary>
internal sealed class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "headless launch to scene 2; window first frame and peak RSS (needs DISPLAY)";

    public void Run(bool quick, TextWriter output)
    {
        var runs = quick ? 5 : 20;
        var headless = new List<double>();
        // Each pass builds a new engine and host. They are disposed at the end of the pass, after
        // the sample is taken, so teardown is not timed.
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            using var engine = new Engine();
            using var host = new HeadlessHost(engine);
            PlatformServices.Install(engine, new PlatformConfig { LaunchLinks = false });
            GameSetup.Install(engine, new GameSettings { SplashSeconds = 0, LoadingSeconds = 0 });
            // Caps the wait at 1000 frames, so a launch that never reaches scene 2 cannot hang the
            // benchmark.
            var frames = 0;
            while (engine.Scenes.ActiveIndex != 2 && frames++ < 1000) host.RunFrame();
            // One more frame, so the time covers a frame run with the menu scene already active.
            host.RunFrame();
            headless.Add(sw.Elapsed.TotalMilliseconds);
        }
        // The first launch also pays for JIT compilation and static initialisation in this
        // process, so it is reported apart and skipped in the median.
        output.WriteLine($"headless launch to menu (zero delays): first {headless[0]:F1} ms, median of the rest {Stats.Median(headless.Skip(1).ToList()):F1} ms");

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("window figures skipped: no DISPLAY (run under xvfb-run)");
            return;
        }
        // The first and rss lists hold starts on a fresh folder, laterFirst and laterRss the
        // second start on the same folder. Lists can differ in length, because a missing figure is
        // left out.
        var first = new List<double>();
        var scene = new List<double>();
        var rss = new List<double>();
        var laterFirst = new List<double>();
        var laterRss = new List<double>();
        var emptyFirst = new List<double>();
        var emptyRss = new List<double>();
        var windowRuns = quick ? 3 : 7;
        // Rounds interleave the game and an empty raylib window (no MSAA), so the ratios share the machine's load.
        // Each round starts the game twice on one data folder: a first start (nothing kept yet), then a later one
        // that finds what the first kept (the synthesised sounds, the renderer for the multisampling choice).
        for (var i = 0; i < windowRuns; i++)
        {
            var (f, r) = EmptyWindow();
            emptyFirst.Add(f);
            emptyRss.Add(r);
            // A new folder per round makes the first Game call a true first start; it must outlive
            // the second call, which reads what the first left there.
            var dir = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "splash_seconds": 0.3, "loading_seconds": 0.3 }""");
            var run = Game(dir);
            Add((run.FirstFrameMs, run.PeakRssMb), first, rss);
            if (!double.IsNaN(run.SceneFrameMs)) scene.Add(run.SceneFrameMs);
            var later = Game(dir);
            Add((later.FirstFrameMs, later.PeakRssMb), laterFirst, laterRss);
            Directory.Delete(dir, true);
        }
        // With no figures at all the medians are NaN, while FirstOrDefault gives 0. The "first
        // run" value is the first run that printed a figure.
        output.WriteLine($"window process start to first presented frame: median {Stats.Median(first):F0} ms over {first.Count} runs (first run, cold caches: {first.FirstOrDefault():F0} ms); empty window {Stats.Median(emptyFirst):F0} ms; ratio {Stats.Median(first) / Stats.Median(emptyFirst):F2}x");
        output.WriteLine($"first frame drawn by a scene (the splash): median {Stats.Median(scene):F0} ms; ratio {Stats.Median(scene) / Stats.Median(emptyFirst):F2}x");
        output.WriteLine($"window flow to scene 2, peak RSS: median {Stats.Median(rss):F0} MB; empty window {Stats.Median(emptyRss):F0} MB; ratio {Stats.Median(rss) / Stats.Median(emptyRss):F2}x");
        output.WriteLine($"later start on the same data folder: first frame median {Stats.Median(laterFirst):F0} ms (ratio {Stats.Median(laterFirst) / Stats.Median(emptyFirst):F2}x), peak RSS median {Stats.Median(laterRss):F0} MB (ratio {Stats.Median(laterRss) / Stats.Median(emptyRss):F2}x)");
    }

    private static void Add((double FirstFrameMs, double PeakRssMb) run, List<double> first, List<double> rss)
    {
        // A run that printed no figure (it failed to start) counts in neither list.
        if (!double.IsNaN(run.FirstFrameMs)) first.Add(run.FirstFrameMs);
        if (!double.IsNaN(run.PeakRssMb)) rss.Add(run.PeakRssMb);
    }

    /// <summary>One window start of the game on <paramref name="dataDir"/>, to the menu and three seconds in: its first presented frame, the splash's first frame, the peak memory.</summary>
    private static (double FirstFrameMs, double SceneFrameMs, double PeakRssMb) Game(string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.dll"), "--data-dir", dataDir, "--quit-after", "3" }) psi.ArgumentList.Add(a);
        psi.Environment["VELMORA_TRACE_STARTUP"] = "1";
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // NaN marks a figure the child did not print; the callers test for it before adding to a
        // list.
        double first = double.NaN, scene = double.NaN, rss = double.NaN;
        foreach (var line in text.Split('\n'))
        {
            // Each slice starts at its prefix's length, trailing space included: 24, 30 and 21
            // characters. Changing a prefix means changing its number too.
            if (line.StartsWith("startup: first-frame-ms ", StringComparison.Ordinal)) first = double.Parse(line[24..], CultureInfo.InvariantCulture);
            if (line.StartsWith("startup: first-scene-frame-ms ", StringComparison.Ordinal)) scene = double.Parse(line[30..], CultureInfo.InvariantCulture);
            if (line.StartsWith("startup: peak-rss-mb ", StringComparison.Ordinal)) rss = double.Parse(line[21..], CultureInfo.InvariantCulture);
        }
        return (first, scene, rss);
    }

    /// <summary>
    /// Starts this benchmark's own assembly in its "--floor empty" mode for 60 frames and reads the
    /// baseline from its "floor:" line. Unlike Game it has no NaN result: if that line is missing,
    /// First throws and the benchmark ends.
    /// </summary>
    private static (double FirstFrameMs, double PeakRssMb) EmptyWindow()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velmora.Bench.dll"), "--floor", "empty", "--frames", "60" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var w = text.Split('\n').First(l => l.StartsWith("floor:", StringComparison.Ordinal)).Split(' ');
        // The value is the word after its key. For a missing key IndexOf gives -1, so the word
        // parsed is "floor:" itself, which throws a FormatException.
        double At(string key) => double.Parse(w[Array.IndexOf(w, key) + 1], CultureInfo.InvariantCulture);
        return (At("first-frame-ms"), At("peak-rss-mb"));
    }
}
