namespace Pelvane.Realtime;

/// <summary>A member changed its nick name; kept in <see cref="RealtimeClient.Room"/>, never handed to the game.</summary>
internal sealed record PlayerRenamed(RoomPlayer Player) : RealtimeEvent;
