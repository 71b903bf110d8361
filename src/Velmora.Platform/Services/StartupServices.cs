using Velmora.Platform.Core;

namespace Velmora.Platform.Services;

/// <summary>A named parameter of an analytics event: a string or a 64-bit integer value.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, long? Number)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, value, null);
    public static AnalyticsParameter Of(string name, long value) => new(name, null, value);
    public override string ToString() => Number is { } n ? $"{Name}={n}" : $"{Name}={Text}";
}

/// <summary>The analytics service the game logs into.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks the service's dependencies; completes, possibly on another thread, with 0 when available.</summary>
    Task<int> CheckAndFixDependenciesAsync();

    /// <summary>The service's default instance, available once the check reported 0.</summary>
    object DefaultInstance { get; }

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>The social SDK the start-up initialises.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Initialises; <paramref name="onHideGame"/> receives whether the game is shown.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();
}

/// <summary>The mobile-services runtime (ads, notifications, rating) the start-up initialises.</summary>
public interface IMobileServicesRuntime
{
    bool IsInitialized { get; }
    void Initialize();
}

/// <summary>Desktop social stand-in: reports initialised right after its init call.</summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public int InitCalls { get; private set; }
    public int ActivateCalls { get; private set; }
    public Action<bool>? HideGameCallback { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        InitCalls++;
        HideGameCallback = onHideGame;
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => ActivateCalls++;
}

/// <summary>Desktop mobile-services stand-in: initialised after its init call.</summary>
public sealed class DesktopMobileRuntime : IMobileServicesRuntime
{
    public bool IsInitialized { get; private set; }
    public int InitCalls { get; private set; }

    public void Initialize()
    {
        InitCalls++;
        IsInitialized = true;
    }
}

/// <summary>
/// The local analytics stand-in: each event becomes one JSON line in "analytics.jsonl" of the data folder.
/// When switched off, events are counted and dropped. The dependency check answers on a pool thread.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    private readonly object gate = new();
    private readonly AppendOnlyFile? writer;
    private readonly List<(string Name, AnalyticsParameter[] Parameters)> recent = [];

    public LocalAnalyticsService(string? folder, bool enabled, DeviceLog log, int dependencyStatus = 0)
    {
        Enabled = enabled;
        DependencyStatus = dependencyStatus;
        if (!enabled || folder is null) return;
        try
        {
            Directory.CreateDirectory(folder);
            FilePath = Path.Combine(folder, "analytics.jsonl");
            writer = new AppendOnlyFile(FilePath, 4 << 20);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warn($"Analytics file unavailable: {e.Message}");
        }
    }

    public bool Enabled { get; }
    public int DependencyStatus { get; set; }
    public string? FilePath { get; }
    public int LoggedCount { get; private set; }
    public int DroppedCount { get; private set; }
    public object DefaultInstance => this;

    /// <summary>Events seen in this run (kept whether or not the file is written), newest last.</summary>
    public IReadOnlyList<(string Name, AnalyticsParameter[] Parameters)> Recent
    {
        get
        {
            lock (gate) return recent.ToArray();
        }
    }

    public Task<int> CheckAndFixDependenciesAsync() => Task.Run(() => DependencyStatus);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        lock (gate)
        {
            recent.Add((name, parameters.ToArray()));
            if (recent.Count > 1000) recent.RemoveRange(0, 200);
            if (!Enabled)
            {
                DroppedCount++;
                return;
            }
            LoggedCount++;
            writer?.AppendLine(ToJson(name, parameters));
        }
    }

    /// <summary>One JSON object: the event name and its parameters in order, as a list to keep that order.</summary>
    public static string ToJson(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("{\"event\":").Append(System.Text.Json.JsonSerializer.Serialize(name)).Append(",\"params\":[");
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (i > 0) sb.Append(',');
            sb.Append('[').Append(System.Text.Json.JsonSerializer.Serialize(p.Name)).Append(',');
            if (p.Number is { } n) sb.Append(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(System.Text.Json.JsonSerializer.Serialize(p.Text ?? ""));
            sb.Append(']');
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Nothing stays open between events: each line is appended on its own.</summary>
    public void Dispose()
    {
    }
}

/// <summary>The store's rating dialog. On the desktop it opens the game's store page.</summary>
public interface IStoreReview
{
    void RequestReview();
}

public sealed class DesktopStoreReview(IDevice device, string storePageLink) : IStoreReview
{
    public int Requests { get; private set; }

    public void RequestReview()
    {
        Requests++;
        device.OpenUrl(storePageLink);
    }
}
