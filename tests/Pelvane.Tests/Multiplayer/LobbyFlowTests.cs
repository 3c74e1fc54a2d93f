/*
 * Plays the lobby and room scenes on a headless host against a real server, with RoomBot clients
 * as the other players. A test opens the lobby, calls Connect on its Launcher and pumps frames
 * with Until, which also polls the bots, until the room scene is active and the local car exists;
 * then it checks the car, its name tag and what the bots received. RoomNetwork, PlayerManager and
 * the scene manager hold static state shared by the tests, so the constructor resets the network
 * and Dispose disconnects everybody.
 */
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Multiplayer;
using Pelvane.Platform;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>
/// The lobby and the room against the real server on loopback, with other players as bare clients: matchmaking,
/// the room scene for the first player and for joiners, the cars on both sides, leaving and losing the connection.
/// </summary>
[Collection(TestServer.Collection)]
public class LobbyFlowTests : IDisposable
{
    private readonly TestServer _server;
    private readonly HeadlessHost _host;
    private readonly List<RoomBot> _bots = new();

    public LobbyFlowTests(TestServer server)
    {
        _server = server;
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-lobby-flow"), inMemoryStore: true, logToFile: false);
        _host = new HeadlessHost();
        // The network state is static, so it is cleared before the test server's address is set.
        RoomNetwork.Reset();
        ServerConfig.Use(server.Address);
        RoomTestScene.Register();
        ProgressStore.SetString(StoreKeys.PlayerName, "Rin");
        // These levels end up in the nick name: car 0 gives "Rin  Lv2" and car 3 gives "Rin  Lv5".
        ProgressStore.SetInt(StoreKeys.CarLevel(0), 2);
        ProgressStore.SetInt(StoreKeys.CarLevel(3), 5);
    }

    public void Dispose()
    {
        RoomNetwork.Client?.Disconnect();
        RoomNetwork.Reset();
        foreach (RoomBot bot in _bots) bot.Dispose();
        // Let the server see everybody go, so the next test finds no half-empty room of this one.
        Thread.Sleep(150);
    }

    private RoomBot Bot(string nick)
    {
        var bot = new RoomBot(_server, nick);
        // The bot is listed before the wait, so Dispose closes it even when the connection never
        // comes.
        _bots.Add(bot);
        bot.WaitFor<Connected>();
        return bot;
    }

    private Launcher OpenLobby()
    {
        _host.Load(SceneNames.Lobby);
        _host.Frames(2);
        return EngineObject.FindObjectOfType<Launcher>()!;
    }

    /// <summary>
    /// Returns whether the condition came true in time. The bots are polled from the same loop, so
    /// their events only arrive while this or a WaitFor runs. A condition that stays false turns it
    /// into a plain pause that keeps the game and the bots running.
    /// </summary>
    private bool Until(Func<bool> condition, float seconds = 15f) => RoomTestScene.RunUntil(_host, condition, seconds, () => _bots.ForEach(b => b.Poll()));

    private static string Scene => SceneManager.GetActiveScene().name;

    /// <summary>
    /// Each message starts with a line break, so the first piece of the split is empty and is
    /// dropped. An empty text gives an empty array, on which [^1] would throw.
    /// </summary>
    private static string[] Lines(Launcher launcher) => launcher.feedbackText!.text.Split('\n')[1..];

