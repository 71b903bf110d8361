using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Hosting;

/// <summary>What the platform services of one run are made from.</summary>
public sealed class PlatformConfig
{
    /// <summary>Saves, logs, analytics; null keeps everything in memory (tests).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Files that override generated content (sounds, pictures); usually "content" beside the executable.</summary>
    public string? ContentFolder { get; init; }

    public bool AnalyticsEnabled { get; init; } = true;
    public int AnalyticsDependencyStatus { get; init; }
    public IClock? Clock { get; init; }
    public string Version { get; init; } = "1.0.0";

    /// <summary>When false, links are checked and recorded but not handed to the OS (headless runs, tests).</summary>
    public bool LaunchLinks { get; init; } = true;

    /// <summary>The saved-state store; a memory store when null.</summary>
    public ISavedStateStore? Store { get; init; }
}

/// <summary>Registers the platform services on an engine: store, device, analytics, social SDK, runtime, clips.</summary>
public static class PlatformServices
{
    public static void Install(Engine engine, PlatformConfig config)
    {
        var log = engine.Log;
        engine.SetService(config.Store ?? new MemoryStore());
        var device = new DesktopDevice(config.DataFolder, log, config.Clock, config.Version, config.LaunchLinks);
        engine.SetService<IDevice>(device);
        engine.SetService(new AppFolders(config.DataFolder));
        engine.SetService<IAnalyticsService>(new LocalAnalyticsService(config.DataFolder, config.AnalyticsEnabled, log, config.AnalyticsDependencyStatus));
        engine.SetService<ISocialSdk>(new DesktopSocialSdk());
        engine.SetService<IMobileServicesRuntime>(new DesktopMobileRuntime());
        engine.SetService(new ClipRegistry(config.ContentFolder, log));
        engine.SetService<IClipboard>(new MemoryClipboard());
        engine.SetService<IGameServicesSignIn>(new LocalProfileSignIn());
        InstallNotifications(engine, config, device.Clock);
        if (engine.GetService<IAudioBackend>() is null) engine.SetService<IAudioBackend>(new SilentAudioBackend(engine.Clock));
        engine.GetOrAddSystem(() => new AudioPump(engine));
    }

    /// <summary>Reminders on the saved-state store; the desktop's notification bus only where links reach the OS too.</summary>
    private static void InstallNotifications(Engine engine, PlatformConfig config, IClock clock)
    {
        var notices = new InGameNotices(engine);
        engine.SetService(notices);
        var bus = config.LaunchLinks ? DBusNotifier.ForSession("Velmora", engine.Log) : null;
        var notifications = new DesktopNotifications(engine.GetService<ISavedStateStore>()!, clock, engine.Log, notices, bus);
        engine.SetService<INotificationService>(notifications);
        engine.AddSystem(notifications);
    }
}
