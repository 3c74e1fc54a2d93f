namespace Pelvane.Platform.Notifications;

/// <summary>A channel notifications are sent on: its identifier, the name and description the player sees, its importance.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);
