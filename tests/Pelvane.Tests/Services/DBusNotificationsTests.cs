using Pelvane.Engine;
using Pelvane.Platform.Notifications;
using Xunit;

namespace Pelvane.Tests.Services;

public class DBusNotificationsTests
{
    private static readonly ScheduledNotification Reminder = new("t", "m", "icon_small", "icon_large", 1, DateTimeOffset.UtcNow, "pelvane");

    [Theory]
    [InlineData("unix:path=/nonexistent/pelvane-test-bus")]
    [InlineData("tcp:host=127.0.0.1,port=1")]
    [InlineData("not an address")]
    public async Task WithoutABusNothingFailsAndItIsLoggedOnce(string address)
    {
        using var service = new DBusNotifications(address);
        Log.ClearRecent();

        string? first = await service.ShowAsync(Reminder, null);
        string? second = await service.ShowAsync(Reminder, null);

        Assert.StartsWith("desktop notifications are not available", first);
        Assert.Equal(first, second);
        Assert.Single(Log.RecentLines(), l => l.Contains("desktop notifications are not available", StringComparison.Ordinal));
    }
}
