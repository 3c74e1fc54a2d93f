namespace Pelvane.Realtime;

/// <summary>The server found an open room on another instance: reconnect there and join it. Never handed to the game.</summary>
internal sealed record RedirectRequested(string Host, int Port, string RoomId) : RealtimeEvent;
