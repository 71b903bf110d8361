/*
 * Drives each chosen level once with the autopilot while a recorder is attached, then plays the
 * recording back in a second, new game. Record returns the recording, the number of frames run and
 * the cost of one recorder step; Run turns these into size per minute and replay speed. Game sets
 * the static mode and level that the scene is started with, so it has to come before Replace. The
 * SceneLoaded handlers also have to be in place before Replace, because they attach the recorder
 * or the replay driver to the car.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.Game;
using Velmora.Game.Autopilot;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Scenes;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>
/// The attempt recorder: its cost per fixed step, the size of a minute of driving, and how fast a recording drives
/// the real level again headless, on autopilot runs of a few Classic levels.
/// </summary>
internal sealed class RecordingBench : IBenchmark
{
    public string Name => "recording";
    public string Description => "attempt recorder: µs per step (goal < 5), KB per minute (goal < 100), replay speed headless (goal >= 100x)";

    public void Run(bool quick, TextWriter output)
    {
        var levels = quick ? new[] { 1, 2 } : [1, 2, 4, 9, 12];
        var perStep = new List<double>();
        var kbPerMinute = new List<double>();
        var speeds = new List<double>();
        foreach (var level in levels)
        {
            var (rec, frames, stepCost) = Record(level);
            perStep.Add(stepCost);
            // Driven time comes from the recorded steps, not from the frames: 3000 inputs at a
            // step of 0.02 s would be one minute.
            var minutes = rec.Inputs.Count * rec.Step / 60.0;
            kbPerMinute.Add(rec.ToBytes().Length / 1024.0 / minutes);
            // The watch also covers reading the bytes back, setting up the game and loading the
            // level, so the speed is that of a whole replay.
            var sw = Stopwatch.StartNew();
            Replay(level, Recording.FromBytes(rec.ToBytes()), frames);
            speeds.Add(rec.Inputs.Count * rec.Step / sw.Elapsed.TotalSeconds);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recording cost per fixed step: median {Stats.Median(perStep):F2} µs (levels {string.Join(",", levels)})"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recording size: median {Stats.Median(kbPerMinute):F1} KB per minute, largest {kbPerMinute.Max():F1}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay speed headless: median {Stats.Median(speeds):F0}x real time, slowest {speeds.Min():F0}x"));
    }

    private static (HeadlessHost Host, Engine Engine) Game(int level)
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        PlatformServices.Install(engine, new PlatformConfig { Store = new MemoryStore(), LaunchLinks = false });
        GameSetup.Install(engine, new GameSettings { Ads = new Velmora.Platform.Services.AdSettings { Fill = false } });
        engine.Scenes.CancelPendingLoad();
        MainMenu.current_mode = 1;
        MainMenu.currentlevel = level;
        return (host, engine);
    }

    private static (Recording Recording, int Frames, double MicrosPerStep) Record(int level)
    {
        var (host, engine) = Game(level);
        using (host)
        {
            var ended = false;
            engine.Scenes.SceneLoaded += i =>
            {
                // The check keeps a car that already has a recorder from getting a second one.
                if (i == SceneIndex.LevelOf(1) && col.cl is { } c && c.GameObject.GetComponent<AttemptRecorder>() is null) c.GameObject.AddComponent<AttemptRecorder>();
            };
            BotDriver.Install(engine, _ => ended = true, planOnPool: false);
            engine.Scenes.Replace(SceneIndex.LevelOf(1));
            var frames = 0;
            // Stops after 36000 frames, ten minutes at 60 a second, if the autopilot reports no
            // end; the recording made up to then is used.
            while (!ended && frames < 60 * 600) { host.RunFrame(); frames++; }
            var recorder = AttemptRecorder.Current ?? throw new InvalidOperationException($"no recorder in level 1:{level}");
            // The recorder's own step, timed alone on the finished scene.
            var step = typeof(AttemptRecorder).GetMethod("FixedUpdate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
            // The counts are taken before the timing loop so that whatever its 20000 calls append
            // can be cut off again; otherwise size and replay would include steps that were never
            // driven.
            var copy = recorder.Recording;
            var (inputs, keys) = (copy.Inputs.Count, copy.Keys.Count);
            var sw = Stopwatch.StartNew();
            const int n = 20000;
            for (var i = 0; i < n; i++) step.Invoke(recorder, null);
            // Milliseconds to microseconds per call: 40 ms over 20000 calls gives 2 µs, the
            // reflection call included.
            var micros = sw.Elapsed.TotalMilliseconds * 1000 / n;
            copy.Inputs.RemoveRange(inputs, copy.Inputs.Count - inputs);
            copy.Keys.RemoveRange(keys, copy.Keys.Count - keys);
            return (copy, frames, micros);
        }
    }

    private static void Replay(int level, Recording recording, int frames)
    {
        var (host, engine) = Game(level);
        using (host)
        {
            engine.Scenes.SceneLoaded += i =>
            {
                if (i == SceneIndex.LevelOf(1) && col.cl is { } c) c.GameObject.AddComponent(new ReplayDriver { recording = recording });
            };
            engine.Scenes.Replace(SceneIndex.LevelOf(1));
            // Runs as many frames as the recorded drive took, with no check of how the replay
            // ends.
            for (var f = 0; f < frames; f++) host.RunFrame();
        }
    }
}
