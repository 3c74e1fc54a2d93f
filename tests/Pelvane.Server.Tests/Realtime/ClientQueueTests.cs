/*
 * Tests what happens when a client does not poll while events keep arriving past its QueueLimit.
 * Both tests take a room with a sender and a stalled client from RoomWithStalledClientAsync, flood
 * it and only then poll the stalled side. States may be dropped, because a newer one replaces
 * them; room calls may not, so the connection ends instead.
 */
using System.Numerics;
using Pelvane.Realtime;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>A game that stops polling: the client's queue stays bounded.</summary>
public sealed class ClientQueueTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    private int Port => server.Host.RealtimePort;

    /// <summary>
    /// The stalled client is built by hand so that QueueLimit can be set. The method returns once
    /// that client has seen the car; the caller must dispose both clients.
    /// </summary>
    private async Task<(RoomTestClient Sender, RoomTestClient Stalled, int Car)> RoomWithStalledClientAsync(int queueLimit)
    {
        string version = RoomMatchingTests.NewVersion();
        RoomTestClient sender = await RoomTestClient.EnterAsync(Port, "sender", version);
        var stalled = new RoomTestClient(new RealtimeClient { NickName = "stalled", QueueLimit = queueLimit });
        stalled.Client.Connect("127.0.0.1", Port, "pelvane", version);
        await stalled.WaitForAsync<Connected>();
        await stalled.JoinOrCreateAsync();
        int car = sender.Instantiate();
        await stalled.WaitForAsync<ObjectCreated>(o => o.ViewId == car);
        return (sender, stalled, car);
    }

    [Fact]
    public async Task Surplus_states_are_dropped_and_counted_while_the_connection_stays()
    {
        (RoomTestClient sender, RoomTestClient stalled, int car) = await RoomWithStalledClientAsync(queueLimit: 20);
        using (sender)
        using (stalled)
        {
            // A hundred states are five times the limit of 20; the short delay spreads them out
            // while the stalled client is left unpolled.
            for (int i = 0; i < 100; i++)
            {
                sender.Client.SendState(car, new ObjectState(Vector3.Zero, Quaternion.Identity, Vector3.Zero, i, []));
                await Task.Delay(2);
            }
            await Task.Delay(300);
            Assert.True(stalled.Client.DroppedEvents > 0);
            stalled.Poll();
            // At least one state must survive, and no more than the queue can hold.
            Assert.InRange(stalled.Events.OfType<StateReceived>().Count(), 1, 20);
            Assert.True(stalled.Client.IsConnected);
        }
    }

    [Fact]
    public async Task Too_many_room_events_unpolled_end_the_connection_rather_than_lose_one()
    {
        (RoomTestClient sender, RoomTestClient stalled, int car) = await RoomWithStalledClientAsync(queueLimit: 20);
        using (sender)
        using (stalled)
        {
            for (int i = 0; i < 60; i++)
            {
                sender.Client.Call(car, "SendRoomChat", "line " + i);
            }
            // The sender gets its own calls back, so seeing the last line shows that the server
            // has relayed the lot.
            await sender.WaitForAsync<CallReceived>(c => c.Args[0].AsString == "line 59");
            await Task.Delay(300);
            // This wait is the stalled client's first poll since the flood, and the disconnect
            // must still reach it although the queue was full.
            Disconnected ended = await stalled.WaitForAsync<Disconnected>();
            Assert.Equal("ReceiveQueueFull", ended.Cause);
            Assert.False(stalled.Client.IsConnected);
        }
    }
}