    /// <summary>
    /// Car 7 has no template here and falls back to "car 0", but the level is still that of car 7:
    /// "Lv0", not the 2 stored for car 0.
    /// </summary>
    [Theory]
    [InlineData(3, "car 3", "Rin  Lv5")]
    [InlineData(7, "car 0", "Rin  Lv0")]
    public void TheFirstPlayerCreatesTheRoomAndLoadsTheRoomScene(int chosenCar, string template, string nick)
    {
        ProgressStore.SetInt(StoreKeys.ChosenCar, chosenCar);
        Launcher launcher = OpenLobby();
        launcher.Connect();
        // An engine object used as a condition is false when it is null or destroyed, so this
        // waits for a living car. On a timeout the last log lines become the failure message.
        Assert.True(Until(() => Scene == SceneNames.Room && PlayerManager.LocalPlayerInstance), string.Join(" | ", Log.RecentLines().TakeLast(8)));
        // The launcher is still held from the lobby, so its messages can be read after the scene
        // has changed.
        Assert.Equal(["Connecting...", "Reached the master server: looking for an open room next",
            "<color=red>No open room to join</color>: creating a new room next", "<color=green>Joined a room</color> with 1 Player(s)"], Lines(launcher));
        Assert.True(RoomNetwork.InRoom);
        Assert.Equal(1, RoomNetwork.CurrentRoomPlayerCount);

        // This player's car, from the chosen car's template, where the room's keeper stands.
        NetworkView mine = PlayerManager.LocalPlayerInstance!.GetComponent<NetworkView>()!;
        Assert.True(mine.IsMine);
        Assert.Equal(template, mine.TemplateName);
        Assert.Equal(nick, mine.Owner.NickName);
        Assert.Equal(new Vector3(2f, 1f, 30f), mine.transform.position);
        Assert.Same(GameManager.Instance, EngineObject.FindObjectOfType<GameManager>());
        // Its name tag is on the room's canvas and shows the nick name as it is.
        PlayerUI tag = PlayerManager.LocalNameTag!.GetComponent<PlayerUI>()!;
        Assert.Equal(PlayerUI.CanvasName, tag.transform.parent!.gameObject.name);
        Assert.Equal(nick, tag.playerNameText!.text);
        Assert.False(tag.playerNameText.supportRichText);
    }

    [Fact]
    public void ASecondPlayerIsTakenToTheRoomSceneAndBothSeeEachOthersCar()
    {
        // The tags in this name are there to show that it is passed on and displayed as typed, not
        // as bold text.
        RoomBot first = Bot("<b>Sora</b>  Lv9");
        first.Client.CreateRoom(4);
        first.WaitFor<JoinedRoom>();
        // The room's scene is set and the bot's car confirmed before the player joins, so the
        // joiner has to be given both by the room as it stands.
        first.Client.SetRoomScene(SceneNames.Room);
        int botCar = first.MakeCar("car 3", new Vector3(10f, 0f, 0f));
        first.WaitFor<ObjectCreated>(o => o.ViewId == botCar);

        Launcher launcher = OpenLobby();
        launcher.Connect();
        Assert.True(Until(() => Scene == SceneNames.Room && RoomNetwork.Find(botCar) is not null && PlayerManager.LocalPlayerInstance));
        Assert.Equal("<color=green>Joined a room</color> with 2 Player(s)", Lines(launcher)[^1]);
        // The player found the bot's room; this line would mean it had made a second one.
        Assert.DoesNotContain(Lines(launcher), l => l.Contains("creating a new room"));

        // The other player's car: a copy, its name tag plain and clipped.
        NetworkView copy = RoomNetwork.Find(botCar)!;
        Assert.False(copy.IsMine);
        Assert.Equal("<b>Sora</b>  Lv9", copy.Owner.NickName);
        PlayerUI tag = EngineObject.FindObjectsOfType<PlayerUI>().Single(t => t.target == copy.GetComponent<PlayerManager>());
        Assert.Equal("<b>Sora</b>  Lv9", tag.playerNameText!.text);
        Assert.False(tag.playerNameText.supportRichText);

        // The bot sees this player's car appear, and its state and calls arrive through the server.
        NetworkView mine = PlayerManager.LocalPlayerInstance!.GetComponent<NetworkView>()!;
        first.WaitFor<ObjectCreated>(o => o.ViewId == mine.ViewId && o.Owner.NickName == "Rin  Lv2");
        PlayerManager.LocalPlayerInstance.GetComponent<PlayerManager>()!.IsFiring = true;
        // IsFiring travels as the first of the five state values, 1 when on.
        Assert.True(Until(() => first.Events.OfType<StateReceived>().Any(s => s.ViewId == mine.ViewId && s.State.Values.Length == 5 && s.State.Values[0] == 1)));
        mine.RPC("LightOnOff", true);
        // The call must also run on the caller's own car, and only once, before the bot's copy of
        // it is checked.
        Assert.True(Until(() => mine.GetComponent<RoomTestScene.Lamp>()!.Calls.Count == 1));
        first.WaitFor<CallReceived>(c => c.ViewId == mine.ViewId && c.Name == "LightOnOff" && c.Args[0].AsBool);

        // The bot's car moves; the copy follows.
        for (int i = 0; i < 20; i++)
        {
            // The positions go from 10 to 29, one unit every 0.05 s, which fits the sent velocity
            // of 20 a second. Waiting for 20 leaves the copy room to lag behind.
            first.Client.SendState(botCar, new ObjectState(new Vector3(10f + i, 0f, 0f), Quaternion.Identity, new Vector3(20f, 0f, 0f), 100f + i * 0.05f, []));
            Until(() => false, 0.05f);
        }
        Assert.True(Until(() => copy.transform.position.X > 20f));

        // The bot leaves: its car goes on this client too.
        first.Client.LeaveRoom();
        // The variable still holds a reference; the test is false-like only because the engine
        // object was destroyed.
        Assert.True(Until(() => !copy));
        Assert.Equal(1, RoomNetwork.CurrentRoomPlayerCount);
    }

