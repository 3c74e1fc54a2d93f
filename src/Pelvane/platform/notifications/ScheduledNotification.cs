namespace Pelvane.Platform.Notifications;

/// <summary>
/// A notification waiting for its time: title, text, the small and large icon names, the badge number, when it is
/// due (UTC) and its channel.
/// </summary>
public sealed record ScheduledNotification(
    string Title,
    string Message,
    string SmallIcon,
    string LargeIcon,
    int BadgeCount,
    DateTimeOffset Due,
    string ChannelId);
