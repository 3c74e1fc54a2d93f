using LiteNetLib;
using Pelvane.Realtime;

namespace Pelvane.Server.Realtime;

/// <summary>One connected client: who it says it is, the room it is in, and its message budgets.</summary>
internal sealed class RoomMember(NetPeer peer, string gameVersion, string nickName)
{
    public NetPeer Peer { get; } = peer;

    public string GameVersion { get; } = gameVersion;

    public string NickName { get; set; } = nickName;

    public Room? Room { get; set; }

    /// <summary>The actor number the server gave it in its room; never taken from the client.</summary>
    public int Actor { get; set; }

    public int ObjectCount { get; set; }

    /// <summary>It stopped acknowledging and is being disconnected: nothing more is sent to it.</summary>
    public bool Lagging { get; set; }

    /// <summary>A registry search for it is under way; a second join waits for its answer.</summary>
    public bool Matching { get; set; }

    public RateBucket States { get; } = new(RoomLimits.StatesPerSecond);

    public RateBucket Calls { get; } = new(RoomLimits.CallsPerSecond, RoomLimits.CallBurst);

    public RateBucket Messages { get; } = new(RoomLimits.MessagesPerSecond);

    public RateBucket Operations { get; } = new(RoomLimits.OperationsPerSecond);

    public RoomPlayer AsPlayer() => new(Actor, NickName);
}