    [Fact]
    public void AfterLeavingTheRoomPlayGoesStraightToJoining()
    {
        Launcher launcher = OpenLobby();
        launcher.Connect();
        Assert.True(Until(() => Scene == SceneNames.Room && PlayerManager.LocalPlayerInstance));
        // Kept so that its destruction can be checked after LocalPlayerInstance has changed.
        GameObject car = PlayerManager.LocalPlayerInstance!;

        GameManager.Instance!.LeaveRoom();
        Assert.True(Until(() => Scene == SceneNames.Lobby && EngineObject.FindObjectOfType<Launcher>() is not null));
        Assert.False(car);
        Assert.True(RoomNetwork.IsConnected);
        Assert.False(RoomNetwork.InRoom);

        // The lobby was loaded again and has a new Launcher, so the old one must not be used.
        launcher = EngineObject.FindObjectOfType<Launcher>()!;
        launcher.Connect();
        // Read without a frame in between: Connect writes this line at once when the connection is
        // still up, and skips the "Connecting..." step.
        Assert.Equal("Joining Room...", Lines(launcher)[0]);
        Assert.True(Until(() => Scene == SceneNames.Room && PlayerManager.LocalPlayerInstance));
        Assert.DoesNotContain(Lines(launcher), l => l.StartsWith("Connecting"));
    }

    [Fact]
    public void ALostConnectionInTheRoomReturnsToTheLobbyWithItsCause()
    {
        Launcher launcher = OpenLobby();
        launcher.Connect();
        Assert.True(Until(() => Scene == SceneNames.Room && PlayerManager.LocalPlayerInstance));
        GameObject car = PlayerManager.LocalPlayerInstance!;

        RoomNetwork.Client!.Disconnect();
        // The new Launcher can exist before the message is written, so the text is waited for as
        // well; Lines(...)[^1] needs at least one line.
        Assert.True(Until(() => Scene == SceneNames.Lobby && EngineObject.FindObjectOfType<Launcher>() is { } l && l.feedbackText!.text.Length > 0));
        launcher = EngineObject.FindObjectOfType<Launcher>()!;
        Assert.Equal("<color=red>Disconnected</color> DisconnectByClient", Lines(launcher)[^1]);
        // The panel is back and the flag is down, so the player can press play again.
        Assert.True(launcher.controlPanel!.activeSelf);
        Assert.False(launcher.isConnecting);
        Assert.False(car);
    }

