/*
 * Plays the desktop's notification service on a D-Bus bus, so that a test can read back what a
 * client sent. StartAsync connects, attaches the handler and only then claims the service name, so
 * a client that finds the name also finds something to answer it. Received is a concurrent queue
 * because calls come in on the connection while the test reads.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Pelvane.Tests.Services;

/// <summary>A desktop notification service on a bus: answers Notify and keeps the summary, body and urgency it was sent.</summary>
public sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;

    private FakeNotificationServer(DBusConnection connection) => _connection = connection;

    public ConcurrentQueue<(string Summary, string Body, byte Urgency)> Received { get; } = new();

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public static async Task<FakeNotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new FakeNotificationServer(connection);
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync("org.freedesktop.Notifications");
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        if (context.Request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        Reader r = context.Request.GetBodyReader();
        // The reader only moves forward: application name, replaced id and icon are read and
        // dropped to reach the summary, as the actions are to reach the hints.
        r.ReadString();
        r.ReadUInt32();
        r.ReadString();
        string summary = r.ReadString();
        string body = r.ReadString();
        r.ReadArrayOfString();
        Dictionary<string, VariantValue> hints = r.ReadDictionaryOfStringToVariantValue();
        Received.Enqueue((summary, body, hints["urgency"].GetByte()));
        using MessageWriter w = context.CreateReplyWriter("u");
        // Counted after the enqueue, so the first id is 1; the protocol does not allow 0.
        w.WriteUInt32((uint)Received.Count);
        context.Reply(w.CreateMessage());
        return default;
    }

    public void Dispose() => _connection.Dispose();
}
