/*
 * Drives the notification schedule through its static entry points, with a recording service and a
 * clock the test sets by hand. Time has two parts here: _now decides what is due, while running
 * the host's frames gives the schedule the chance to look at the clock, so a test has to move
 * both. Frames.Settle then lets pending work finish before the recorded notifications or the
 * schedule file are checked. Because the service, the clock and the data folder are static, the
 * tests share one collection, which xUnit does not run in parallel.
 */
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Platform.Notifications;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Services;

/// <summary>Planned notifications: due at once, kept across a restart, cancelled, bounded, a damaged schedule replaced.</summary>
[Collection(TestServer.Collection)]
public sealed class LocalPushNotificationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-notify-" + Guid.NewGuid().ToString("N")[..10]);
    /// <summary>
    /// Field initializers run before the constructor body, so this and _clock hold the values from
    /// before the test replaced them.
    /// </summary>
    private readonly INotificationService _service = LocalPushNotification.Service;
    private readonly Func<DateTimeOffset> _clock = LocalPushNotification.Now;
    private readonly RecordingNotifications _shown = new();
    private DateTimeOffset _now = new(2026, 12, 25, 9, 0, 0, TimeSpan.Zero);
    private HeadlessHost _host;

    public LocalPushNotificationTests()
    {
        _host = Start();
        LocalPushNotification.Service = _shown;
        // The lambda reads the field at each call, so a later assignment to _now moves the
        // schedule's clock at once.
        LocalPushNotification.Now = () => _now;
    }

    public void Dispose()
    {
        LocalPushNotification.Service = _service;
        LocalPushNotification.Now = _clock;
        DataFolder.Path = DataFolder.Default();
        // Throws when the folder does not exist, so a test must leave it in place.
        Directory.Delete(_folder, true);
    }

    /// <summary>A new run of the game on the same data folder.</summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost();
        ProgressStore.OpenInMemory();
        // The same folder for each run, so a schedule file written by one run is there for the
        // next.
        DataFolder.Path = _folder;
        return host;
    }

    private string ScheduleFile => Path.Combine(_folder, LocalPushNotification.FileName);

    [Fact]
    public void ADelayOfZeroIsShownAtOnceOnItsChannel()
    {
        LocalPushNotification.RegisterChannel("pelvane", "お知らせ", "Reminders");
        LocalPushNotification.AddSchedule("走ろう", "Come back", 3, 0, "pelvane");
        Frames.Settle(_host);

        (ScheduledNotification n, NotificationChannel? channel) = Assert.Single(_shown.Shown);
        // With a delay of 0 the due time equals _now exactly; the icon names are filled in by the
        // schedule, as the call passes none.
        Assert.Equal(("走ろう", "Come back", 3, _now, "icon_small", "icon_large"), (n.Title, n.Message, n.BadgeCount, n.Due, n.SmallIcon, n.LargeIcon));
        Assert.Equal(new NotificationChannel("pelvane", "お知らせ", "Reminders", NotificationImportance.High), channel);
        Assert.Empty(NotificationFile.Open(ScheduleFile).Pending);
    }

    [Fact]
    public void ANotificationWaitsForItsTimeWhileTheGameRuns()
    {
        LocalPushNotification.AddSchedule("Later", "m", 0, 30, "pelvane");
        // Two intervals leave room for a check, but _now has not moved, so the notification due in
        // 30 seconds must stay back.
        _host.Run(LocalPushNotification.CheckInterval * 2);
        Frames.Settle(_host);
        Assert.Empty(_shown.Shown);

        _now = _now.AddSeconds(31);
        // Longer than one interval, so that a check falls within it; the clock now stands one
        // second past the due time.
        _host.Run(LocalPushNotification.CheckInterval * 1.5f);
        Frames.Settle(_host);
        Assert.Equal("Later", Assert.Single(_shown.Shown).Notification.Title);
    }

    [Fact]
    public void APlannedNotificationIsKeptAcrossARestartAndShownAtTheNextStartOnceDue()
    {
        LocalPushNotification.RegisterChannel("pelvane", "Pelvane", "Reminders");
        LocalPushNotification.AddSchedule("Tomorrow", "m", 1, 86_400, "pelvane");
        LocalPushNotification.AddSchedule("Next week", "m", 1, 7 * 86_400, "pelvane");
        Frames.Settle(_host);

        // Two days pass the first delay (86,400 seconds, one day) but not the second (604,800
        // seconds, seven days). AllClear then drops the second, which is why the file ends with
        // nothing pending.
        _now = _now.AddDays(2);
        _host = Start();
        // The boot scene's first call reads the schedule; what fell due while closed is shown, then it plans anew.
        LocalPushNotification.RegisterChannel("pelvane", "Pelvane", "Reminders");
        LocalPushNotification.AllClear();
        Frames.Settle(_host);

        Assert.Equal(["Tomorrow"], _shown.Shown.Select(s => s.Notification.Title));
        Assert.Empty(NotificationFile.Open(ScheduleFile).Pending);
    }

    [Fact]
    public void AllClearCancelsWhatHasNotBeenShown()
    {
        LocalPushNotification.AddSchedule("a", "m", 0, 60, "pelvane");
        LocalPushNotification.AddSchedule("b", "m", 0, 120, "pelvane");
        LocalPushNotification.AllClear();
        // An hour is past both delays, so only the cancelling can explain that nothing is shown.
        _now = _now.AddHours(1);
        _host.Run(LocalPushNotification.CheckInterval * 2);
        Frames.Settle(_host);
        Assert.Empty(_shown.Shown);
    }

    [Fact]
    public void TheScheduleKeepsTheSoonestWithinItsBound()
    {
        // Entry i is due in 1000 - i seconds, so the last one added is the soonest. With a bound
        // of M, i runs from 0 to 2M - 1 and the first one kept must be n(2M - 1). The delays stay
        // above zero only while M is at most 500.
        for (int i = 0; i < NotificationFile.MaxPending * 2; i++) LocalPushNotification.AddSchedule($"n{i}", "m", 0, 1000 - i, "pelvane");
        // Read without settling first: the file must be up to date when AddSchedule returns.
        List<ScheduledNotification> kept = NotificationFile.Open(ScheduleFile).Pending;
        Assert.Equal(NotificationFile.MaxPending, kept.Count);
        Assert.Equal($"n{NotificationFile.MaxPending * 2 - 1}", kept[0].Title);
        Assert.True(new FileInfo(ScheduleFile).Length < NotificationFile.MaxFileBytes);
    }

    public enum Damage { Garbage, Truncated, WrongShape, Null, Huge }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.WrongShape)]
    [InlineData(Damage.Null)]
    [InlineData(Damage.Huge)]
    public void ADamagedScheduleIsLoggedAndReplaced(Damage damage)
    {
        Directory.CreateDirectory(_folder);
        // Each text fails in its own way: no JSON at all, JSON that breaks off, an object where a
        // list belongs, and a bare null that parses. The last is well-formed JSON, but its padding
        // alone fills MaxFileBytes and the 14 characters around it exceed the limit, so only a
        // size check can refuse it.
        File.WriteAllText(ScheduleFile, damage switch
        {
            Damage.Garbage => "\u0000\u0001 not a schedule",
            Damage.Truncated => """{"Channels":[],"Pending":[{"Title":"x",""",
            Damage.WrongShape => """{"Pending":{"Title":3}}""",
            Damage.Null => "null",
            _ => "{\"Pending\":[" + new string(' ', (int)NotificationFile.MaxFileBytes) + "]}",
        });
        Log.ClearRecent();

        LocalPushNotification.AddSchedule("After", "m", 0, 0, "pelvane");
        Frames.Settle(_host);

        Assert.Contains(Log.RecentLines(), l => l.Contains("is damaged", StringComparison.Ordinal));
        Assert.Equal("After", Assert.Single(_shown.Shown).Notification.Title);
        // A small file shows that the damaged text was replaced and not added to.
        Assert.True(new FileInfo(ScheduleFile).Length < 4096);
    }
}
