using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmora.Game;
using Velmora.Game.Content.Cars;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Scenes;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Input;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>
/// The level scene headless: how long the frame takes that replaces the menu with a level and runs the level's
/// first frame (the tap's one-second cover left out), the first in the run and later ones, with the car's meshes
/// made beforehand as the garage makes them; and the game's plus the physics' work per fixed step while the car
/// drives a sample level on scripted input.
/// </summary>
internal sealed class LevelSceneBench : IBenchmark
{
    private static readonly (int Mode, int Level)[] Loads = [(1, 1), (1, 3), (2, 1), (3, 1), (4, 1), (5, 1)];

    public string Name => "levelscene";
    public string Description => "menu to first level frame (goal <= 150 ms), game + physics per fixed step p99 in a level";

    public void Run(bool quick, TextWriter output)
    {
        // As in the game: the level pictures are made in the background while the splash, loading and menu run.
        var prefetch = Stopwatch.StartNew();
        LevelScene.PrefetchContent().GetAwaiter().GetResult();
        output.WriteLine(Line("content prefetch (background)", prefetch.Elapsed.TotalMilliseconds, "ms"));
        var (garage, cold, warm) = LoadTimes(quick ? 2 : 8);
        output.WriteLine(Line("car 0 model, first made (in the garage)", garage, "ms"));
        output.WriteLine(Line("load first in the run", cold, "ms"));
        output.WriteLine(Line("load warm median", Stats.Median(warm), "ms"));
        output.WriteLine(Line("load warm p95", Stats.Percentile(warm, 95), "ms"));
        output.WriteLine(Line("load warm max", warm.Max(), "ms"));

        var steps = Drive(quick ? 1000 : 6000);
        output.WriteLine(Line("step p50", Stats.Median(steps), "ms"));
        output.WriteLine(Line("step p99", Stats.Percentile(steps, 99), "ms"));
        output.WriteLine(Line("step max", steps.Max(), "ms"));
    }

    private static (HeadlessHost Host, Engine Engine) Game()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        PlatformServices.Install(engine, new PlatformConfig { Store = new MemoryStore(), LaunchLinks = false });
        GameSetup.Install(engine, new GameSettings());
        engine.Scenes.CancelPendingLoad();
        return (host, engine);
    }

    private static (double Garage, double Cold, List<double> Warm) LoadTimes(int rounds)
    {
        var (host, engine) = Game();
        using (host)
        {
            var warm = new List<double>();
            var cold = double.NaN;
            var garage = double.NaN;
            var sw = new Stopwatch();
            for (var r = 0; r < rounds; r++)
            {
                foreach (var (mode, level) in Loads)
                {
                    engine.Scenes.Replace(SceneIndex.Menu);
                    if (double.IsNaN(garage))
                    {
                        // The garage shows the current car before a level is chosen: its meshes and materials are made there.
                        sw.Restart();
                        CarModels.Build(0);
                        garage = sw.Elapsed.TotalMilliseconds;
                    }
                    host.RunFrames(3);
                    MainMenu.current_mode = mode;
                    MainMenu.currentlevel = level;
                    // What the menu's level_loading does when the cover's second is up.
                    SceneManager.LoadScene(mode + 2);
                    sw.Restart();
                    host.RunFrame();
                    var ms = sw.Elapsed.TotalMilliseconds;
                    if (Gmanager.gm is null) throw new InvalidOperationException($"level {mode}:{level} did not start");
                    if (double.IsNaN(cold)) cold = ms;
                    else warm.Add(ms);
                }
            }
            return (garage, cold, warm);
        }
    }

    private static List<double> Drive(int steps)
    {
        var (host, engine) = Game();
        using (host)
        {
            host.FrameSeconds = EngineClock.FixedStep;
            MainMenu.current_mode = 2;
            MainMenu.currentlevel = 1;
            engine.Scenes.Replace(4);
            host.RunFrames(100);
            var input = host.Input;
            var samples = new List<double>(steps);
            var sw = new Stopwatch();
            for (var i = 0; i < steps + 200; i++)
            {
                // Forward with a weave, a handbrake now and then, and a stretch in reverse.
                var phase = i % 600;
                Set(input, Key.W, phase < 420);
                Set(input, Key.S, phase is >= 420 and < 450);
                Set(input, Key.Space, phase % 150 is > 130);
                Set(input, Key.A, phase % 200 < 60);
                Set(input, Key.D, phase % 200 is >= 100 and < 160);
                Set(input, Key.R, phase is 450 or 590);
                input.Pointer = new Vector2(640 + i % 300, 260);
                sw.Restart();
                host.RunFrame();
                if (i >= 200) samples.Add(sw.Elapsed.TotalMilliseconds);
            }
            return samples;
        }
    }

    private static void Set(ScriptedInput input, Key key, bool held)
    {
        if (held) input.Hold(key);
        else input.Release(key);
    }

    private static string Line(string name, double value, string unit) =>
        string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}").TrimEnd();
}
