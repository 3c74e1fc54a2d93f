using Pelvane.Engine;
using Pelvane.Realtime;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// A behaviour told of the room service's events while it is enabled. Override what matters; a handler that
/// throws is logged and the other handlers still hear of the event.
/// </summary>
public abstract class RoomCallbacks : Behaviour
{
    /// <summary>A server was reached; matchmaking may start.</summary>
    public virtual void OnConnectedToMaster() { }

    /// <summary>No open room to join (code 32760 "No match found" when none is free).</summary>
    public virtual void OnJoinRandomFailed(short code, string message) { }

    /// <summary>A room could not be created.</summary>
    public virtual void OnCreateRoomFailed(short code, string message) { }

    /// <summary>The connection is gone, or could not be made; <paramref name="cause"/> is its short name.</summary>
    public virtual void OnDisconnected(string cause) { }

    public virtual void OnJoinedRoom() { }

    public virtual void OnPlayerEnteredRoom(RoomPlayer newPlayer) { }

    public virtual void OnPlayerLeftRoom(RoomPlayer otherPlayer) { }

    /// <summary>This client left its room and is still connected.</summary>
    public virtual void OnLeftRoom() { }

    internal static void Raise(Action<RoomCallbacks> call)
    {
        // Looked up at each event (they are few), so no subclass has to remember to sign up; a handler may load a
        // scene or switch listeners off: the list is read as it was when the event came.
        foreach (RoomCallbacks listener in FindObjectsOfType<RoomCallbacks>())
        {
            if (!listener || !listener.isActiveAndEnabled) continue;
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"realtime: {listener.GetType().Name} on {listener.name} handling a room event");
            }
        }
    }
}
