namespace Pelvane.Realtime.Protocol;

/// <summary>The first byte of every message between a realtime client and a room server.</summary>
public enum MessageKind : byte
{
    // Client to server.
    SetNick = 1,
    JoinRandom = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    LeaveRoom = 5,
    SetScene = 6,
    Instantiate = 7,
    State = 8,
    Call = 9,

    // Server to client.
    Joined = 20,
    JoinRandomFailed = 21,
    CreateRoomFailed = 22,
    PlayerEntered = 23,
    PlayerLeft = 24,
    LeftRoom = 25,
    SceneChanged = 26,
    ObjectCreated = 27,
    ObjectRemoved = 28,
    StateRelay = 29,
    CallRelay = 30,
    Redirect = 31,
    PlayerRenamed = 32,
}
