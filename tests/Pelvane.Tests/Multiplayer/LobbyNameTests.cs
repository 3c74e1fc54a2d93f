/*
 * Loads the lobby scene headlessly and checks the nick name built from stored values, the key
 * navigation and what the player sees after a failed connection. The constructor prepares the game
 * with an in-memory store and resets the static RoomNetwork. A test then writes its stored values
 * or server address, and only afterwards calls OpenLobby to load the scene and fetch its Launcher.
 * Dispose resets the network and clears the server address again.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Multiplayer;
using Pelvane.Platform;
using Pelvane.Platform.Realtime;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>The lobby's nick name and what it shows when no server answers.</summary>
public class LobbyNameTests : IDisposable
{
    private readonly HeadlessHost _host;

    public LobbyNameTests()
    {
        Log.ToConsole = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-lobby"), inMemoryStore: true, logToFile: false);
        _host = new HeadlessHost();
        RoomNetwork.Reset();
    }

    public void Dispose()
    {
        RoomNetwork.Reset();
        ServerConfig.Clear();
    }

    /// <summary>
    /// Anything the lobby reads while loading has to be set before this call. The two frames let
    /// the scene come up before the lookup.
    /// </summary>
    private Launcher OpenLobby()
    {
        _host.Load(SceneNames.Lobby);
        _host.Frames(2);
        return EngineObject.FindObjectOfType<Launcher>()!;
    }

    /// <summary>
    /// The suffix is two spaces, "Lv" and the chosen car's level, and it stands even without a
    /// name: null with level 7 gives "  Lv7". Markup in a name is kept as typed.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 7, "  Lv7")]
    [InlineData("", 3, 1, "  Lv1")]
    [InlineData("Kei", 5, 12, "Kei  Lv12")]
    [InlineData("<color=red>x</color>", 2, 3, "<color=red>x</color>  Lv3")]
    public void TheNickNameIsTheStoredNameWithTheChosenCarsLevel(string? stored, int car, int level, string expected)
    {
        // A null row leaves the key unwritten, so a store without a name is covered as well as one
        // holding an empty string. Both must leave the field empty.
        if (stored is not null) ProgressStore.SetString(StoreKeys.PlayerName, stored);
        ProgressStore.SetInt(StoreKeys.ChosenCar, car);
        ProgressStore.SetInt(StoreKeys.CarLevel(car), level);
        OpenLobby();
        Assert.Equal(expected, RoomNetwork.NickName);
        InputField field = EngineObject.FindObjectOfType<PlayerNameInputField>()!.input!;
        Assert.Equal(stored ?? "", field.text);
    }

    [Fact]
    public void TypingANameStoresItWithoutTheSuffix()
    {
        // No chosen car is written here, so the expected "Lv4" also shows that car 0 is the
        // default choice.
        ProgressStore.SetInt(StoreKeys.CarLevel(0), 4);
        OpenLobby();
        InputField field = EngineObject.FindObjectOfType<PlayerNameInputField>()!.input!;
        // No frame runs between this and the assertions, so the nick name and the store must both
        // be updated within the call.
        field.SetTextAndNotify("Aoi");
        Assert.Equal("Aoi  Lv4", RoomNetwork.NickName);
        Assert.Equal("Aoi", ProgressStore.GetString(StoreKeys.PlayerName));

        // Next time the field starts with it.
        OpenLobby();
        Assert.Equal("Aoi", EngineObject.FindObjectOfType<PlayerNameInputField>()!.input!.text);
    }

    [Fact]
    public void TheKeysReachEveryControlAndEscapeGoesBack()
    {
        ServerConfig.Use(new Uri("http://127.0.0.1:9/"));
        Launcher launcher = OpenLobby();
        Button play = EngineObject.FindObjectsOfType<Button>().Single(b => b.name == "Play");
        Assert.Same(play, UiSystem.selected);
        // The first press shows where the focus is, the others move it.
        var reached = new HashSet<string> { play.name };
        foreach (KeyCode key in new[] { KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.LeftArrow })
        {
            _host.Input.Tap(key);
            _host.Frames(2);
            reached.Add(UiSystem.selected!.name);
        }
        // Superset demands that all four names were reached and Subset that nothing else was, so
        // together they require equal sets.
        Assert.Superset(new HashSet<string> { "PlayerName", "Play", "Back", "Whatsthis" }, reached);
        Assert.Subset(new HashSet<string> { "PlayerName", "Play", "Back", "Whatsthis" }, reached);

        // Enter on the play button plays.
        UiSystem.Focus(play);
        _host.Input.Tap(KeyCode.Return);
        _host.Frames(2);
        // The attempt may already have failed within the two frames, so either state proves that
        // Enter reached the button.
        Assert.True(launcher.isConnecting || launcher.feedbackText!.text.Contains("Disconnected"));

        _host.Input.Tap(KeyCode.Escape);
        _host.Frames(4);
        Assert.Equal(SceneNames.Title, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void WithNoServerThePlayerSeesTheCauseAndThePanelComesBack()
    {
        ServerConfig.Use(new Uri("http://127.0.0.1:9/"));
        Launcher launcher = OpenLobby();
        launcher.Connect();
        Assert.False(launcher.controlPanel!.activeSelf);
        Assert.True(launcher.loaderAnime!.IsAnimating);
        Assert.True(launcher.loaderAnime.particles!.activeSelf);
        // The result is asserted, so an attempt that never ends fails here and not at the text
        // below.
        Assert.True(_host.RunUntil(() => !launcher.isConnecting, 30f));
        // Messages are appended, each after a line break, which is why the text begins with one.
        Assert.Equal("\nConnecting...\n<color=red>Disconnected</color> ConnectionFailed", launcher.feedbackText!.text);
        Assert.True(launcher.controlPanel.activeSelf);
        Assert.False(launcher.loaderAnime.IsAnimating);
        Assert.False(launcher.loaderAnime.particles.activeSelf);
        Assert.False(RoomNetwork.IsConnected);
    }
}
