using System.Numerics;
using Pelvane.Engine;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

public static partial class RoomNetwork
{
    /// <summary>The networked objects of the room on this client, by view id.</summary>
    private static readonly Dictionary<int, NetworkView> Views = new();

    /// <summary>Other players' objects announced while the room's scene was still loading here.</summary>
    private static readonly List<ObjectCreated> PendingCreations = new();

    /// <summary>A full room's objects with room to spare; more is not a room this game makes.</summary>
    private const int MaxPendingCreations = 64;

    private static string? _syncedScene;
    private static bool _waitingForScene;

    /// <summary>The networked object with this view id on this client, or null.</summary>
    public static NetworkView? Find(int viewId) => Views.TryGetValue(viewId, out NetworkView? v) && v ? v : null;

    /// <summary>Every networked object of the room on this client.</summary>
    public static IReadOnlyCollection<NetworkView> AllViews => Views.Values;

    /// <summary>Drives the socket and hands every event to its handler; the pump calls this every frame.</summary>
    internal static void Poll()
    {
        _client?.Poll(Dispatch);
        if (_waitingForScene && !SceneLoadPending) ReleasePendingCreations();
    }

    private static bool SceneLoadPending => _syncedScene is { } s && SceneManager.GetActiveScene().name != s;

    internal static void Dispatch(RealtimeEvent e)
    {
        switch (e)
        {
            case Connected:
                Log.Info("realtime: connected");
                RoomCallbacks.Raise(c => c.OnConnectedToMaster());
                break;
            case Disconnected d:
                Log.Info($"realtime: disconnected ({LogText.Safe(d.Cause, 80)})");
                DestroyAllViews();
                _syncedScene = null;
                RoomCallbacks.Raise(c => c.OnDisconnected(d.Cause));
                break;
            case JoinRandomFailed f:
                RoomCallbacks.Raise(c => c.OnJoinRandomFailed(f.Code, f.Message));
                break;
            case CreateRoomFailed f:
                Log.Warning($"realtime: creating a room failed ({f.Code} {LogText.Safe(f.Message, 120)})");
                RoomCallbacks.Raise(c => c.OnCreateRoomFailed(f.Code, f.Message));
                break;
            case JoinedRoom j:
                Log.Info($"realtime: joined room {j.Room.Id} as actor {j.ActorNumber} ({j.Room.PlayerCount} players)");
                _syncedScene = null;
                RoomCallbacks.Raise(c => c.OnJoinedRoom());
                if (!string.IsNullOrEmpty(j.Room.Scene)) SyncScene(j.Room.Scene);
                break;
            case RoomSceneChanged s:
                SyncScene(s.Scene);
                break;
            case PlayerEntered p:
                RoomCallbacks.Raise(c => c.OnPlayerEnteredRoom(p.Player));
                break;
            case PlayerLeft p:
                RoomCallbacks.Raise(c => c.OnPlayerLeftRoom(p.Player));
                break;
            case LeftRoom:
                Log.Info("realtime: left the room");
                DestroyAllViews();
                _syncedScene = null;
                RoomCallbacks.Raise(c => c.OnLeftRoom());
                break;
            case ObjectCreated o:
                // This client's own objects were made when it asked; the echo is only the others' news.
                if (o.Owner.ActorNumber == LocalActor || Find(o.ViewId) is not null) break;
                if (!_waitingForScene) Spawn(o.ViewId, o.Owner, o.Template, o.Position, o.Rotation);
                else if (PendingCreations.Count < MaxPendingCreations) PendingCreations.Add(o);
                else Log.Warning($"realtime: object {o.ViewId} dropped, too many wait for the room's scene");
                break;
            case ObjectRemoved r:
                PendingCreations.RemoveAll(p => p.ViewId == r.ViewId);
                if (Views.Remove(r.ViewId, out NetworkView? gone) && gone) EngineObject.Destroy(gone.gameObject);
                break;
            case StateReceived s:
                Find(s.ViewId)?.ReceiveState(s.State);
                break;
            case CallReceived call:
                Find(call.ViewId)?.ReceiveCall(call.SenderActor, call.Name, call.Args);
                break;
        }
    }

    /// <summary>Loads the room's scene here when it is not the one shown and automatic synchronisation is on.</summary>
    private static void SyncScene(string scene)
    {
        if (string.IsNullOrEmpty(scene) || !AutomaticallySyncScene || scene == _syncedScene) return;
        if (!SceneManager.IsRegistered(scene))
        {
            Log.Warning($"realtime: the room's scene \"{LogText.Safe(scene)}\" is not in this version");
            return;
        }
        _syncedScene = scene;
        if (SceneManager.GetActiveScene().name == scene) return;
        // Other players' objects wait for the scene, so they start where this player's own car and panel exist.
        _waitingForScene = true;
        SceneManager.LoadScene(scene);
    }

    private static void ReleasePendingCreations()
    {
        _waitingForScene = false;
        ObjectCreated[] ready = PendingCreations.ToArray();
        PendingCreations.Clear();
        foreach (ObjectCreated o in ready) Spawn(o.ViewId, o.Owner, o.Template, o.Position, o.Rotation);
    }

    /// <summary>Builds a networked object from its template with its identity set before any component wakes.</summary>
    private static GameObject? Spawn(int viewId, RoomPlayer owner, string template, Vector3 position, Quaternion rotation)
    {
        if (!NetworkTemplates.TryGet(template, out Func<GameObject>? build))
        {
            Log.Warning($"realtime: object {viewId} of {LogText.Safe(owner.NickName)} uses the unknown template \"{LogText.Safe(template)}\"; skipped");
            return null;
        }
        GameObject? made = null;
        try
        {
            made = new Template(template, () =>
            {
                GameObject go = build();
                NetworkView view = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
                view.Assign(viewId, owner, template);
                return go;
            }).Instantiate(position, rotation);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"realtime: building \"{template}\" for {LogText.Safe(owner.NickName)}");
            if (made) EngineObject.Destroy(made);
            return null;
        }
        EngineObject.DontDestroyOnLoad(made);
        Views[viewId] = made.GetComponent<NetworkView>()!;
        return made;
    }

    private static void DestroyAllViews()
    {
        foreach (NetworkView v in Views.Values)
            if (v) EngineObject.Destroy(v.gameObject);
        Views.Clear();
        PendingCreations.Clear();
        _waitingForScene = false;
    }
}
