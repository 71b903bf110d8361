using System.Diagnostics;
using System.Globalization;
using Velmora.Game;
using Velmora.Game.Autopilot;
using Velmora.Game.Data;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora;

internal static class Program
{
    /// <summary>Simulated seconds a headless bot run may take before it counts as failed.</summary>
    private const double BotLimitSeconds = 600;

    /// <summary>Simulated seconds a headless bot run goes on after the finish, so the completion is paid and saved.</summary>
    private const double BotAfterFinishSeconds = 2;

    /// <summary>Exit code of a second start on a data folder that a running game holds.</summary>
    private const int AlreadyRunning = 3;

    private static string Usage => CommandLine.Usage.Replace("\n  --help", "\n  --bot                    the autopilot drives the --level (headless: prints the outcome)\n  --help", StringComparison.Ordinal);

    private static int Main(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        if (Environment.GetEnvironmentVariable("VELMORA_TRACE_MEMORY") == "1") MemoryTrace.Start(sinceStart);
        // The bot is this program's own option: the shared command line never sees it.
        var bot = args.Contains("--bot");
        var options = CommandLine.Parse([.. args.Where(a => a != "--bot")], out var error);
        if (options is not null && bot && options.Mode is null && !options.ShowHelp)
        {
            options = null;
            error = "--bot drives a level: use it together with --level MODE:LEVEL";
        }
        if (options is null)
        {
            Console.Error.WriteLine($"Velmora: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (!options.Headless && WindowHost.NoDisplayReason() is { } noDisplay)
        {
            Console.Error.WriteLine($"Velmora: {noDisplay}.");
            return 1;
        }

        var dataFolder = DataFolder.Resolve(options.DataDir);
        // One game per data folder: two copies would each write back their own idea of the saves.
        using var instance = InstanceLock.TryAcquire(dataFolder);
        if (instance is null)
        {
            Console.Error.WriteLine($"Velmora is already running (data folder {dataFolder}).");
            return AlreadyRunning;
        }
        var code = options.Headless ? RunHeadless(options, dataFolder, bot) : RunWindow(options, sinceStart, dataFolder, bot);
        if (Trace && PeakResidentMegabytes() is { } peak)
        {
            Console.WriteLine($"startup: peak-rss-mb {peak:F1}");
            var gc = GC.GetGCMemoryInfo();
            Console.WriteLine($"startup: managed-heap-mb {gc.HeapSizeBytes / 1048576.0:F1} committed-mb {gc.TotalCommittedBytes / 1048576.0:F1} live-mb {GC.GetTotalMemory(true) / 1048576.0:F1}");
        }
        return code;
    }

    private static bool Trace => Environment.GetEnvironmentVariable("VELMORA_TRACE_STARTUP") == "1";

    /// <summary>The log, the settings, the engine with its saves, sound and services, and the game's first scene queued.</summary>
    private sealed class GameServices : IDisposable
    {
        public required DeviceLog Log { get; init; }
        public required Engine Engine { get; init; }
        public required ISavedStateStore Store { get; init; }
        public Bot? Ended { get; set; }

        public void Dispose()
        {
            Engine.Dispose();
            Log.Dispose();
        }
    }

    /// <summary>Starts everything the game runs on (any thread: a window start runs it on the pool once the window is open).</summary>
    private static GameServices StartServices(HostOptions options, string dataFolder, bool bot, Stopwatch sinceStart)
    {
        void Mark(string what)
        {
            if (Trace) Console.WriteLine($"startup: {what} at {sinceStart.Elapsed.TotalMilliseconds:F1} ms");
        }
        Mark("services starting");
        var log = new DeviceLog(dataFolder);
        // The saves and the sound device are the slow parts (native libraries, a file, a sound server): each
        // opens on a pool thread of its own while this one reads the settings.
        var opening = Task.Run(() => SqliteStore.Open(dataFolder, log));
        Mark("log open");
        var engine = new Engine(log, seed: Environment.TickCount);
        Mark("engine made");
        var clock = engine.Clock;
        var sound = options.Headless ? Task.FromResult<IAudioBackend>(new SilentAudioBackend(clock)) : Task.Run(() => RaylibAudioBackend.Create(log, clock));
        var contentFolder = Path.Combine(AppContext.BaseDirectory, "content");
        var settings = GameSettings.Load(contentFolder, dataFolder, log);
        Mark("settings read");
        var store = opening.GetAwaiter().GetResult();
        Mark("saves open");
        engine.SetService(sound.GetAwaiter().GetResult());
        Mark("sound open");
        PlatformServices.Install(engine, new PlatformConfig
        {
            DataFolder = dataFolder,
            ContentFolder = contentFolder,
            AnalyticsEnabled = settings.AnalyticsEnabled,
            Store = store,
            Version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
            LaunchLinks = !options.Headless,
        });
        Mark("platform installed");
        GameSetup.Install(engine, settings, new LaunchRequest(options.Mode, options.Level, options.Car), Path.Combine(dataFolder, "cache"));
        log.Info($"Velmora started; data in {dataFolder}");
        Mark("services ready");
        var services = new GameServices { Log = log, Engine = engine, Store = store };
        if (bot) BotDriver.Install(engine, b => services.Ended = b, planOnPool: !options.Headless);
        return services;
    }

    /// <summary>The process's peak resident set (Linux), for the memory benchmark.</summary>
    private static double? PeakResidentMegabytes()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            if (line is null) return null;
            var kb = double.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            return kb / 1024.0;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static int RunHeadless(HostOptions options, string dataFolder, bool bot)
    {
        using var services = StartServices(options, dataFolder, bot, Stopwatch.StartNew());
        return bot ? RunBot(services.Engine, options, () => services.Ended) : RunHeadless(services.Engine, options);
    }

    private static int RunHeadless(Engine engine, HostOptions options)
    {
        using var host = new HeadlessHost(engine);
        engine.Scenes.SceneLoaded += i => Console.WriteLine($"Velmora: scene {i} ({engine.Scenes.NameOf(i)})");
        var device = engine.GetService<IDevice>()!;
        var pace = Stopwatch.StartNew();
        while (!device.QuitRequested)
        {
            if (options.QuitAfter is { } limit && host.Elapsed >= limit) break;
            host.RunFrame();
            // Without a time limit, run at the speed of a real frame so a headless game does not burn a core.
            if (options.QuitAfter is null)
            {
                var ahead = host.Elapsed - pace.Elapsed.TotalSeconds;
#pragma warning disable RS0030 // pacing the headless loop is the one wait we want
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
#pragma warning restore RS0030
            }
        }
        return 0;
    }

    /// <summary>Headless with the bot: frames back to back until its drive ends, then the outcome on standard output.</summary>
    private static int RunBot(Engine engine, HostOptions options, Func<Bot?> ended)
    {
        using var host = new HeadlessHost(engine);
        var device = engine.GetService<IDevice>()!;
        var limit = options.QuitAfter ?? BotLimitSeconds;
        while (!device.QuitRequested && ended() is null && host.Elapsed < limit) host.RunFrame();
        if (ended() is not { } bot)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"failed: no finish within {host.Elapsed:0} s"));
            return 1;
        }
        if (bot.State == BotState.Finished)
        {
            host.RunSeconds(BotAfterFinishSeconds);
            var touches = bot.Touches == 0 ? "" : $" ({bot.Touches} touch forgiven)";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"finished in {bot.FinishSeconds:0.0} s{touches}"));
            return 0;
        }
        Console.WriteLine($"failed: {bot.Problem}");
        return 1;
    }

    private static int RunWindow(HostOptions options, Stopwatch sinceStart, string dataFolder, bool bot)
    {
        InputScript? script = null;
        if (options.ScriptPath is { } path)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(path), path);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"Velmora: {e.Message}");
                return 2;
            }
        }
        var host = new WindowHost(options, sinceStart, Path.Combine(dataFolder, "screenshots"), Path.Combine(dataFolder, "renderer.txt")) { Script = script };
        // The window opens first and alone: run beside it, the services' and the splash pictures' start-up work
        // (page faults, code loading, the sound server) held its opening up by 50-80 ms on a software GL driver,
        // more than they gained. Once it is open and shows the background, they start on the pool while the
        // layers make their GL resources on this thread, and the window waits for them once.
        if (!host.Open("Velmora", options.Quality)) return 1;
        var starting = Task.Run(() => StartServices(options, dataFolder, bot, sinceStart));
        if (options.Mode is null) GameSetup.WarmSplash();
        var layers = WindowLayers.Create();
        foreach (var layer in layers) layer.Prepare();
        using var services = starting.GetAwaiter().GetResult();
        var engine = services.Engine;
        engine.MakeCurrent();
        var saved = GraphicsChoice.Saved(services.Store);
        host.Quality = options.Quality ?? saved;
        host.Visible = services.Store.GetInt(GraphicsChoice.FrameCounterKey) == 1;
        host.RememberChoice(saved);
        var code = host.Run(engine, layers, () => false);
        // A choice changed in the settings decides the next start's multisampling.
        host.RememberChoice(GraphicsChoice.Saved(services.Store));
        return code;
    }
}
