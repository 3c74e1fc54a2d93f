namespace Pelvane.Realtime;

/// <summary>A member of a room: its actor number there and its nick name.</summary>
public sealed record RoomPlayer(int ActorNumber, string NickName);
