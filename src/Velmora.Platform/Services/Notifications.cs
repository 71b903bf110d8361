using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Services;

/// <summary>What a notification shows: a title and a body, nothing else.</summary>
public sealed record NotificationContent(string Title, string Body);

/// <summary>A reminder waiting for its time; its due time is a wall-clock time of the machine's zone.</summary>
public sealed record ScheduledReminder(string Id, string Title, string Body, DateTime DueLocal);

/// <summary>
/// Local notifications: scheduled at a local wall-clock time, shown once when that time has come, and an event
/// when the player opens one. The opened events are raised on the main thread.
/// </summary>
public interface INotificationService
{
    /// <summary>Schedules a reminder; returns its identifier.</summary>
    string Schedule(NotificationContent content, DateTime dueLocal);

    /// <summary>Drops every reminder that has not been shown yet.</summary>
    void CancelAll();

    IReadOnlyList<ScheduledReminder> Pending { get; }

    /// <summary>When false, reminders that come due are dropped unseen (the player switched them off).</summary>
    bool Enabled { get; set; }

    event Action<NotificationContent>? LocalNotificationOpened;

    /// <summary>Raised for notifications pushed from a server; the desktop has no such server, so only tests raise it.</summary>
    event Action<NotificationContent>? RemoteNotificationOpened;
}

/// <summary>Shows notifications inside the game.</summary>
public interface INotificationPresenter
{
    /// <summary>Shows one notification; <paramref name="opened"/> runs on the main thread when the player opens it.</summary>
    void Show(NotificationContent content, Action opened);
}

/// <summary>
/// The desktop's notification service. Reminders are kept in the saved-state store (one text value holding their
/// list, written at every change, so a reminder survives a killed process and is shown once); each frame the due
/// ones are taken off the list and shown, through the desktop's notification bus when it answers and as an in-game
/// notice otherwise. Main thread, except for the bus's answers, which are queued and handled at the next frame.
/// </summary>
public sealed class DesktopNotifications : INotificationService, IEngineSystem
{
    /// <summary>The store key of the list; the platform's own, outside the game's keys.</summary>
    public const string StoreKey = "platform.reminders";

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    private readonly ISavedStateStore store;
    private readonly IClock clock;
    private readonly DeviceLog log;
    private readonly IDesktopBusNotifier? bus;
    private readonly INotificationPresenter fallback;
    private readonly List<ScheduledReminder> pending;
    private readonly ConcurrentQueue<Action> fromBus = new();
    private int nextId;
    private DateTime earliest;

