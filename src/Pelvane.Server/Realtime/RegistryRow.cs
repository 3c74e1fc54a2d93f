namespace Pelvane.Server.Realtime;

/// <summary>One room of this instance as the registry table keeps it.</summary>
internal sealed record RegistryRow(string RoomId, string GameVersion, int Players, int MaxPlayers, bool IsOpen);
