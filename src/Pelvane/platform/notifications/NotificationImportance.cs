namespace Pelvane.Platform.Notifications;

/// <summary>How insistent a channel's notifications are; the numbers are the ones channels are registered with.</summary>
public enum NotificationImportance { None = 0, Min = 1, Low = 2, Default = 3, High = 4 }