    public DesktopNotifications(ISavedStateStore store, IClock clock, DeviceLog log, INotificationPresenter fallback, IDesktopBusNotifier? bus = null)
    {
        this.store = store;
        this.clock = clock;
        this.log = log;
        this.fallback = fallback;
        this.bus = bus;
        pending = Load(store.GetString(StoreKey, ""), log);
        NoteEarliest();
        nextId = pending.Select(r => int.TryParse(r.Id, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0).DefaultIfEmpty(0).Max();
        if (bus is not null) bus.Opened += content => fromBus.Enqueue(() => Open(content));
    }

    public int Order => 50;
    public bool Enabled { get; set; } = true;
    public IReadOnlyList<ScheduledReminder> Pending => pending;

    /// <summary>Reminders shown so far in this run, oldest first (tests, logs).</summary>
    public List<NotificationContent> Shown { get; } = [];

    public event Action<NotificationContent>? LocalNotificationOpened;
    public event Action<NotificationContent>? RemoteNotificationOpened;

    public string Schedule(NotificationContent content, DateTime dueLocal)
    {
        var id = (++nextId).ToString(CultureInfo.InvariantCulture);
        pending.Add(new ScheduledReminder(id, content.Title, content.Body, DateTime.SpecifyKind(dueLocal, DateTimeKind.Unspecified)));
        Save();
        return id;
    }

    public void CancelAll()
    {
        pending.Clear();
        Save();
    }

    /// <summary>Raises the remote-opened event as a server push would.</summary>
    public void OpenRemote(NotificationContent content) => RemoteNotificationOpened?.Invoke(content);

    void IEngineSystem.BeforeUpdate()
    {
        while (fromBus.TryDequeue(out var action)) action();
        DeliverDue();
    }

    /// <summary>Shows every reminder whose local time has come, in due order, and forgets it.</summary>
    public void DeliverDue()
    {
        if (pending.Count == 0) return;
        var now = DateTime.SpecifyKind(clock.Now, DateTimeKind.Unspecified);
        // Checked every frame: the common case (nothing due for days) costs one comparison.
        if (now < earliest) return;
        var due = pending.Where(r => r.DueLocal <= now).OrderBy(r => r.DueLocal).ToList();
        if (due.Count == 0) return;
        pending.RemoveAll(due.Contains);
        // Saved before showing: a crash while showing loses a reminder rather than repeating it.
        Save();
        if (!Enabled) return;
        foreach (var r in due) Show(new NotificationContent(r.Title, r.Body));
    }

    private void Show(NotificationContent content)
    {
        Shown.Add(content);
        if (bus is null)
        {
            fallback.Show(content, () => Open(content));
            return;
        }
        var shown = bus.ShowAsync(content);
        if (shown.IsCompleted) Fallback(shown, content);
        else shown.ContinueWith(t => fromBus.Enqueue(() => Fallback(t, content)), TaskScheduler.Default);
    }

    /// <summary>The in-game notice, when the bus did not take the notification.</summary>
    private void Fallback(Task<bool> shown, NotificationContent content)
    {
        if (!(shown.IsCompletedSuccessfully && shown.Result)) fallback.Show(content, () => Open(content));
    }

    private void Open(NotificationContent content) => LocalNotificationOpened?.Invoke(content);

    private void NoteEarliest() => earliest = pending.Count == 0 ? DateTime.MaxValue : pending.Min(r => r.DueLocal);

    private void Save()
    {
        NoteEarliest();
        var list = pending.Select(r => new StoredReminder(r.Id, r.Title, r.Body, r.DueLocal.ToString(TimeFormat, CultureInfo.InvariantCulture))).ToList();
        store.SetString(StoreKey, JsonSerializer.Serialize(list, ReminderJson.Default.ListStoredReminder));
    }

    private static List<ScheduledReminder> Load(string json, DeviceLog log)
    {
        if (string.IsNullOrWhiteSpace(json)) return [];
        try
        {
            var list = JsonSerializer.Deserialize(json, ReminderJson.Default.ListStoredReminder) ?? [];
            var result = new List<ScheduledReminder>();
            foreach (var s in list)
            {
                if (s.Id is null || s.Title is null || s.Body is null) continue;
                if (!DateTime.TryParseExact(s.Due, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var due)) continue;
                result.Add(new ScheduledReminder(s.Id, s.Title, s.Body, due));
            }
            return result;
        }
        catch (JsonException e)
        {
            log.Warn($"Saved reminders unreadable, dropped: {e.Message}");
            return [];
        }
    }
}

/// <summary>One reminder as the store keeps it (the due time as local "yyyy-MM-ddTHH:mm:ss" text).</summary>
internal sealed record StoredReminder(string? Id, string? Title, string? Body, string? Due);

/// <summary>
/// The reminder list's JSON, generated at build time: the reflection serializer would compile its converters on
/// the main thread the first time reminders are scheduled, a 30 ms frame a couple of seconds into a first run.
/// </summary>
[JsonSerializable(typeof(List<StoredReminder>))]
internal sealed partial class ReminderJson : JsonSerializerContext;

/// <summary>A notification service that only records: for tests of the game's scheduling.</summary>
public sealed class RecordingNotifications : INotificationService
{
    private readonly List<ScheduledReminder> pending = [];

    public IReadOnlyList<ScheduledReminder> Pending => pending;
    public bool Enabled { get; set; } = true;
    public int CancelCalls { get; private set; }
    public int ScheduleCalls { get; private set; }

    public event Action<NotificationContent>? LocalNotificationOpened;
    public event Action<NotificationContent>? RemoteNotificationOpened;

    public bool HasListeners => LocalNotificationOpened is not null && RemoteNotificationOpened is not null;

    public string Schedule(NotificationContent content, DateTime dueLocal)
    {
        ScheduleCalls++;
        var id = $"fake-{ScheduleCalls}";
        pending.Add(new ScheduledReminder(id, content.Title, content.Body, dueLocal));
        return id;
    }

    public void CancelAll()
    {
        CancelCalls++;
        pending.Clear();
    }

    public void OpenLocal(NotificationContent content) => LocalNotificationOpened?.Invoke(content);

    public void OpenRemote(NotificationContent content) => RemoteNotificationOpened?.Invoke(content);
}
