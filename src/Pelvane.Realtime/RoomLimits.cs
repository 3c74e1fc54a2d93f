namespace Pelvane.Realtime;

/// <summary>The bounds both ends keep: the server enforces them, the client keeps inside them.</summary>
public static class RoomLimits
{
    public const int MaxPlayersPerRoom = 4;
    public const int MaxStateValueBytes = 64;
    public const int MaxStringChars = 200;
    public const int MaxNickChars = 40;
    public const int MaxSceneChars = 64;
    public const int MaxCallNameChars = 32;
    public const int MaxCallArgs = 4;
    public const int MaxPacketBytes = 1024;
    public const int MaxObjectsPerPlayer = 4;
    public const int MaxApplicationIdChars = 64;
    public const int MaxGameVersionChars = 32;
    public const int MaxRoomIdChars = 32;

    /// <summary>View ids are the owner's actor number times this plus 1 ..</summary>
    public const int ViewIdsPerActor = 1000;

    /// <summary>Sustained state samples per second a client may send (20 a second for each of its objects).</summary>
    public const int StatesPerSecond = 100;

    /// <summary>
    /// Sustained remote calls per second a client may have relayed, and the burst: a player joining a full room
    /// makes every owner re-send its car's whole look at once (body, wheels, every painted part's colour and glow).
    /// </summary>
    public const int CallsPerSecond = 60;
    public const int CallBurst = 300;

    /// <summary>Sustained messages of any kind per second a client may send, refused ones included.</summary>
    public const int MessagesPerSecond = 400;

    /// <summary>Sustained room operations (join, create, scene, create object, nick) per second.</summary>
    public const int OperationsPerSecond = 10;

    /// <summary>Events a client keeps for the game between two polls before it gives up.</summary>
    public const int MaxQueuedEvents = 8192;
}
