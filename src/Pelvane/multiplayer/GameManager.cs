using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Pelvane.Scenes;
using Pelvane.Store;

namespace Pelvane.Multiplayer;

/// <summary>
/// The room scene's keeper: creates this client's car where it stands (the chosen car's networked template, or
/// "car 0" when that car has none), sends the player back to the lobby when not connected or after leaving the
/// room, and quits the program on Escape.
/// </summary>
public sealed class GameManager : RoomCallbacks
{
    public static GameManager? Instance { get; private set; }

    /// <summary>The car template reference; it must be set, and only its presence matters.</summary>
    public object? playerPrefab;

    /// <summary>The networked template of car <paramref name="car"/>, or "car 0" when there is none.</summary>
    public static string TemplateFor(int car)
    {
        string name = "car " + car;
        return NetworkTemplates.Exists(name) ? name : "car 0";
    }

    protected override void Start()
    {
        Instance = this;
        if (!RoomNetwork.IsConnected)
        {
            SceneManager.LoadScene(SceneNames.Lobby);
            return;
        }
        if (playerPrefab is null)
        {
            Log.Error("GameManager: no player car template is set");
            return;
        }
        if (!PlayerManager.LocalPlayerInstance)
        {
            string template = TemplateFor(ProgressStore.GetInt(StoreKeys.ChosenCar));
            Log.Info($"GameManager: creating the local player's car \"{template}\" in {SceneManager.GetActiveScene().name}");
            RoomNetwork.Instantiate(template, transform.position, transform.rotation);
        }
        else
        {
            Log.Info($"GameManager: ignoring the scene load of {SceneManager.GetActiveScene().name}, the car exists");
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !UiSystem.EscapeConsumedThisFrame) QuitApplication();
    }

    public override void OnLeftRoom() => SceneManager.LoadScene(SceneNames.Lobby);

    /// <summary>
    /// A connection lost in the room ends it (the other cars are gone): back to the lobby, which says why.
    /// </summary>
    public override void OnDisconnected(string cause)
    {
        Launcher.CarriedCause = cause;
        SceneManager.LoadScene(SceneNames.Lobby);
    }

    public override void OnPlayerEnteredRoom(RoomPlayer other) => Log.Info($"OnPlayerEnteredRoom() {PlainText.Clip(other.NickName, 40)}");

    public override void OnPlayerLeftRoom(RoomPlayer other) => Log.Info($"OnPlayerLeftRoom() {PlainText.Clip(other.NickName, 40)}");

    public void LeaveRoom() => RoomNetwork.LeaveRoom();

    public void QuitApplication() => Application.Quit();
}
