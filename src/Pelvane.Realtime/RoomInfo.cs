namespace Pelvane.Realtime;

/// <summary>The room a client is in, as its client last heard of it.</summary>
public sealed record RoomInfo(string Id, int PlayerCount, int MaxPlayers, string Scene, IReadOnlyList<RoomPlayer> Players);
