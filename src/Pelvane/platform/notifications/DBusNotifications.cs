using Pelvane.Engine;
using Tmds.DBus.Protocol;

namespace Pelvane.Platform.Notifications;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session D-Bus. Every call is
/// asynchronous with a short time limit; where there is no session bus or no service on it (a headless machine,
/// another desktop), the first failure is logged once and later notifications are dropped without trying again.
/// </summary>
public sealed class DBusNotifications : INotificationService, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly string? _address;
    private readonly SemaphoreSlim _one = new(1, 1);
    private DBusConnection? _connection;
    private string? _unavailable;

    /// <param name="address">The bus address; null takes the session bus of the desktop.</param>
    public DBusNotifications(string? address = null) => _address = address;

    /// <summary>How long connecting or one call may take.</summary>
    public static TimeSpan CallTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Why notifications cannot be shown here, or null while they can.</summary>
    public string? Unavailable => Volatile.Read(ref _unavailable);

    public async Task<string?> ShowAsync(ScheduledNotification notification, NotificationChannel? channel)
    {
        if (Unavailable is { } known) return known;
        await _one.WaitAsync().ConfigureAwait(false);
        try
        {
            if (Unavailable is { } already) return already;
            string? address = _address ?? DBusAddress.Session;
            if (string.IsNullOrEmpty(address)) return GiveUp("there is no D-Bus session bus");
            using var limit = new CancellationTokenSource(CallTimeout);
            if (_connection is null)
            {
                var connection = new DBusConnection(address);
                try
                {
                    await connection.ConnectAsync().AsTask().WaitAsync(limit.Token).ConfigureAwait(false);
                }
                catch
                {
                    connection.Dispose();
                    throw;
                }
                _connection = connection;
            }
            await _connection.CallMethodAsync(Notify(_connection, notification, channel), (Message m, object? _) => m.GetBodyReader().ReadUInt32())
                .WaitAsync(limit.Token).ConfigureAwait(false);
            return null;
        }
        catch (Exception e)
        {
            return GiveUp(e is OperationCanceledException or TimeoutException ? $"no answer within {CallTimeout.TotalSeconds:0.#} s" : e.Message);
        }
        finally
        {
            _one.Release();
        }
    }

    private string GiveUp(string why)
    {
        string text = "desktop notifications are not available: " + why;
        if (Interlocked.CompareExchange(ref _unavailable, text, null) is null) Log.Warning(text);
        _connection?.Dispose();
        _connection = null;
        return text;
    }

    private static MessageBuffer Notify(DBusConnection connection, ScheduledNotification n, NotificationChannel? channel)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
        writer.WriteString("Pelvane");
        writer.WriteUInt32(0);
        writer.WriteString(IconFile(n.LargeIcon));
        writer.WriteString(n.Title);
        writer.WriteString(n.Message);
        writer.WriteArray(Array.Empty<string>());
        // Urgency: 1 (normal) for a channel of high importance, 0 (low) below it; 2 would keep it up until dismissed.
        byte urgency = channel is null || channel.Importance >= NotificationImportance.Default ? (byte)1 : (byte)0;
        writer.WriteDictionary(new Dictionary<string, VariantValue>
        {
            ["urgency"] = urgency,
            ["desktop-entry"] = "pelvane",
        });
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    /// <summary>The icon's picture beside the game (icons/NAME.png), or none.</summary>
    private static string IconFile(string name)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "icons", name + ".png");
        return File.Exists(file) ? file : "";
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
