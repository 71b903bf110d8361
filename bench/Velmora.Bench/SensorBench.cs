/*
 * Times single calls of ParkingSensors.FixedUpdate on the car of a level started without a window.
 * Run sets up an engine with an in-memory store, picks the level through MainMenu's static fields,
 * loads scene 3 and runs frames until col.cl can give the car. It then calls the method in a loop
 * by reflection and prints the median and 99th percentile from Stats.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.Game;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>The parking sensors' twelve rays (six sensors, two heights) per fixed step, in the level with the most solid things.</summary>
internal sealed class SensorBench : IBenchmark
{
    public string Name => "sensors";
    public string Description => "parking sensors: six sensors of two rays each per step in the busiest Classic level (goal < 0.1 ms)";

    public void Run(bool quick, TextWriter output)
    {
        using var engine = new Engine();
        using var host = new HeadlessHost(engine);
        PlatformServices.Install(engine, new PlatformConfig { Store = new MemoryStore(), LaunchLinks = false });
        GameSetup.Install(engine, new GameSettings());
        engine.Scenes.CancelPendingLoad();
        // Mode and level are static fields, so they are set before Replace loads the scene.
        MainMenu.current_mode = 1;
        MainMenu.currentlevel = 19;
        engine.Scenes.Replace(3);
        host.RunFrames(120);
        var car = col.cl?.GameObject ?? throw new InvalidOperationException("level 1:19 did not start");
        var sensors = car.GetComponent<ParkingSensors>() ?? car.AddComponent<ParkingSensors>();
        host.RunFrames(2);
        // The method is not public and is found by name: renaming it still compiles, but fails
        // here at run time. The cost of Invoke is part of each sample.
        var measure = typeof(ParkingSensors).GetMethod("FixedUpdate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var samples = new List<double>();
        var sw = new Stopwatch();
        for (var i = 0; i < (quick ? 2000 : 20000); i++)
        {
            sw.Restart();
            measure.Invoke(sensors, null);
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"six sensors, twelve rays: p50 {Stats.Median(samples) * 1000:F1} µs, p99 {Stats.Percentile(samples, 99) * 1000:F1} µs"));
    }
}
