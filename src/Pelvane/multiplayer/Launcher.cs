using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Pelvane.Scenes;
using Pelvane.Store;

namespace Pelvane.Multiplayer;

/// <summary>
/// The lobby's play button and its feedback: connects (or, already connected, joins at once), joins any open
/// room, creates one of at most <see cref="maxPlayersPerRoom"/> players when none is free, and loads the room scene
/// as the room's first player; later joiners are taken there by the automatic scene synchronisation. A
/// disconnection at any point shows its cause and brings the panel back.
/// </summary>
public sealed class Launcher : RoomCallbacks
{
    /// <summary>The name field and the play button, hidden while connecting.</summary>
    public GameObject? controlPanel;

    /// <summary>The lines of the connection's progress (rich text: some lines start in colour).</summary>
    public Text? feedbackText;

    public byte maxPlayersPerRoom = RoomLimits.MaxPlayersPerRoom;

    public LoaderAnime? loaderAnime;

    public bool isConnecting;

    /// <summary>The cause of a disconnection in the room scene, shown when the lobby opens again.</summary>
    internal static string? CarriedCause { get; set; }

    static Launcher() => EngineLoop.Resetting += () => CarriedCause = null;

    /// <summary>Only builds with the same version meet.</summary>
    public string gameVersion = "1";

    protected override void Awake()
    {
        if (loaderAnime is null) Log.Error("Launcher: no loaderAnime is set, the lobby shows no spinner");
        RoomNetwork.AutomaticallySyncScene = true;
    }

    protected override void Start()
    {
        // A room that ended by a lost connection brought the player here: say why.
        if (CarriedCause is { } cause)
        {
            CarriedCause = null;
            ShowDisconnected(cause);
        }
    }

    /// <summary>The play button.</summary>
    public void Connect()
    {
        if (feedbackText) feedbackText!.text = "";
        isConnecting = true;
        controlPanel?.SetActive(false);
        loaderAnime?.StartLoaderAnimation();
        if (RoomNetwork.IsConnected)
        {
            LogFeedback("Joining Room...");
            RoomNetwork.JoinRandomRoom();
        }
        else
        {
            LogFeedback("Connecting...");
            RoomNetwork.GameVersion = gameVersion;
            RoomNetwork.ConnectUsingSettings();
        }
    }

    /// <summary>Adds a line to the feedback text, after a line break.</summary>
    public void LogFeedback(string message)
    {
        if (!feedbackText) return;
        feedbackText!.text += "\n" + message;
    }

    public override void OnConnectedToMaster()
    {
        if (!isConnecting) return;
        LogFeedback(Language.Pick("マスターサーバーにつながりました：空いているルームを探します", "Reached the master server: looking for an open room next"));
        RoomNetwork.JoinRandomRoom();
    }

    public override void OnJoinRandomFailed(short code, string message)
    {
        LogFeedback(Language.Pick("<color=red>空いているルームはありません</color>：新しいルームを作ります", "<color=red>No open room to join</color>: creating a new room next"));
        RoomNetwork.CreateRoom(maxPlayersPerRoom);
    }

    public override void OnCreateRoomFailed(short code, string message)
    {
        LogFeedback(Language.Pick("<color=red>ルームを作れませんでした</color> ", "<color=red>The room could not be made</color> ") + PlainText.Escape(PlainText.Clip(message, 80)));
        BackToIdle();
    }

    public override void OnJoinedRoom()
    {
        int players = RoomNetwork.CurrentRoomPlayerCount;
        LogFeedback(Language.Pick("<color=green>ルームに入りました</color>", "<color=green>Joined a room</color>") + " with " + players + " Player(s)");
        // The room's first player loads its scene; the others follow through the synchronisation.
        if (players == 1 && !RoomNetwork.LoadLevel(SceneNames.Room))
        {
            LogFeedback(Language.Pick("<color=red>このバージョンにはルームの場面がありません</color>", "<color=red>This version has no room scene</color>"));
            RoomNetwork.LeaveRoom();
            BackToIdle();
        }
    }

    public override void OnDisconnected(string cause) => ShowDisconnected(cause);

    private void ShowDisconnected(string cause)
    {
        LogFeedback(Language.Pick("<color=red>切断されました</color> ", "<color=red>Disconnected</color> ") + PlainText.Escape(PlainText.Clip(cause, 80)));
        BackToIdle();
    }

    private void BackToIdle()
    {
        loaderAnime?.StopLoaderAnimation();
        isConnecting = false;
        controlPanel?.SetActive(true);
    }
}
