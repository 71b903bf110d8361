/*
 * Checks DesktopNotifications: when reminders come due, how they survive a restart and who shows
 * them. Each test builds the service from a store, a clock it controls and a recording presenter,
 * with a fake desktop bus where needed. Most tests call DeliverDue themselves after moving the
 * clock, while the bus test lets the engine's frames do it. A restart is played by building
 * another service on the same store.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Tests.Services;

public sealed class NotificationTests
{
    /// <summary>Local time of a zone with summer time from the last Sunday of March, 01:00 UTC (as in central Europe).</summary>
    private sealed class ZoneClock(DateTime utc) : IClock
    {
        /// <summary>
        /// One hour ahead of UTC, and two in summer. Week 5 in a floating rule means the last such
        /// weekday of the month, so the changes fall on the last Sundays of March and October, at
        /// 02:00 and 03:00 local time.
        /// </summary>
        private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test/Central", TimeSpan.FromHours(1), "Central", "Central",
            "Central Summer",
            [
                TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                    TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                    TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
            ]);

        public DateTime UtcNow { get; set; } = utc;
        /// <summary>
        /// Derived from UtcNow on each read, so a test moves both times by setting one.
        /// </summary>
        public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone);
    }

    private sealed class Presenter : INotificationPresenter
    {
        /// <summary>
        /// Keeps the callback along with the content, so a test can play the click later by calling
        /// it.
        /// </summary>
        public List<(NotificationContent Content, Action Opened)> Shown { get; } = [];

        public void Show(NotificationContent content, Action opened) => Shown.Add((content, opened));
    }

    /// <summary>
    /// The constructor argument is the bus's answer. False stands for a desktop that could not show
    /// the reminder, though the attempt is still recorded.
    /// </summary>
    private sealed class FakeBus(bool answers) : IDesktopBusNotifier
    {
        public List<NotificationContent> Shown { get; } = [];
        public event Action<NotificationContent>? Opened;

        public Task<bool> ShowAsync(NotificationContent content)
        {
            Shown.Add(content);
            return Task.FromResult(answers);
        }

        /// <summary>
        /// Raises the event through the thread pool, as a real bus may raise it off the game's
        /// thread, and waits until the handlers have returned.
        /// </summary>
        public void Click(NotificationContent content) => Task.Run(() => Opened?.Invoke(content)).Wait();
    }

    private static readonly NotificationContent Reminder = new("Velmora", "It's time to play Velmora!");

    private static DesktopNotifications Service(ISavedStateStore store, IClock clock, INotificationPresenter presenter, IDesktopBusNotifier? bus = null) =>
        new(store, clock, new DeviceLog(), presenter, bus);

    [Fact]
    public void Whole_days_land_on_the_same_local_time_across_the_change_to_summer_time()
    {
        // Friday 27 March, 09:30 local (08:30 UTC); summer time starts on Sunday the 29th.
        var clock = new ZoneClock(new DateTime(2026, 3, 27, 8, 30, 0, DateTimeKind.Utc));
        var presenter = new Presenter();
        var service = Service(new MemoryStore(), clock, presenter);
        // Adding days to a local time keeps the clock reading, so this is due at 09:30 on the
        // 29th. That is 07:30 UTC and only 47 hours away, because the night of the change is an
        // hour shorter.
        service.Schedule(Reminder, clock.Now.AddDays(2));
        Assert.Equal(new DateTime(2026, 3, 29, 9, 30, 0), service.Pending.Single().DueLocal);

        clock.UtcNow = new DateTime(2026, 3, 29, 7, 29, 0, DateTimeKind.Utc); // 09:29 summer time
        service.DeliverDue();
        Assert.Empty(presenter.Shown);
        clock.UtcNow = new DateTime(2026, 3, 29, 7, 30, 0, DateTimeKind.Utc); // 09:30 summer time; 48 h would be 10:30
        service.DeliverDue();
        Assert.Equal([Reminder], presenter.Shown.Select(s => s.Content));
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void A_reminder_due_while_the_game_was_closed_shows_once_at_the_next_start()
    {
        var store = new MemoryStore();
        var clock = new ManualClock(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc));
        var first = Service(store, clock, new Presenter());
        // These two take the identifiers 1 and 2, which is why the last schedule in this test must
        // get 3.
        first.Schedule(Reminder, clock.Now.AddDays(2));
        first.Schedule(Reminder with { Body = "later" }, clock.Now.AddDays(8));

        clock.Advance(TimeSpan.FromDays(3));
        var presenter = new Presenter();
        var second = Service(store, clock, presenter);
        // Loading does not deliver: the overdue reminder still counts as pending until DeliverDue
        // runs.
        Assert.Equal(2, second.Pending.Count);
        second.DeliverDue();
        Assert.Equal([Reminder], presenter.Shown.Select(s => s.Content));

        // A third start proves that the delivery was saved too, and not only removed from the
        // second service's memory.
        var again = new Presenter();
        var third = Service(store, clock, again);
        third.DeliverDue();
        Assert.Empty(again.Shown);
        Assert.Equal("later", third.Pending.Single().Body);
        // Identifiers go on from the saved ones.
        Assert.Equal("3", third.Schedule(Reminder, clock.Now));
    }

    [Fact]
    public void Switched_off_reminders_come_due_unseen_and_cancelling_empties_the_saved_list()
    {
        var store = new MemoryStore();
        var clock = new ManualClock(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc));
        var presenter = new Presenter();
        var service = Service(store, clock, presenter);
        service.Enabled = false;
        service.Schedule(Reminder, clock.Now);
        service.Schedule(Reminder, clock.Now.AddDays(1));
        // Only the reminder that is due now is dropped, without being shown; tomorrow's stays,
        // which is the single one left.
        service.DeliverDue();
        Assert.Empty(presenter.Shown);
        Assert.Single(service.Pending);
        service.CancelAll();
        // Read through a new service, so the check covers the store and not just the list in
        // memory.
        Assert.Empty(Service(store, clock, presenter).Pending);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_desktop_bus_shows_a_reminder_when_it_answers_and_the_game_otherwise(bool answers)
    {
        using var engine = new Engine();
        var clock = new ManualClock(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc));
        var presenter = new Presenter();
        var bus = new FakeBus(answers);
        var service = Service(new MemoryStore(), clock, presenter, bus);
        // From here on the engine runs the service, so the test does not call DeliverDue.
        engine.AddSystem(service);
        var opened = new List<(NotificationContent, int)>();
        service.LocalNotificationOpened += c => opened.Add((c, Environment.CurrentManagedThreadId));
        service.Schedule(Reminder, clock.Now);
        engine.Frame(1 / 60f);
        engine.Frame(1 / 60f);

        Assert.Equal([Reminder], bus.Shown);
        // The bus is asked in both cases. The presenter steps in only when the bus answers false,
        // so a reminder is not shown twice.
        Assert.Equal(answers ? 0 : 1, presenter.Shown.Count);
        if (answers) bus.Click(Reminder);
        else presenter.Shown[0].Opened();
        engine.Frame(1 / 60f);
        // The click may come from another thread, yet the event must be raised on the thread that
        // runs the engine's frames, and just once.
        Assert.Equal([(Reminder, Environment.CurrentManagedThreadId)], opened);
    }
}
