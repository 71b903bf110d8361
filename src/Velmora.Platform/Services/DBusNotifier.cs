using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Velmora.Platform.Core;

namespace Velmora.Platform.Services;

/// <summary>A desktop notification bus: shows a notification and reports when the player opens one.</summary>
public interface IDesktopBusNotifier
{
    /// <summary>True once the desktop took the notification; false when no notification service answered.</summary>
    Task<bool> ShowAsync(NotificationContent content);

    /// <summary>Raised on a pool thread when the player clicks a notification this notifier showed.</summary>
    event Action<NotificationContent>? Opened;
}

/// <summary>
/// The freedesktop notification service over the session bus. The connection is made once, in the background,
/// at construction; every answer comes back on a pool thread. Nothing here blocks the game's thread.
/// </summary>
public sealed class DBusNotifier : IDesktopBusNotifier, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(3);

    private readonly string appName;
    private readonly DeviceLog log;
    private readonly Task<DBusConnection?> connection;
    private readonly ConcurrentDictionary<uint, NotificationContent> shown = new();

    public DBusNotifier(string address, string appName, DeviceLog log)
    {
        this.appName = appName;
        this.log = log;
        connection = ConnectAsync(address);
    }

    public event Action<NotificationContent>? Opened;

    /// <summary>A notifier on the session bus, or null when the environment names none.</summary>
    public static DBusNotifier? ForSession(string appName, DeviceLog log) =>
        DBusAddress.Session is { Length: > 0 } address ? new DBusNotifier(address, appName, log) : null;

    private async Task<DBusConnection?> ConnectAsync(string address)
    {
        DBusConnection? c = null;
        try
        {
            c = new DBusConnection(address);
            await c.ConnectAsync().AsTask().WaitAsync(AnswerLimit).ConfigureAwait(false);
            await c.WatchSignalAsync(null, ObjectPath, Service, "ActionInvoked",
                static (Message m, object? _) =>
                {
                    var r = m.GetBodyReader();
                    return (Id: r.ReadUInt32(), Action: r.ReadString());
                },
                (Notification<(uint Id, string Action)> n) =>
                {
                    if (n.HasValue && shown.TryRemove(n.Value.Id, out var content)) Opened?.Invoke(content);
                },
                ObserverFlags.None, false, null).AsTask().WaitAsync(AnswerLimit).ConfigureAwait(false);
            return c;
        }
        catch (Exception e)
        {
            log.Info($"Desktop notifications unavailable ({e.GetType().Name}: {e.Message}); reminders show in the game");
            c?.Dispose();
            return null;
        }
    }

    public async Task<bool> ShowAsync(NotificationContent content)
    {
        var c = await connection.ConfigureAwait(false);
        if (c is null) return false;
        try
        {
            var id = await c.CallMethodAsync(Notify(c, content), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(AnswerLimit).ConfigureAwait(false);
            shown[id] = content;
            return true;
        }
        catch (Exception e)
        {
            log.Info($"Desktop notification not shown ({e.GetType().Name}: {e.Message})");
            return false;
        }
    }

    private MessageBuffer Notify(DBusConnection c, NotificationContent content)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        w.WriteString(appName);
        w.WriteUInt32(0);
        w.WriteString("");
        w.WriteString(content.Title);
        w.WriteString(content.Body);
        // "default" is the action a click on the notification itself invokes.
        w.WriteArray(new[] { "default", "Open" });
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1);
        return w.CreateMessage();
    }

    public void Dispose()
    {
        if (connection.IsCompletedSuccessfully) connection.Result?.Dispose();
    }
}
