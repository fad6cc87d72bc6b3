using System.Collections;
using Hedgerow.Engine.Logging;
using Hedgerow.Engine.Objects;
using Hedgerow.Game.SaveLoad;
using Hedgerow.Game.Scripts;

namespace Hedgerow.Game.Notification;

/// <summary>Sets up local notifications at start and, when the game goes to the background, schedules reminders for the store's free rewards.</summary>
public sealed class NotificationSystem : ISystem
{
    public const string AndroidChannelID = "general_notifications";

    public static readonly NotificationChannel Channel = new(AndroidChannelID, "General Notifications", "General notifications", 3);

    /// <summary>The store whose free-reward times are reminded of; none means no reminders.</summary>
    public IFreeRewardTimes? storeSystem;

    private readonly Logger? _log;

    public NotificationSystem(INotificationPlatform? platform = null, Logger? log = null)
    {
        Platform = platform ?? new DesktopNotificationPlatform(log);
        _log = log;
    }

    public INotificationPlatform Platform { get; }

    /// <summary>Cancels everything left from earlier runs, then asks for permission on <paramref name="host"/>.</summary>
    public void Init(MonoBehaviour host)
    {
        ClearNotifications();
        host.StartCoroutine(PermissionRoutine());
    }

    public void ClearNotifications() => Guard("cancelling the notifications", Platform.CancelAll);

    /// <summary>Called when the application pauses: the earlier set is cancelled first, so pausing twice never doubles a reminder.</summary>
    public void ScheduleAllNotifications()
    {
        ClearNotifications();
        var store = storeSystem;
        if (store == null) return;
        var now = SystemTimer.Now;
        if (store.moneyRewardTime > now)
            ScheduleNotification(GameText.Get("free_money_title"), GameText.Get("free_money_description"), store.moneyRewardTime);
        var crates = store.freeChestRewardTimes;
        for (int i = 0; i < crates.Count; i++)
        {
            if (crates[i] > now)
                ScheduleNotification(GameText.Get("free_crate_title"), GameText.Get("free_crate_description"), crates[i]);
        }
    }

    public void ScheduleNotification(string title, string text, DateTime fireTime) =>
        Guard($"scheduling the notification \"{title}\"", () => Platform.Schedule(new ScheduledNotification(title, text, fireTime, AndroidChannelID)));

    private IEnumerator PermissionRoutine()
    {
        INotificationPermissionRequest? request = null;
        Guard("asking for notification permission", () => request = Platform.RequestPermission());
        while (request != null && request.Status == PermissionStatus.RequestPending) yield return null;
        // The channel is registered whatever the answer.
        Guard("registering the notification channel", () => Platform.RegisterChannel(Channel));
        yield return null;
    }

    private void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { (_log ?? Logger.For<NotificationSystem>()).Exception(e, $"{what} (the game goes on without it)"); }
    }
}
