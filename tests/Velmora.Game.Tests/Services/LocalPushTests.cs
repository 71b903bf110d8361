/*
 * Follows the return reminders from start-up to the tap that opens one. The first run schedules
 * them from the day list and texts in GameConfig, and a saved First_Local_Push key keeps later
 * runs from scheduling again. Tests that use Launch swap in a recording service to read the
 * schedule; the others keep the game's own service and look at the notices it shows. GameConfig is
 * static, so changed values are put back after each test.
 */
using Velmora.Game.Data;
using Velmora.Game.Services;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Game.Tests.Services;

/// <summary>The return reminders, scheduled by the real start-up's services object and opened through the notification service.</summary>
[Collection(ConfigCollection.Name)]
public sealed class LocalPushTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so these fields hold the values from before the
    /// test, and Dispose restores them.
    /// </summary>
    private readonly string days = GameConfig.NotificationDay;
    private readonly string push5 = GameConfig.LocalPush5;

    public void Dispose()
    {
        GameConfig.NotificationDay = days;
        GameConfig.LocalPush5 = push5;
    }

    /// <summary>Launches with a recording notification service in place of the desktop one, and waits out the two seconds.</summary>
    private static (GameFixture Game, RecordingNotifications Notifications) Launch(ISavedStateStore? store = null)
    {
        var f = new GameFixture(store);
        var notifications = new RecordingNotifications();
        // The swap has to come before time runs, because the scheduling happens during the wait
        // that follows.
        f.Engine.SetService<INotificationService>(notifications);
        f.Host.RunSeconds(2.5);
        return (f, notifications);
    }

    [Fact]
    public void The_first_run_schedules_the_five_default_reminders_at_the_time_of_day_of_the_start()
    {
        var (f, n) = Launch();
        using var _ = f;
        var start = f.Clock.Now;
        Assert.Equal(1, n.CancelCalls);
        Assert.Equal(
        [
            (2, "Velmora", "It's time to play Velmora!"),
            (4, "Velmora", "Velmora missing you. Let's play!"),
            (6, "Velmora", "Velmora missing you. Let's play!"),
            (8, "Velmora", "Velmora missing you. Let's play!"),
            (15, "Velmora", "Velmora missing you. Let's play!"),
        ], n.Pending.Select(r => ((int)Math.Round((r.DueLocal - start).TotalDays), r.Title, r.Body)));
        // The times match to the tick, so a reminder falls due at the same time of day as the
        // start, whole days later.
        Assert.All(n.Pending, r => Assert.Equal(start.TimeOfDay, r.DueLocal.TimeOfDay));
        Assert.Equal(1, f.Store.GetInt("First_Local_Push"));
        Assert.True(n.HasListeners);
    }

    /// <summary>
    /// The text goes with the day number, not the place in the list: day 3 comes first here but
    /// gets its own text, not that of day 2. In "3,,x,-1,7" the blank, the letter and the negative
    /// number are dropped, which leaves 3 and 7.
    /// </summary>
    [Theory]
    [InlineData("3,,x,-1,7", new[] { 3, 7 }, new[] { "It has been a busy day. Wonna some rest in the game?", "Velmora missing you. Let's play!" }, 1)]
    [InlineData("0,abc", new int[0], new string[0], 1)]
    [InlineData("2,4,6", new[] { 2 }, new[] { "It's time to play Velmora!" }, 0)] // day 4's text has no ";": scheduling stops there
    public void Day_lists_schedule_only_their_positive_whole_days(string dayList, int[] expectedDays, string[] bodies, int firstPushKey)
    {
        // Both values must be set before Launch, since the start-up reads them.
        GameConfig.NotificationDay = dayList;
        GameConfig.LocalPush5 = "Velmora, no separator here";
        var (f, n) = Launch();
        using var _ = f;
        // A malformed text stops the scheduling at its day, and says so.
        f.AllowLog("scheduling stopped");
        var start = f.Clock.Now;
        Assert.Equal(expectedDays, n.Pending.Select(r => (int)Math.Round((r.DueLocal - start).TotalDays)));
        Assert.Equal(bodies, n.Pending.Select(r => r.Body));
        // The key is saved once the whole list has been gone through, even when no day was valid.
        // A stop part-way leaves it at 0, though day 2 stays scheduled.
        Assert.Equal(firstPushKey, f.Store.GetInt("First_Local_Push"));
    }

    [Fact]
    public void A_later_run_schedules_and_cancels_nothing()
    {
        var store = new MemoryStore();
        // A stored 1 is what marks the first run as done.
        store.SetInt("First_Local_Push", 1);
        var (f, n) = Launch(store);
        using var _ = f;
        Assert.Equal((0, 0), (n.ScheduleCalls, n.CancelCalls));
    }

    [Fact]
    public void Opening_a_notification_logs_its_body_as_content()
    {
        var (f, n) = Launch();
        using var _ = f;
        n.OpenLocal(new NotificationContent("Velmora", "It's time to play Velmora!"));
        // Local and remote openings must both end up under the same event name.
        n.OpenRemote(new NotificationContent("News", "A new car!"));
        var opened = f.Analytics.Recent.Where(e => e.Name == "localpushOpen").ToList();
        Assert.Equal(2, opened.Count);
        Assert.Equal(["deviceUniqueIdentifier", "timeStamp", "content"], opened[0].Parameters.Select(p => p.Name));
        // The third parameter carries the body; the title is not sent.
        Assert.Equal(["It's time to play Velmora!", "A new car!"], opened.Select(e => e.Parameters[2].Text));
        Assert.Equal((f.Clock.UtcNow - DateTime.UnixEpoch).Ticks, opened[0].Parameters[1].Number);
    }

    [Fact]
    public void A_reminder_due_in_the_past_shows_once_at_the_next_start_and_opening_it_is_logged()
    {
        var store = new MemoryStore();
        // The block ends the first game before the next one opens the same store, which carries
        // the pending reminders over.
        using (var first = new GameFixture(store))
        {
            first.Host.RunSeconds(2.5);
            Assert.Equal(5, first.Engine.GetService<INotificationService>()!.Pending.Count);
        }

        // Three days later: the two-day reminder is due.
        using var f = new GameFixture(store, new DateTime(2026, 3, 13, 16, 0, 0, DateTimeKind.Utc));
        f.Host.RunSeconds(1);
        var notices = f.Engine.GetService<InGameNotices>()!;
        var notice = Assert.Single(notices.Open);
        // Five were pending; the one that was shown has left the list, so four remain.
        Assert.Equal(4, f.Engine.GetService<INotificationService>()!.Pending.Count);
        Assert.True(f.Ui.Click(notice));
        f.Host.RunFrame();
        var (name, parameters) = f.Analytics.Recent.Last(e => e.Name == "localpushOpen");
        Assert.Equal("It's time to play Velmora!", parameters[2].Text);

        // An hour later, on the same store, the reminder already shown must not come back, and the
        // four-day one is not due yet.
        using var again = new GameFixture(store, new DateTime(2026, 3, 13, 17, 0, 0, DateTimeKind.Utc));
        again.Host.RunSeconds(1);
        Assert.Empty(again.Engine.GetService<InGameNotices>()!.Open);
    }

    [Fact]
    public void The_reminders_switch_is_saved_and_silences_due_reminders()
    {
        using var f = new GameFixture();
        f.Launch();
        f.Click("setting");
        var toggle = f.Ui.Find<Velmora.Platform.UI.Toggle>("reminders")!;
        Assert.True(toggle.IsOn);
        Assert.True(f.Ui.Click(toggle.GameObject));
        f.Host.RunFrame();
        // The fallback is 1, so a 0 can only come from a value that was really saved.
        Assert.Equal(0, f.Store.GetInt(LocalPush.RemindersKey, 1));
        var service = f.Engine.GetService<INotificationService>()!;
        Assert.False(service.Enabled);
        // Due at this very moment, so it would appear within the next frames if the switch did not
        // hold it back.
        service.Schedule(new NotificationContent("Velmora", "now"), f.Clock.Now);
        f.Host.RunFrames(3);
        Assert.Empty(f.Engine.GetService<InGameNotices>()!.Open);
    }
}
