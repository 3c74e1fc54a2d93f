namespace Pelvane.Server.Realtime;

/// <summary>A room on this instance: its members (at most its max), its scene and its networked objects.</summary>
internal sealed class Room(string id, string gameVersion, int maxPlayers)
{
    private int _nextActor;

    public string Id { get; } = id;

    public string GameVersion { get; } = gameVersion;

    public int MaxPlayers { get; } = maxPlayers;

    public string Scene { get; set; } = "";

    public bool IsOpen { get; set; } = true;

    public List<RoomMember> Members { get; } = [];

    public Dictionary<int, NetworkObject> Objects { get; } = [];

    public bool IsFull => Members.Count >= MaxPlayers;

    public bool CanJoin(string gameVersion) => IsOpen && !IsFull && GameVersion == gameVersion;

    /// <summary>Actor numbers start at 1 and are never reused in a room, so a late packet cannot reach a newcomer.</summary>
    public int NextActor() => ++_nextActor;
}
