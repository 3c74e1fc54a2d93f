using System.Numerics;
using Pelvane.Realtime;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>A realtime client for tests: polls on the test's thread and keeps every event it was handed.</summary>
public sealed class RoomTestClient : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public RoomTestClient(string nickName = "")
        : this(new RealtimeClient { NickName = nickName })
    {
    }

    public RoomTestClient(RealtimeClient client)
    {
        Client = client;
    }

    public RealtimeClient Client { get; }

    public List<RealtimeEvent> Events { get; } = [];

    public static async Task<RoomTestClient> ConnectAsync(int port, string nickName = "", string gameVersion = "1", string applicationId = "pelvane")
    {
        var client = new RoomTestClient(nickName);
        client.Client.Connect("127.0.0.1", port, applicationId, gameVersion);
        await client.WaitForAsync<Connected>();
        return client;
    }

    /// <summary>Connects, joins any open room or creates one, and returns once in a room.</summary>
    public static async Task<RoomTestClient> EnterAsync(int port, string nickName = "", string gameVersion = "1")
    {
        RoomTestClient client = await ConnectAsync(port, nickName, gameVersion);
        await client.JoinOrCreateAsync();
        return client;
    }

    public async Task<JoinedRoom> JoinOrCreateAsync()
    {
        int seen = Events.Count;
        Client.JoinRandomRoom();
        RealtimeEvent answer = await WaitForAsync<RealtimeEvent>(e => e is JoinedRoom or JoinRandomFailed, seen);
        if (answer is JoinedRoom joined)
        {
            return joined;
        }
        Client.CreateRoom(RoomLimits.MaxPlayersPerRoom);
        return await WaitForAsync<JoinedRoom>(seen);
    }

    public int Instantiate(string template = "car 0") => Client.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);

    /// <summary>Polls until an event of the kind (after the first <paramref name="skip"/> events) matches.</summary>
    public Task<T> WaitForAsync<T>(int skip = 0) where T : RealtimeEvent => WaitForAsync<T>(_ => true, skip);

    public async Task<T> WaitForAsync<T>(Func<T, bool> match, int skip = 0) where T : RealtimeEvent
    {
        DateTime giveUp = DateTime.UtcNow + Patience;
        while (true)
        {
            Poll();
            T? found = Events.Skip(skip).OfType<T>().FirstOrDefault(match);
            if (found is not null)
            {
                return found;
            }
            if (DateTime.UtcNow > giveUp)
            {
                throw new TimeoutException($"No {typeof(T).Name} came; got: {string.Join(", ", Events.Select(e => e.GetType().Name))}");
            }
            await Task.Delay(5);
        }
    }

    public void Poll() => Client.Poll(Events.Add);

    /// <summary>Polls for a while so that anything in flight arrives; for asserting that something did not come.</summary>
    public async Task SettleAsync(int milliseconds = 300)
    {
        DateTime until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Poll();
            await Task.Delay(5);
        }
        Poll();
    }

    public void Dispose() => Client.Dispose();
}
