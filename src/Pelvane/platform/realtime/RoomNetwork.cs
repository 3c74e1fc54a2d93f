using System.Numerics;
using Pelvane.Engine;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// The room service as the lobby and the cars use it, all on the main thread: one <see cref="RealtimeClient"/>
/// for the session, the address asked of the game's server, matchmaking, the room's scene, the networked objects
/// created from <see cref="NetworkTemplates"/>, and the events handed to <see cref="RoomCallbacks"/>. A pump object
/// kept across scene loads polls the client every frame.
/// </summary>
public static partial class RoomNetwork
{
    private static RealtimeClient? _client;
    private static string _nickName = "";
    private static int _attempt;

    static RoomNetwork() => EngineLoop.Resetting += DropSession;

    /// <summary>Separates builds that cannot play together; the server refuses other versions.</summary>
    public static string GameVersion { get; set; } = "1";

    /// <summary>When on, a client that joins a room loads the scene the room's first player loaded.</summary>
    public static bool AutomaticallySyncScene { get; set; }

    /// <summary>The client of this session (null before the first connection); tests drive it directly.</summary>
    public static RealtimeClient? Client => _client;

    public static bool IsConnected => _client is { IsConnected: true };

    public static bool InRoom => _client is { InRoom: true };

    /// <summary>This client's actor number in its room (0 outside a room).</summary>
    public static int LocalActor => _client is { InRoom: true } c ? c.ActorNumber : 0;

    /// <summary>This client as the room knows it, or null outside a room.</summary>
    public static RoomPlayer? LocalPlayer => InRoom ? new RoomPlayer(LocalActor, NickName) : null;

    public static int CurrentRoomPlayerCount => _client is { InRoom: true, Room: { } room } ? room.PlayerCount : 0;

    /// <summary>The nick name other players see, sent on connecting and whenever it changes (clipped to the room's limit).</summary>
    public static string NickName
    {
        get => _nickName;
        set
        {
            string name = value ?? "";
            if (name.Length > RoomLimits.MaxNickChars) name = name[..RoomLimits.MaxNickChars];
            _nickName = name;
            if (_client is not null) _client.NickName = name;
        }
    }

    /// <summary>
    /// Asks the game's server where its room server listens, then connects with the application id and
    /// <see cref="GameVersion"/>. The outcome is <see cref="RoomCallbacks.OnConnectedToMaster"/> or
    /// <see cref="RoomCallbacks.OnDisconnected"/>.
    /// </summary>
    public static void ConnectUsingSettings()
    {
        RoomPump.Ensure();
        int attempt = ++_attempt;
        RealtimeEndpoint.Fetch(endpoint =>
        {
            if (attempt != _attempt) return;     // a newer connection or a reset took over
            if (endpoint is null)
            {
                Dispatch(new Disconnected(DisconnectCause.EndpointUnavailable));
                return;
            }
            _client?.Dispose();
            _client = new RealtimeClient { NickName = _nickName };
            Log.Info($"realtime: connecting to {endpoint.Host}:{endpoint.Port}");
            _client.Connect(endpoint.Host, endpoint.Port, ServerConfig.ApplicationId, GameVersion);
        });
    }

    public static void JoinRandomRoom()
    {
        if (Ready("join a room")) _client!.JoinRandomRoom();
    }

    /// <summary>Creates a room without a name for at most <paramref name="maxPlayers"/> players.</summary>
    public static void CreateRoom(byte maxPlayers)
    {
        if (Ready("create a room")) _client!.CreateRoom(maxPlayers);
    }

    /// <summary>
    /// Makes <paramref name="scene"/> the room's scene (joiners load it too) and loads it here; false, with nothing
    /// changed, when this build has no such scene.
    /// </summary>
    public static bool LoadLevel(string scene)
    {
        if (!SceneManager.IsRegistered(scene))
        {
            Log.Warning($"realtime: the scene \"{scene}\" is not in this version");
            return false;
        }
        if (InRoom) _client!.SetRoomScene(scene);
        _syncedScene = scene;
        SceneManager.LoadScene(scene);
        return true;
    }

    /// <summary>
    /// Creates this client's networked object from a registered template, at once here and on every other client
    /// when the server relays it. Null when not in a room or when the template is unknown.
    /// </summary>
    public static GameObject? Instantiate(string template, Vector3 position, Quaternion rotation)
    {
        if (!InRoom)
        {
            Log.Warning($"realtime: cannot create \"{template}\" outside a room");
            return null;
        }
        if (!NetworkTemplates.Exists(template))
        {
            Log.Warning($"realtime: no networked template \"{template}\"");
            return null;
        }
        int viewId = _client!.Instantiate(template, position, rotation);
        return Spawn(viewId, LocalPlayer!, template, position, rotation);
    }

    /// <summary>Leaves the room, staying connected; <see cref="RoomCallbacks.OnLeftRoom"/> follows.</summary>
    public static void LeaveRoom()
    {
        if (InRoom) _client!.LeaveRoom();
    }

    public static void Disconnect()
    {
        _attempt++;
        _client?.Disconnect();
    }

    /// <summary>Forgets the session: the client is closed, networked objects and settings go (tests).</summary>
    public static void Reset()
    {
        DestroyAllViews();
        DropSession();
        RoomPump.Remove();
    }

    private static void DropSession()
    {
        _attempt++;
        _client?.Dispose();
        _client = null;
        Views.Clear();
        PendingCreations.Clear();
        _syncedScene = null;
        _waitingForScene = false;
        AutomaticallySyncScene = false;
        GameVersion = "1";
        _nickName = "";
    }

    private static bool Ready(string what)
    {
        if (IsConnected) return true;
        Log.Warning($"realtime: cannot {what} while not connected");
        return false;
    }
}
