using Hedgerow.Engine.Logging;

namespace Hedgerow.Game.Notification;

/// <summary>The platform's permission answers, in its own numbering.</summary>
public enum PermissionStatus
{
    NotRequested = 0,
    Allowed = 1,
    Denied = 2,
    DeniedDontAskAgain = 3,
    RequestPending = 4,
    NotificationsBlockedForApp = 5,
}

/// <summary>A notification channel; importance on the platform's scale (none 0, low 2, default 3, high 4).</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One local notification: title, text and the local date and time it fires at, on a channel.</summary>
public sealed record ScheduledNotification(string Title, string Text, DateTime FireTime, string ChannelId);

/// <summary>A permission request whose answer may come frames later.</summary>
public interface INotificationPermissionRequest
{
    PermissionStatus Status { get; }
}

/// <summary>The device's local-notification service.</summary>
public interface INotificationPlatform
{
    INotificationPermissionRequest RequestPermission();
    void RegisterChannel(NotificationChannel channel);
    void Schedule(ScheduledNotification notification);
    /// <summary>Cancels every notification of the application, scheduled or shown.</summary>
    void CancelAll();
}

/// <summary>Stands in for the phone's local notifications on the desktop: permission is granted, and what is scheduled is recorded and logged.</summary>
public sealed class DesktopNotificationPlatform : INotificationPlatform
{
    private readonly List<ScheduledNotification> _scheduled = new();
    private readonly List<NotificationChannel> _channels = new();
    private readonly Logger? _log;

    public DesktopNotificationPlatform(Logger? log = null) => _log = log;

    /// <summary>Notifications scheduled and not cancelled since.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public int PermissionRequests { get; private set; }

    public int CancelCount { get; private set; }

    public INotificationPermissionRequest RequestPermission()
    {
        PermissionRequests++;
        return new Granted();
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
        Log().Info($"Notification channel \"{channel.Id}\" registered");
    }

    public void Schedule(ScheduledNotification notification)
    {
        _scheduled.Add(notification);
        Log().Info($"Notification \"{notification.Title}\" scheduled for {notification.FireTime:yyyy-MM-dd HH:mm:ss} on \"{notification.ChannelId}\"");
    }

    public void CancelAll()
    {
        CancelCount++;
        if (_scheduled.Count > 0) Log().Info($"{_scheduled.Count} scheduled notification(s) cancelled");
        _scheduled.Clear();
    }

    private Logger Log() => _log ?? Logger.For<DesktopNotificationPlatform>();

    private sealed class Granted : INotificationPermissionRequest
    {
        public PermissionStatus Status => PermissionStatus.Allowed;
    }
}
