using Pelvane.Engine;

namespace Pelvane.Platform.Realtime;

/// <summary>
/// Polls the room client every frame, in every scene and also while the game's clock stands still (a frame's
/// Update runs whatever the time scale).
/// </summary>
[ExecutionOrder(-1000)]
public sealed class RoomPump : Behaviour
{
    private static RoomPump? _instance;

    internal static void Ensure()
    {
        if (_instance) return;
        var go = new GameObject("RoomNetwork");
        _instance = go.AddComponent<RoomPump>();
        DontDestroyOnLoad(go);
    }

    internal static void Remove()
    {
        if (_instance) Destroy(_instance!.gameObject);
        _instance = null;
    }

    protected override void Update()
    {
        try
        {
            RoomNetwork.Poll();
        }
        catch (Exception e)
        {
            Log.Exception(e, "realtime: polling the room client");
        }
    }
}