    [Fact]
    public void ABeamWearsTheOwnCarDownAndAtNoHealthTheRoomIsLeftEvenWithTheClockStopped()
    {
        OpenLobby().Connect();
        Assert.True(Until(() => Scene == SceneNames.Room && PlayerManager.LocalPlayerInstance));
        PlayerManager car = PlayerManager.LocalPlayerInstance!.GetComponent<PlayerManager>()!;
        var beam = new GameObject("RedBeam(Clone)");
        beam.transform.position = car.transform.position;
        beam.AddComponent<BoxCollider>().isTrigger = true;
        // This trigger differs from the beam only in its name and must do no harm; if it did, the
        // health would fall below the ranges checked next.
        var other = new GameObject("Marker");
        other.transform.position = car.transform.position;
        other.AddComponent<BoxCollider>().isTrigger = true;

        _host.Frames(3);
        Assert.InRange(car.Health, 0.85f, 0.9f);       // -0.1 on entering, then -0.1 a second
        _host.Run(2f);
        // Two seconds at 0.1 a second take 0.2 from just under 0.9; the range leaves room for the
        // frames already run.
        Assert.InRange(car.Health, 0.65f, 0.71f);

        // The room is left when it runs out; the pump still works with the clock stopped.
        car.Health = 0.001f;
        // At 0.1 a second, 0.001 lasts a hundredth of a second, so the health runs out well before
        // the clock is stopped.
        _host.Run(0.2f);
        Time.timeScale = 0f;
        Assert.True(Until(() => Scene == SceneNames.Lobby));
        Assert.False(RoomNetwork.InRoom);
        Assert.False(car);
    }

    [Fact]
    public void ACarKeptAcrossASceneLoadGetsANewTagAndIsPutBackAboveTheOriginWhenNothingIsBelowIt()
    {
        OpenLobby().Connect();
        Assert.True(Until(() => Scene == SceneNames.Room && PlayerManager.LocalPlayerInstance));
        GameObject car = PlayerManager.LocalPlayerInstance!;
        GameObject firstTag = PlayerManager.LocalNameTag!;
        // Far from the track, so that nothing lies below the car when the scene loads again.
        car.transform.position = new Vector3(400f, 300f, 0f);

        // Cleared so that the log line checked at the end can only come from this load.
        Log.ClearRecent();
        SceneManager.LoadScene(SceneNames.Room);
        _host.Frames(5);
        Assert.Same(car, PlayerManager.LocalPlayerInstance);
        Assert.Equal(new Vector3(0f, 5f, 0f), car.transform.position);
        // The tag hangs on the scene's canvas and goes with it, while the car survives the load;
        // that is why a new tag is needed.
        Assert.False(firstTag);
        Assert.True(PlayerManager.LocalNameTag);
        Assert.Equal(PlayerUI.CanvasName, PlayerManager.LocalNameTag!.transform.parent!.gameObject.name);
        // The room's keeper makes no second car.
        Assert.Single(EngineObject.FindObjectsOfType<PlayerManager>());
        Assert.Contains(Log.RecentLines(), l => l.Contains("ignoring the scene load"));
    }

    [Fact]
    public void EnteringTheRoomSceneUnconnectedGoesBackToTheLobby()
    {
        // Connect is never called, so there is no room and no car may be made.
        _host.Load(SceneNames.Room);
        _host.Frames(3);
        Assert.Equal(SceneNames.Lobby, Scene);
        Assert.Null(PlayerManager.LocalPlayerInstance);
    }

    [Fact]
    public void EscapeInTheRoomQuitsAndAnUnknownTemplateIsSkipped()
    {
        RoomBot first = Bot("Mio  Lv1");
        first.Client.CreateRoom(4);
        first.WaitFor<JoinedRoom>();
        first.Client.SetRoomScene(SceneNames.Room);
        int strange = first.MakeCar("car 42", Vector3.Zero);

        OpenLobby().Connect();
        Assert.True(Until(() => Scene == SceneNames.Room && PlayerManager.LocalPlayerInstance));
        // Nothing is expected to happen, so there is no condition to wait for; the pause gives the
        // strange car's message time to arrive before its absence is checked.
        Until(() => false, 0.3f);
        Assert.Null(RoomNetwork.Find(strange));
        Assert.Contains(Log.RecentLines(), l => l.Contains("unknown template \"car 42\""));

        // Checked first, so that the quit request below can only come from Escape.
        Assert.False(Application.quitRequested);
        _host.Input.Tap(KeyCode.Escape);
        _host.Frames(2);
        Assert.True(Application.quitRequested);
    }
}
