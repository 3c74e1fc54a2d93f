/*
 * Tests DBusNotifications with no bus, with a bus that has a notification service, and with a bus
 * that lacks one. ShowAsync answers null when the notification was delivered and a text saying why
 * when it was not, so a missing desktop service is a result and not an exception. Both failure
 * tests call it twice, to show that the reason comes back each time but is logged once.
 */
using Pelvane.Engine;
using Pelvane.Platform.Notifications;
using Xunit;

namespace Pelvane.Tests.Services;

public class DBusNotificationsTests
{
    private static readonly ScheduledNotification Reminder = new("t", "m", "icon_small", "icon_large", 1, DateTimeOffset.UtcNow, "pelvane");

    /// <summary>
    /// A socket path that does not exist, a port where no bus is expected, and a text that is no
    /// address: all must end in the same kind of answer.
    /// </summary>
    [Theory]
    [InlineData("unix:path=/nonexistent/pelvane-test-bus")]
    [InlineData("tcp:host=127.0.0.1,port=1")]
    [InlineData("not an address")]
    public async Task WithoutABusNothingFailsAndItIsLoggedOnce(string address)
    {
        using var service = new DBusNotifications(address);
        // The log is static, so older lines are cleared before counting.
        Log.ClearRecent();

        string? first = await service.ShowAsync(Reminder, null);
        string? second = await service.ShowAsync(Reminder, null);

        Assert.StartsWith("desktop notifications are not available", first);
        Assert.Equal(first, second);
        Assert.Single(Log.RecentLines(), l => l.Contains("desktop notifications are not available", StringComparison.Ordinal));
    }

    [BusFact]
    public async Task ANotificationReachesTheDesktopsServiceOnTheBus()
    {
        using var bus = new PrivateBus();
        using FakeNotificationServer desktop = await FakeNotificationServer.StartAsync(bus.Address);
        // Using declarations are disposed in reverse order, so the service and the fake desktop
        // let go of the bus before it stops.
        using var service = new DBusNotifications(bus.Address);
        var channel = new NotificationChannel("pelvane", "Pelvane", "Reminders", NotificationImportance.High);

        Assert.Null(await service.ShowAsync(Reminder with { Title = "峠が待っています", Message = "Come back" }, channel));
        Assert.Null(await service.ShowAsync(Reminder, channel with { Importance = NotificationImportance.Low }));

        // The third value comes from the channel's importance: High arrives as 1 and Low as 0.
        Assert.Equal([("峠が待っています", "Come back", (byte)1), ("t", "m", (byte)0)], desktop.Received);
    }

    [BusFact]
    public async Task ABusWithoutANotificationServiceIsLoggedOnce()
    {
        // Here the connection works but nobody answers for notifications, a different failure that
        // must be reported and logged the same way.
        using var bus = new PrivateBus();
        using var service = new DBusNotifications(bus.Address);
        Log.ClearRecent();
        Assert.NotNull(await service.ShowAsync(Reminder, null));
        Assert.NotNull(await service.ShowAsync(Reminder, null));
        Assert.Single(Log.RecentLines(), l => l.Contains("desktop notifications are not available", StringComparison.Ordinal));
    }
}
