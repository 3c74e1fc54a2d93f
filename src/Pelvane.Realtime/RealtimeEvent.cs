using System.Numerics;

namespace Pelvane.Realtime;

/// <summary>Something the realtime client heard, handed over in <see cref="RealtimeClient.Poll"/>.</summary>
public abstract record RealtimeEvent;

/// <summary>Reached a room server.</summary>
public sealed record Connected : RealtimeEvent;

/// <summary>
/// The connection ended or could not be made. The cause is a short name: "ConnectionFailed", "Timeout",
/// "RemoteConnectionClose", "ApplicationIdRefused", "VersionRefused", "ServerFull", "DisconnectByClient", ...
/// </summary>
public sealed record Disconnected(string Cause) : RealtimeEvent;

/// <summary>No open room to join (code <see cref="RoomErrorCodes.NoMatchFound"/>, "No match found").</summary>
public sealed record JoinRandomFailed(short Code, string Message) : RealtimeEvent;

public sealed record CreateRoomFailed(short Code, string Message) : RealtimeEvent;

public sealed record JoinedRoom(RoomInfo Room, int ActorNumber) : RealtimeEvent;

public sealed record PlayerEntered(RoomPlayer Player) : RealtimeEvent;

public sealed record PlayerLeft(RoomPlayer Player) : RealtimeEvent;

/// <summary>After <see cref="RealtimeClient.LeaveRoom"/>; still connected.</summary>
public sealed record LeftRoom : RealtimeEvent;

/// <summary>The room's scene; also sent to a joiner right after it joins.</summary>
public sealed record RoomSceneChanged(string Scene) : RealtimeEvent;

public sealed record ObjectCreated(int ViewId, RoomPlayer Owner, string Template, Vector3 Position, Quaternion Rotation) : RealtimeEvent;

public sealed record ObjectRemoved(int ViewId) : RealtimeEvent;

public sealed record StateReceived(int ViewId, ObjectState State) : RealtimeEvent;

public sealed record CallReceived(int ViewId, int SenderActor, string Name, RoomValue[] Args) : RealtimeEvent;
