namespace Pelvane.Platform.Notifications;

/// <summary>The desktop's notification service as the game uses it: put one notification on screen.</summary>
public interface INotificationService
{
    /// <summary>Shows the notification; null when it was shown, otherwise why not. Never throws; may be called from any thread.</summary>
    Task<string?> ShowAsync(ScheduledNotification notification, NotificationChannel? channel);
}
