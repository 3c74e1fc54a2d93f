using System.Collections.Concurrent;
using Pelvane.Platform.Notifications;

namespace Pelvane.Tests.Services;

/// <summary>A notification service that keeps what it was asked to show.</summary>
public sealed class RecordingNotifications : INotificationService
{
    public ConcurrentQueue<(ScheduledNotification Notification, NotificationChannel? Channel)> Shown { get; } = new();

    public Task<string?> ShowAsync(ScheduledNotification notification, NotificationChannel? channel)
    {
        Shown.Enqueue((notification, channel));
        return Task.FromResult<string?>(null);
    }
}
