/*
 * Checks that reminders are scheduled from the store's reward times and that Init prepares the
 * platform. Both tests hand NotificationSystem the same kind of desktop platform, whose Scheduled
 * and Channels lists show what reached it. The store is replaced by StoreTimes, so the reward
 * times are set directly.
 */
using Hedgerow.Engine.Objects;
using Hedgerow.Game.Notification;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Tests.Notification;

public sealed class NotificationSystemTests : IDisposable
{
    private readonly GameTestEngine _game = new();
    private readonly DesktopNotificationPlatform _platform = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives the test writable reward times behind the read-only interface that the system reads.
    /// </summary>
    private sealed class StoreTimes : IFreeRewardTimes
    {
        public DateTime moneyRewardTime { get; set; }
        public List<DateTime> Crates { get; } = new();
        public IReadOnlyList<DateTime> freeChestRewardTimes => Crates;
    }

    [Fact]
    public void SchedulingTwice_SchedulesEachFutureReminderOnce()
    {
        // Read once, so the expected fire times match exactly and do not drift with the clock.
        var now = SystemTimer.Now;
        var store = new StoreTimes { moneyRewardTime = now.AddHours(2) };
        // A crate time already past must bring no reminder, which leaves the money reward and the
        // later crate.
        store.Crates.Add(now.AddHours(-1));
        store.Crates.Add(now.AddMinutes(30));
        var system = new NotificationSystem(_platform) { storeSystem = store };

        system.ScheduleAllNotifications();
        // The second call must replace the first one's reminders; adding to them would leave four
        // entries instead of two.
        system.ScheduleAllNotifications();

        Assert.Equal([now.AddHours(2), now.AddMinutes(30)], _platform.Scheduled.Select(n => n.FireTime));
        // The texts of the terms, whichever table an earlier test of the run left loaded.
        Assert.Equal([GameText.Get("free_money_title"), GameText.Get("free_crate_title")], _platform.Scheduled.Select(n => n.Title));
        Assert.All(_platform.Scheduled, n => Assert.Equal(NotificationSystem.AndroidChannelID, n.ChannelId));
    }

    [Fact]
    public void Init_CancelsEarlierNotifications_AndRegistersTheChannelAfterThePermissionAnswer()
    {
        // Something must be scheduled beforehand, or the empty list after Init would prove
        // nothing.
        _platform.Schedule(new ScheduledNotification("old", "old", SystemTimer.Now.AddDays(1), NotificationSystem.AndroidChannelID));
        var host = new GameObject("Host").AddComponent<Host>();
        var system = new NotificationSystem(_platform);

        system.Init(host);
        // The channel is registered only after the permission answer, so frames have to pass
        // before it is looked for.
        _game.RunFrames(2);

        Assert.Empty(_platform.Scheduled);
        var channel = Assert.Single(_platform.Channels);
        Assert.Equal(("general_notifications", "General Notifications", "General notifications", 3),
            (channel.Id, channel.Name, channel.Description, channel.Importance));
    }

    private sealed class Host : MonoBehaviour;
}
