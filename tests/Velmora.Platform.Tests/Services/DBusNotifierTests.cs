/*
 * Checks DBusNotifier over a real D-Bus connection, from the Notify call to the click that comes
 * back as a signal. Before each test InitializeAsync starts a dbus-daemon of its own and reads the
 * address it prints; DisposeAsync stops it and deletes its configuration. Serve connects a second
 * client, which takes the notification service's name and answers through FakeServer. The notifier
 * under test gets only the address, so both sides meet on the bus alone.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Platform.Tests.Services;

/// <summary>The desktop notifier against a private session bus and a small notification server of the test's own.</summary>
public sealed class DBusNotifierTests : IAsyncLifetime
{
    /// <summary>
    /// Serves as both the bus name that is claimed and the interface name that is matched and
    /// signalled; the protocol uses the same text for the two.
    /// </summary>
    private const string Name = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private Process? daemon;
    private string address = "";
    private string? config;

    public Task InitializeAsync()
    {
        // A bus of its own with no service directories: nothing on this machine can be started to answer.
        config = Path.Combine(Path.GetTempPath(), $"velmora-bus-{Guid.NewGuid():N}.conf");
        // The open policy lets the test's connection own the service name and lets calls and
        // signals pass between the two clients.
        File.WriteAllText(config, """
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:tmpdir=/tmp</listen>
              <auth>EXTERNAL</auth>
              <policy context="default"><allow send_destination="*"/><allow receive_sender="*"/><allow own="*"/></policy>
            </busconfig>
            """);
        var psi = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true };
        // With --nofork the started process is the daemon itself, so killing it later stops the
        // bus. The address is printed to descriptor 1, the redirected standard output.
        foreach (var a in new[] { $"--config-file={config}", "--nofork", "--nopidfile", "--print-address=1" }) psi.ArgumentList.Add(a);
        try
        {
            daemon = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("these tests need dbus-daemon (Debian package dbus-daemon)", e);
        }
        // Blocks until the daemon has printed its address. A null line means that the output ended
        // first, for example because the daemon quit on a bad configuration.
        address = daemon!.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        // The pattern also covers a daemon that never started. Disposing a Process only frees its
        // handle, so the kill has to come first.
        if (daemon is { HasExited: false }) daemon.Kill();
        daemon?.Dispose();
        if (config is not null) File.Delete(config);
        return Task.CompletedTask;
    }

    /// <summary>Answers Notify with a fixed id and records what it was asked to show.</summary>
    private sealed class FakeServer : IPathMethodHandler
    {
        public const uint Id = 7;
        /// <summary>
        /// Filled by the connection while it handles a message and read by the test, possibly on
        /// different threads, hence a concurrent queue.
        /// </summary>
        public ConcurrentQueue<(string App, string Summary, string Body, string[] Actions)> Calls { get; } = new();
        public string Path => ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != Name || request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            // Values must be read in the order of Notify's signature. The unsigned number and the
            // string after the application name are read only to move on to the summary; what
            // follows the actions is left unread.
            var r = request.GetBodyReader();
            var app = r.ReadString();
            r.ReadUInt32();
            r.ReadString();
            var summary = r.ReadString();
            var body = r.ReadString();
            var actions = r.ReadArrayOfString();
            Calls.Enqueue((app, summary, body, actions));
            // The signature "u" promises a single unsigned 32-bit value, which must match what is
            // written next.
            using var w = context.CreateReplyWriter("u");
            w.WriteUInt32(Id);
            context.Reply(w.CreateMessage());
            return default;
        }
    }

    /// <summary>
    /// The handler is added before the name is requested, so no call sent to that name can arrive
    /// without someone to answer it. The caller owns the returned connection and has to dispose it.
    /// </summary>
    private async Task<(DBusConnection Connection, FakeServer Server)> Serve()
    {
        var connection = new DBusConnection(address);
        // Guards against a bus that never answers: the test fails instead of hanging.
        await connection.ConnectAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        var server = new FakeServer();
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(Name, RequestNameOptions.Default).WaitAsync(TimeSpan.FromSeconds(30));
        return (connection, server);
    }

    private static readonly NotificationContent Reminder = new("Velmora", "It's time to play Velmora!");

    [Fact]
    public async Task A_notification_goes_to_the_desktop_service_and_its_click_comes_back_as_opened()
    {
        var (connection, server) = await Serve();
        using var _ = connection;
        using var notifier = new DBusNotifier(address, "Velmora", new DeviceLog());
        // Continuations run asynchronously, so the rest of the test does not run inside the
        // notifier's event handler.
        var opened = new TaskCompletionSource<NotificationContent>(TaskCreationOptions.RunContinuationsAsynchronously);
        notifier.Opened += c => opened.TrySetResult(c);

        Assert.True(await notifier.ShowAsync(Reminder));
        var call = Assert.Single(server.Calls);
        Assert.Equal(("Velmora", "Velmora", "It's time to play Velmora!"), (call.App, call.Summary, call.Body));
        Assert.Contains("default", call.Actions);

        // Plays the desktop's part in a click. The signal has no destination and so is broadcast,
        // and it carries the id that Notify returned and the "default" action that the notifier
        // offered.
        using (var w = connection.GetMessageWriter())
        {
            w.WriteSignalHeader(null, ObjectPath, Name, "ActionInvoked", "us");
            w.WriteUInt32(FakeServer.Id);
            w.WriteString("default");
            Assert.True(connection.TrySendMessage(w.CreateMessage()));
        }
        Assert.Equal(Reminder, await opened.Task.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task Without_a_notification_service_or_without_a_bus_the_notifier_says_no()
    {
        // Here the bus works but nobody owns the service name; the second notifier cannot even
        // connect. Both must return false rather than throw.
        using var noService = new DBusNotifier(address, "Velmora", new DeviceLog());
        Assert.False(await noService.ShowAsync(Reminder));
        using var noBus = new DBusNotifier("unix:path=/nonexistent/velmora-bus", "Velmora", new DeviceLog());
        Assert.False(await noBus.ShowAsync(Reminder));
    }
}
