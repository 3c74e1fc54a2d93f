namespace Pelvane.Server.Realtime;

/// <summary>An open room on another instance, and where that instance takes clients.</summary>
internal sealed record RemoteRoom(string RoomId, string Host, int Port);
