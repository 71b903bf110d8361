using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Game.Services;

/// <summary>
/// Builds the game's analytics events (names, parameter order, value formats) and hands them to the
/// analytics service. Each logging script owns one; main thread only. A failing service or device is
/// written to the device log and otherwise ignored: logging never breaks play.
/// </summary>
public sealed class FirebaseLogger : IApplicationLogger
{
    // Held while offline, oldest first; lost with this logger.
    private readonly List<OfflineLog> offlineLogs = [];

    public void GameStart(int days) =>
        Immediate("StartGame", () => [Of("day_login", days), DeviceId(), TimeStamp()]);

    public void LevelStart(int mode_id, int level_id, int car_id) => Level("StartLevel", mode_id, level_id, car_id);

    public void LevelFail(int mode_id, int level_id, int car_id) => Level("FailLevel", mode_id, level_id, car_id);

    public void LevelRestart(int mode_id, int level_id, int car_id) => Level("RestartLevel", mode_id, level_id, car_id);

    public void LevelSuccess(int mode_id, int level_id, int car_id) => Level("CompleteLevel", mode_id, level_id, car_id);

    public void ShowReward(string type, string position) =>
        Immediate("ShowAds", () => [AnalyticsParameter.Of("type", type), AnalyticsParameter.Of("position", position)]);

    public void CarPurchased(int car_id, string car_name, int car_price) =>
        Immediate("UnlockCar", () =>
        [
            DeviceId(), TimeStamp(), Of("car_id", car_id), AnalyticsParameter.Of("car_name", car_name), Of("car_price", car_price),
        ]);

    public void PushOpen(string type, string message) =>
        Queued("PushOpen", () =>
        [
            DeviceId(), TimeStamp(), AnalyticsParameter.Of("type", type), AnalyticsParameter.Of("message", message),
        ]);

    public void ClickCrossAds(string type, string game, string link) =>
        Queued("ClickCrossAds", () =>
        [
            DeviceId(), TimeStamp(), AnalyticsParameter.Of("type", type), AnalyticsParameter.Of("game", game),
            AnalyticsParameter.Of("link", link),
        ]);

    public void ClickUpdateVersion() =>
        Queued("ClickUpdateVersion", () => [DeviceId(), TimeStamp(), AnalyticsParameter.Of("oldversion", App.Device.Version)]);

    /// <summary>Sends the queued events in the order they happened, then empties the queue; does nothing while offline.</summary>
    public void SendOfflineLogs()
    {
        bool online;
        try
        {
            online = IsOnline();
        }
        catch (Exception e)
        {
            Drop("offline events", e);
            return;
        }
        if (!online) return;
        foreach (var log in offlineLogs) LogGameEvent(log.EventName, log.Parameters);
        offlineLogs.Clear();
    }

    /// <summary>Hands one event to the analytics service unchanged.</summary>
    public void LogGameEvent(string name, params AnalyticsParameter[] parameters)
    {
        try
        {
            App.Analytics.LogEvent(name, parameters);
        }
        catch (Exception e)
        {
            Drop(name, e);
        }
    }

    private void Level(string name, int mode_id, int level_id, int car_id) =>
        Immediate(name, () =>
        [
            Of("mode_id", mode_id), DeviceId(), TimeStamp(), Of("level_id", level_id), Of("car_id", car_id),
        ]);

    // Sent whatever the network state: the service keeps its own offline store for these.
    private void Immediate(string name, Func<AnalyticsParameter[]> build)
    {
        if (TryBuild(name, build) is { } parameters) LogGameEvent(name, parameters);
    }

    private void Queued(string name, Func<AnalyticsParameter[]> build)
    {
        if (TryBuild(name, build) is not { } parameters) return;
        bool online;
        try
        {
            online = IsOnline();
        }
        catch (Exception e)
        {
            Drop(name, e);
            return;
        }
        if (online) LogGameEvent(name, parameters);
        else offlineLogs.Add(new OfflineLog(name, parameters));
    }

    // The device id and time are read now, so a queued event keeps the moment it happened.
    private static AnalyticsParameter[]? TryBuild(string name, Func<AnalyticsParameter[]> build)
    {
        try
        {
            return build();
        }
        catch (Exception e)
        {
            Drop(name, e);
            return null;
        }
    }

    private static bool IsOnline() => App.Device.Reachability != Reachability.NotReachable;

    private static AnalyticsParameter Of(string name, int value) =>
        AnalyticsParameter.Of(name, value.ToString(CultureInfo.InvariantCulture));

    private static AnalyticsParameter DeviceId() => AnalyticsParameter.Of("deviceUniqueIdentifier", App.Device.UniqueId);

    /// <summary>UTC now in 100-nanosecond intervals since the Unix epoch.</summary>
    private static AnalyticsParameter TimeStamp() =>
        AnalyticsParameter.Of("timeStamp", (App.Clock.UtcNow - DateTime.UnixEpoch).Ticks);

    private static void Drop(string name, Exception e)
    {
        if (Engine.HasCurrent) Engine.Current.Log.Warn($"Analytics event {name} dropped: {e.GetType().Name}: {e.Message}");
    }
}
