/*
 * Wraps a RealtimeClient as a second player that a test drives by hand. The constructor asks the
 * test server over HTTP for the realtime endpoint and starts connecting. After that, events reach
 * the Events list only when Poll is called, directly or by WaitFor.
 */
using System.Numerics;
using System.Text.Json;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Pelvane.Tests.Platform;

namespace Pelvane.Tests.Multiplayer;

/// <summary>Another player, as a bare client the test drives: it keeps every event it hears.</summary>
public sealed class RoomBot : IDisposable
{
    public RealtimeClient Client { get; } = new();

    public List<RealtimeEvent> Events { get; } = new();

    public static RealtimeEndpoint Endpoint(TestServer server)
    {
        // Blocks until the answer is there, as the constructor that needs it cannot await.
        string json = server.Http.GetStringAsync("realtime/endpoint").GetAwaiter().GetResult();
        return RealtimeEndpoint.Parse(json) ?? throw new InvalidOperationException("no endpoint: " + json);
    }

    public RoomBot(TestServer server, string nick)
    {
        RealtimeEndpoint at = Endpoint(server);
        Client.NickName = nick;
        Client.Connect(at.Host, at.Port, "pelvane", "1");
    }

    public void Poll() => Client.Poll(Events.Add);

    public T? Last<T>() where T : RealtimeEvent => Events.OfType<T>().LastOrDefault();

    /// <summary>Waits (polling) until the bot has heard a <typeparamref name="T"/> matching <paramref name="match"/>.</summary>
    public T WaitFor<T>(Func<T, bool>? match = null, float seconds = 10f) where T : RealtimeEvent
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Poll();
            // Searches everything heard so far, so an earlier event satisfies the wait at once. It
            // returns the oldest match, whereas Last returns the newest.
            if (Events.OfType<T>().FirstOrDefault(e => match?.Invoke(e) ?? true) is { } found) return found;
            Thread.Sleep(5);
        }
        throw new TimeoutException($"the bot heard no {typeof(T).Name}; it heard: {string.Join(", ", Events.Select(e => e.GetType().Name))}");
    }

    public int MakeCar(string template, Vector3 at) => Client.Instantiate(template, at, Quaternion.Identity);

    public void Dispose()
    {
        Client.Disconnect();
        // Polls once more after disconnecting and drops what arrives, so Events stays as the test
        // left it.
        Client.Poll(_ => { });
        Client.Dispose();
    }
}
