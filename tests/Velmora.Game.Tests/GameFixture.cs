using Velmora.Game.Data;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests;

/// <summary>
/// The real game in the headless host: platform services on a memory store and a manual clock, and the real scene
/// table. The scripts' statics belong to the engine, so each fixture starts from their launch values and fixtures
/// on other threads never see them.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    /// <param name="launch">A level to start straight into, as the command line's --level and --car ask.</param>
    public GameFixture(ISavedStateStore? store = null, DateTime? utcNow = null, GameSettings? settings = null, LaunchRequest? launch = null)
    {
        Engine = new Engine();
        Host = new HeadlessHost(Engine);
        Store = store ?? new MemoryStore();
        Clock = new ManualClock(utcNow ?? new DateTime(2026, 3, 10, 15, 30, 0, DateTimeKind.Utc));
        PlatformServices.Install(Engine, new PlatformConfig { Store = Store, Clock = Clock, LaunchLinks = false });
        // No ad fill unless a test asks for it: an ad freezes game time until something closes it.
        Settings = settings ?? new GameSettings { SplashSeconds = 0.5f, LoadingSeconds = 0.5f, Ads = new AdSettings { Fill = false } };
        GameSetup.Install(Engine, Settings, launch);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public ISavedStateStore Store { get; }
    public ManualClock Clock { get; }
    public GameSettings Settings { get; }
    public UiSystem Ui => UiSystem.Of(Engine);
    public LocalAnalyticsService Analytics => (LocalAnalyticsService)Engine.GetService<IAnalyticsService>()!;
    public DesktopDevice Device => (DesktopDevice)Engine.GetService<IDevice>()!;

    /// <summary>Runs the launch (splash, loading) until the menu scene has started.</summary>
    public MainMenu Launch()
    {
        Assert.True(Host.RunUntil(() => MainMenu.menu is not null, 2000), "the menu scene never started");
        Host.RunFrames(2);
        return MainMenu.menu!;
    }

    /// <summary>The menu scene alone (no start-up scene: no sound player).</summary>
    public MainMenu MenuOnly()
    {
        Engine.Scenes.CancelPendingLoad();
        Engine.Scenes.Replace(2);
        Host.RunFrames(2);
        return MainMenu.menu!;
    }

    public GameObject Find(string name) =>
        Engine.Objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed) ?? throw new InvalidOperationException($"no object named {name}");

    public bool Shown(string name) => Find(name).ActiveInHierarchy;

    public void Click(string buttonName)
    {
        Assert.True(Ui.ClickButton(buttonName), $"button {buttonName} is not there to click");
        Host.RunFrame();
    }

    public void BackKey()
    {
        Host.Input.Hold(Platform.Input.Key.Escape);
        Host.RunFrame();
        Host.Input.Release(Platform.Input.Key.Escape);
        Host.RunFrame();
    }

    private readonly List<string> allowedLog = [];

    /// <summary>Lets log warnings or errors containing <paramref name="part"/> pass: the ones a test provokes on purpose.</summary>
    public void AllowLog(string part) => allowedLog.Add(part);

    /// <summary>
    /// Ends the game; a warning or an error in its log that the test did not allow fails the test, so a script that
    /// quietly logs a fault (a failed hook, a missing panel) cannot pass.
    /// </summary>
    public void Dispose()
    {
        var unexpected = Engine.Log.Lines
            .Where(l => l.Level >= LogLevel.Warning && !allowedLog.Any(a => l.Text.Contains(a, StringComparison.Ordinal)))
            .Select(l => $"{l.Level}: {l.Text}")
            .ToList();
        Host.Dispose();
        if (unexpected.Count > 0) throw new Xunit.Sdk.XunitException($"the game logged {unexpected.Count} unexpected line(s):\n{string.Join("\n", unexpected.Take(5))}");
    }
}
