/*
 * Runs a whole room inside one test: Start brings up the embedded server in a temporary folder,
 * connects the game, makes a room and waits for the game's own car. Tests then add bots with Join
 * and move everything on with Step, Pump or Until, which advance the game and poll the bots on the
 * calling thread. Between steps neither the game nor the bots take in anything. The game's network
 * state is static, so sessions must not overlap, and DisposeAsync resets it.
 */
using Microsoft.Extensions.Logging;
using Pelvane.Engine;
using Pelvane.Multiplayer;
using Pelvane.Platform;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Pelvane.Scenes;
using Pelvane.Scenes.Online;
using Pelvane.Server;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>
/// A room on the real embedded server: the game as one client (its own car in the room scene, stepped by a
/// headless host) and <see cref="RealtimeClient"/> bots as the other players, each keeping what reached it.
/// </summary>
internal sealed class RoomSession : IAsyncDisposable
{
    public sealed class Bot(RealtimeClient client, string nick)
    {
        public RealtimeClient Client { get; } = client;
        public string Nick { get; } = nick;
        /// <summary>
        /// Grows with each poll and is not cleared here, so a test that wants only later events
        /// must note the count first.
        /// </summary>
        public List<RealtimeEvent> Events { get; } = new();

        /// <summary>
        /// The query is lazy and reads the live list: finish enumerating it before the next Step,
        /// since adding to a list during enumeration makes it throw.
        /// </summary>
        public IEnumerable<CallReceived> Calls(int viewId, string name)
            => Events.OfType<CallReceived>().Where(c => c.ViewId == viewId && c.Name == name);
    }

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-room-" + Guid.NewGuid().ToString("N")[..10]);
    private PelvaneServerHost? _server;
    private RealtimeEndpoint? _endpoint;

    public HeadlessHost Host { get; } = new(0.02f);
    public List<Bot> Bots { get; } = new();

    /// <summary>The game's nick name: "a", whose chosen car is at level 3.</summary>
    public const string GameNick = "a  Lv3";

    public static async Task<RoomSession> Start(Action? store = null)
    {
        var session = new RoomSession();
        await session.Open(store);
        return session;
    }

    private async Task Open(Action? store)
    {
        Log.ToConsole = false;
        // Drops static network state that an earlier test may have left behind.
        RoomNetwork.Reset();
        Directory.CreateDirectory(Path.Combine(_folder, "web"));
        _server = await PelvaneServerHost.StartAsync(new ServerOptions
        {
            Database = Path.Combine(_folder, "test.db"),
            DataFolder = _folder,
            WebRoot = Path.Combine(_folder, "web"),
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        });
        GameStartup.Prepare(Path.Combine(_folder, "game"), inMemoryStore: true, logToFile: false);
        ServerConfig.Use(_server.BaseAddress);
        // Car 2 at level 3 has to agree with the "Lv3" in GameNick.
        ProgressStore.SetInt(StoreKeys.ChosenCar, 2);
        ProgressStore.SetInt(StoreKeys.CarLevel(2), 3);
        // Runs after the defaults, so a test can override them, and before the room is built, so
        // the car starts with the test's values.
        store?.Invoke();
        SceneManager.Register(RoomScene.Name, RoomScene.Build);
        SceneManager.Register(SceneNames.Lobby, () => { });
        OnlineCarTemplates.Register();
        // The game waits in an empty lobby while it connects, because the room scene sends a
        // client that is not connected back there.
        Host.Load(SceneNames.Lobby);

        RoomNetwork.NickName = GameNick;
        RoomNetwork.ConnectUsingSettings();
        Until(() => RoomNetwork.IsConnected, "the game connects");
        RoomNetwork.CreateRoom(RoomLimits.MaxPlayersPerRoom);
        Until(() => RoomNetwork.InRoom, "the game makes a room");
        RoomNetwork.LoadLevel(RoomScene.Name);
        // The car can exist before its panel link is set, so both are awaited.
        Until(() => PlayerManager.LocalPlayerInstance is not null && OwnCar.adc is not null, "the game's car starts");
        Host.Frames(5);

        using var http = new HttpClient { BaseAddress = _server.BaseAddress };
        _endpoint = RealtimeEndpoint.Parse(await http.GetStringAsync(RealtimeEndpoint.Path))!;
    }

    /// <summary>
    /// Usable only once the own car exists; before that, or after it is gone, this throws.
    /// </summary>
    public CarmainOnline OwnCar => PlayerManager.LocalPlayerInstance!.GetComponent<CarmainOnline>()!;

    public int OwnViewId => PlayerManager.LocalPlayerInstance!.GetComponent<NetworkView>()!.ViewId;

    /// <summary>A player who joins the game's room (and, given a car number, brings that car).</summary>
    public Bot Join(string nick, int? car = null)
    {
        var bot = new Bot(new RealtimeClient { NickName = nick }, nick);
        Bots.Add(bot);
        bot.Client.Connect(_endpoint!.Host, _endpoint.Port, ServerConfig.ApplicationId, RoomNetwork.GameVersion);
        Until(() => bot.Events.OfType<Connected>().Any(), nick + " connects");
        // The server is new and holds only the game's room, so a random join lands there.
        bot.Client.JoinRandomRoom();
        Until(() => bot.Client.InRoom, nick + " joins the game's room");
        if (car is { } n)
        {
            int view = bot.Client.Instantiate(OnlineCarTemplates.NameOf(n), RoomScene.Origin, System.Numerics.Quaternion.Identity);
            // The bot knows its view id at once, but the game has the car only after the message
            // has gone through the server.
            Until(() => RoomNetwork.Find(view) is not null, $"{nick}'s car reaches the game");
        }
        // About 15 more frames let messages that follow the join arrive before the test goes on.
        Pump(0.3f);
        return bot;
    }

    /// <summary>The game's copy of a bot's car.</summary>
    public CarmainOnline CopyOf(Bot bot)
        => EngineObject.FindObjectsOfType<CarmainOnline>().Single(c => c.view!.Owner.ActorNumber == bot.Client.ActorNumber);

    /// <summary>
    /// Throws unless the bot has exactly one car in the game, because CopyOf uses Single.
    /// </summary>
    public int ViewIdOf(Bot bot) => CopyOf(bot).view!.ViewId;

    /// <summary>One frame of the game and one poll of every bot.</summary>
    public void Step()
    {
        Host.Frame();
        foreach (Bot bot in Bots) bot.Client.Poll(bot.Events.Add);
        // A short pause gives the server's threads time to work between frames.
        Thread.Sleep(1);
    }

    public void Pump(float seconds)
    {
        // Counts game time, not real time: 0.3 s is about 15 steps however long they take.
        for (float t = 0f; t < seconds; t += Host.FrameSeconds) Step();
    }

    public void Until(Func<bool> done, string what, float seconds = 10f)
    {
        // The limit is real time, since the server answers in real time. A condition that already
        // holds returns without a step.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting until " + what);
            Step();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Clients go first, while the server still runs, and the folder goes last, once the server
        // has stopped using its database.
        foreach (Bot bot in Bots) bot.Client.Dispose();
        RoomNetwork.Reset();
        AndroidCtrlOnline.nameui = null;
        if (_server is not null) await _server.DisposeAsync();
        ServerConfig.Clear();
        try
        {
            // A file still in use only leaves the temporary folder behind; it does not fail the
            // test.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
