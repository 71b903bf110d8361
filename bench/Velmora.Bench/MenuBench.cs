/*
 * Switches one headless engine from scene 1 to scene 2 over and over and times two things apart:
 * the Replace call and the frame run right after it. Each round first goes back to scene 1 and
 * runs a frame there, so scene 2 is built again every time. Round one counts as cold: its build
 * time is printed by itself, and its frame time is left out of the median.
 */
using System.Diagnostics;
using Velmora.Game;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;

namespace Velmora.Bench;

/// <summary>Menu scene build time and the first menu frame after the loading scene, headless.</summary>
internal sealed class MenuBench : IBenchmark
{
    public string Name => "menu";
    public string Description => "menu scene build (headless) and the first menu frame after loading";

    public void Run(bool quick, TextWriter output)
    {
        using var engine = new Engine();
        using var host = new HeadlessHost(engine);
        PlatformServices.Install(engine, new PlatformConfig { LaunchLinks = false });
        GameSetup.Install(engine, new GameSettings());
        engine.Scenes.CancelPendingLoad();
        var builds = new List<double>();
        var frames = new List<double>();
        var runs = quick ? 10 : 40;
        for (var i = 0; i < runs; i++)
        {
            engine.Scenes.Replace(1);
            host.RunFrame();
            var sw = Stopwatch.StartNew();
            engine.Scenes.Replace(2);
            builds.Add(sw.Elapsed.TotalMilliseconds);
            // Restarted so that the frame's figure holds none of the build.
            sw.Restart();
            host.RunFrame();
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        output.WriteLine($"menu scene build: first {builds[0]:F1} ms (cold), median {Stats.Median(builds.Skip(1).ToList()):F2} ms, p99 {Stats.Percentile(builds.Skip(1).ToList(), 99):F2} ms");
        output.WriteLine($"first menu frame (starts of every component): median {Stats.Median(frames.Skip(1).ToList()):F2} ms");
    }
}
