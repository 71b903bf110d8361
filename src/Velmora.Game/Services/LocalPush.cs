using System.Collections;
using System.Globalization;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Game.Services;

/// <summary>
/// The return reminders: two seconds after the first run starts, one reminder for each day of
/// <see cref="GameConfig.NotificationDay"/>, at the same local time of day that many days later; never again after
/// "First_Local_Push" is 1. Opening any notification of the game logs "localpushOpen". Lives on the services
/// object kept across scene loads. Main thread (the notification service raises its events there).
/// </summary>
public sealed class LocalPush : Behaviour
{
    /// <summary>The settings switch: 1 (the default) lets due reminders show, 0 drops them.</summary>
    public const string RemindersKey = "reminders";

    private const long SecondsPerDay = 86400;

    private INotificationService? service;
    private FirebaseLogger? logger;

    protected override void Start()
    {
        logger = new FirebaseLogger();
        service = GameObject.Engine.GetService<INotificationService>();
        if (service is not null)
        {
            service.Enabled = Prefs.GetInt(RemindersKey, 1) == 1;
            service.LocalNotificationOpened += OnLocalNotificationOpened;
            service.RemoteNotificationOpened += OnRemoteNotificationOpened;
        }
        StartCoroutine(CheckFirstOpen());
    }

    protected override void OnDestroy()
    {
        if (service is null) return;
        service.LocalNotificationOpened -= OnLocalNotificationOpened;
        service.RemoteNotificationOpened -= OnRemoteNotificationOpened;
    }

    public IEnumerator CheckFirstOpen()
    {
        yield return new WaitForSeconds(2f);
        if (Prefs.GetInt("First_Local_Push", 0) != 0) yield break;
        // The list and the flag in one commit: one write instead of one per reminder, and a kill keeps both or neither.
        using var batch = Prefs.Batch();
        if (Schedule()) Prefs.SetInt("First_Local_Push", 1);
    }

    /// <summary>Cancels every pending reminder and schedules the configured ones.</summary>
    public void SetLocalPush()
    {
        using var batch = Prefs.Batch();
        Schedule();
    }

    /// <summary>False when a malformed text stopped the scheduling (the reminders before it stay).</summary>
    private bool Schedule()
    {
        var log = GameObject.Engine.Log;
        log.Info("AddLocalPush.....");
        log.Info("Day Push:" + GameConfig.NotificationDay);
        service?.CancelAll();
        var days = GameConfig.NotificationDay.Split(',', StringSplitOptions.RemoveEmptyEntries);
        log.Info("Time:" + days.Length.ToString(CultureInfo.InvariantCulture));
        foreach (var piece in days)
        {
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) || d <= 0) continue;
            var content = GetContent(d);
            log.Info($"Create local push day:{d.ToString(CultureInfo.InvariantCulture)},Content:{content}");
            var parts = content.Split(';', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2)
            {
                log.Warn($"Reminder text of day {d.ToString(CultureInfo.InvariantCulture)} has no title;body: scheduling stopped");
                return false;
            }
            CreatePush(parts[0], parts[1], d * SecondsPerDay);
        }
        return true;
    }

    public static string GetContent(int index) => index switch
    {
        0 => GameConfig.LocalPush1,
        1 => GameConfig.LocalPush2,
        2 => GameConfig.LocalPush3,
        3 => GameConfig.LocalPush4,
        4 => GameConfig.LocalPush5,
        _ => GameConfig.LocalPush6,
    };

    /// <summary>
    /// Schedules one reminder <paramref name="second"/> seconds of wall-clock time after the local time now: whole
    /// days land on the same local time of day even across a daylight-saving change.
    /// </summary>
    public void CreatePush(string title, string body, long second)
    {
        if (service is null) return;
        var due = DateTime.SpecifyKind(App.Clock.Now, DateTimeKind.Unspecified).AddSeconds(second);
        var id = service.Schedule(new NotificationContent(title, body), due);
        GameObject.Engine.Log.Info("CreatePush Id:" + id);
    }

    public void OnLocalNotificationOpened(NotificationContent delivered)
    {
        GameObject.Engine.Log.Info("OnLocalNotificationOpened:" + delivered.Body);
        Opened(delivered);
    }

    public void OnRemoteNotificationOpened(NotificationContent delivered) => Opened(delivered);

    private void Opened(NotificationContent delivered)
    {
        try
        {
            (logger ??= new FirebaseLogger()).LogGameEvent("localpushOpen",
                AnalyticsParameter.Of("deviceUniqueIdentifier", App.Device.UniqueId),
                AnalyticsParameter.Of("timeStamp", (App.Clock.UtcNow - DateTime.UnixEpoch).Ticks),
                AnalyticsParameter.Of("content", delivered.Body));
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"localpushOpen dropped: {e.Message}");
        }
    }
}
