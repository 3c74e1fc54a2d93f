using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Platform.Notifications;

namespace Pelvane.Services;

/// <summary>
/// The game's notifications on the desktop: a channel, cancelling what waits, and planning a notification some
/// seconds ahead. Planned notifications are kept in the data folder's schedule file and shown by the desktop's
/// notification service when due while the game runs (checked every <see cref="CheckInterval"/> seconds of real
/// time on the main thread), or at the next start of the game when they fell due while it was closed.
/// </summary>
public static class LocalPushNotification
{
    public const string SmallIcon = "icon_small";
    public const string LargeIcon = "icon_large";
    public const string FileName = "notifications.json";

    /// <summary>Seconds of real time between two looks at the schedule.</summary>
    public const float CheckInterval = 2f;

    private static NotificationFile? _file;
    private static float _lastCheck = float.NegativeInfinity;

    static LocalPushNotification()
    {
        EngineLoop.AfterInput += CheckWhenDue;
        // A new host may come with another data folder: read the schedule again.
        EngineLoop.Resetting += () =>
        {
            _file = null;
            _lastCheck = float.NegativeInfinity;
        };
    }

    /// <summary>Where notifications are shown; the session bus's notification service unless a test puts another here.</summary>
    public static INotificationService Service { get; set; } = new DBusNotifications();

    /// <summary>The clock due times are read against (tests move it).</summary>
    public static Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>The schedule as it stands (read from the data folder on first use).</summary>
    public static NotificationFile Schedule
    {
        get
        {
            if (_file is not null) return _file;
            _file = NotificationFile.Open(DataFolder.File(FileName));
            // What fell due while the game was closed is shown now, before this run's plans replace the rest.
            List<ScheduledNotification> missed = _file.TakeDue(Now());
            if (missed.Count > 0) _file.Save();
            Deliver(missed);
            return _file;
        }
    }

    public static void RegisterChannel(string cannelId, string title, string description)
    {
        Schedule.AddChannel(new NotificationChannel(cannelId, title, description, NotificationImportance.High));
        Schedule.Save();
    }

    /// <summary>Cancels every notification that is planned and not yet shown.</summary>
    public static void AllClear()
    {
        Schedule.Pending.Clear();
        Schedule.Save();
    }

    /// <summary>Plans a notification <paramref name="elapsedTime"/> seconds from now (0 or less: due at once).</summary>
    public static void AddSchedule(string title, string message, int badgeCount, int elapsedTime, string cannelId)
    {
        DateTimeOffset due = Now().AddSeconds(Math.Max(0, elapsedTime));
        Schedule.Add(new ScheduledNotification(title, message, SmallIcon, LargeIcon, badgeCount, due, cannelId));
        Schedule.Save();
        if (elapsedTime <= 0) _lastCheck = float.NegativeInfinity;
    }

    /// <summary>Shows what is due now; called by the frame loop every few seconds.</summary>
    public static void CheckNow()
    {
        NotificationFile schedule = Schedule;
        List<ScheduledNotification> due = schedule.TakeDue(Now());
        if (due.Count == 0) return;
        schedule.Save();
        Deliver(due);
    }

    private static void CheckWhenDue()
    {
        // Nothing planned in this run and no schedule read: no file is touched.
        if (_file is null) return;
        if (Time.unscaledTime - _lastCheck < CheckInterval) return;
        _lastCheck = Time.unscaledTime;
        CheckNow();
    }

    private static void Deliver(List<ScheduledNotification> due)
    {
        if (due.Count == 0) return;
        INotificationService service = Service;
        NotificationFile file = _file!;
        foreach (ScheduledNotification n in due)
        {
            NotificationChannel? channel = file.Channel(n.ChannelId);
            // The service answers off the main thread; its outcome is only logged, back on the main thread.
            MainThread.Run(() => service.ShowAsync(n, channel), why =>
            {
                if (why is null) Log.Info($"notification shown: {n.Title}");
            });
        }
    }
}
