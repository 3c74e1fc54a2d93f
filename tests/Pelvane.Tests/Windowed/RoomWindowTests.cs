/*
 * Plays one multiplayer session end to end: an embedded server, the windowed game as first player
 * and a bot client as second. The frame callback is a state machine over `step`; a frame runs at
 * most one case, and a case fires only when its guard holds, so network waits never block on a
 * fixed delay. `since` counts frames and times the waits and pictures. Results are copied into
 * captured locals while the room is alive, because the assertions run after the window loop, when
 * the room has been left. The server must be up before the window starts, and the `finally` block
 * takes everything down.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Pelvane.Engine;
using Pelvane.Multiplayer;
using Pelvane.Platform;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Pelvane.Scenes.Online;
using Pelvane.Server;
using Pelvane.Store;
using Pelvane.Testing;
using Xunit;

namespace Pelvane.Tests.Windowed;

/// <summary>
/// An online room in the real window: the game joins a room of the embedded server and drives its car, a second
/// player (a bot) brings its car beside it, both send a chat line; pictured with the chat lines, with the preset
/// chat buttons open, and in the orbit view with the red-blue wings open.
/// </summary>
public class RoomWindowTests
{
    /// <summary>Where the pictures of the room are kept.</summary>
    public static readonly string Pictures = Path.Combine(Path.GetTempPath(), "pelvane-room-shots");

    private enum Step { Connect, Room, Scene, Car, BotJoin, BotCar, Chat, Pictures, Done }

    /// <summary>
    /// The first value is stored as the online time before the scene loads; the second only names
    /// the shot and the pictures, so the two cases do not overwrite each other's files.
    /// </summary>
    [WindowTheory]
    [InlineData(0, "day")]
    [InlineData(2, "night")]
    public void TwoCarsMeetInARoomAndChat(int onlineTime, string name)
    {
        Directory.CreateDirectory(Pictures);
        // Eight hex digits of a fresh GUID give each run its own folder, so no rooms database
        // carries over from an earlier case.
        string folder = Path.Combine(Path.GetTempPath(), "pelvane-room-window-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(folder, "web"));
        PelvaneServerHost server = PelvaneServerHost.StartAsync(new ServerOptions
        {
            Database = Path.Combine(folder, "rooms.db"),
            DataFolder = folder,
            WebRoot = Path.Combine(folder, "web"),
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        }).GetAwaiter().GetResult();
        var shot = new WindowShot("room-" + name);
        var bot = new RealtimeClient { NickName = "b  Lv5" };
        var botEvents = new List<RealtimeEvent>();
        RealtimeEndpoint? endpoint = null;
        Step step = Step.Connect;
        // `since` goes up by one every frame and is set back by hand where a wait starts;
        // `botView` is the network id through which the game later finds the bot's car.
        int since = 0, botView = 0;
        CarmainOnline? own = null, copy = null;
        string[] chats = Array.Empty<string>();
        string players = "";
        // Starts at a value the final check on 2 cannot accept, so a run that never reads the
        // store fails.
        int itemsLeft = -1;
        try
        {
            GameWindow.Run("top", 1000, shot, frame =>
            {
                // The bot has no loop of its own here, so it is polled every frame. Its events
                // pile up in a list that is never emptied, which keeps `Connected` findable on
                // later frames.
                bot.Poll(botEvents.Add);
                since++;
                switch (step)
                {
                    case Step.Connect when frame == 2:
                        RoomNetwork.NickName = "a  Lv3";
                        RoomNetwork.ConnectUsingSettings();
                        step = Step.Room;
                        break;
                    case Step.Room when RoomNetwork.IsConnected:
                        RoomNetwork.CreateRoom(RoomLimits.MaxPlayersPerRoom);
                        step = Step.Scene;
                        break;
                    case Step.Scene when RoomNetwork.InRoom:
                        RoomNetwork.LoadLevel(RoomScene.Name);
                        step = Step.Car;
                        break;
                    // The level loads over several frames, so the local car is awaited before the
                    // bot is told where to connect.
                    case Step.Car when PlayerManager.LocalPlayerInstance is { } car:
                        own = car.GetComponent<CarmainOnline>();
                        // The realtime address is asked from the server over HTTP; the call blocks
                        // this one frame.
                        using (var http = new HttpClient { BaseAddress = server.BaseAddress })
                            endpoint = RealtimeEndpoint.Parse(http.GetStringAsync(RealtimeEndpoint.Path).GetAwaiter().GetResult());
                        bot.Connect(endpoint!.Host, endpoint.Port, ServerConfig.ApplicationId, RoomNetwork.GameVersion);
                        step = Step.BotJoin;
                        break;
                    // Joining takes time, and this guard would stay true on each frame until the
                    // bot is in.
                    case Step.BotJoin when botEvents.OfType<Connected>().Any() && !bot.InRoom && since > 1:
                        bot.JoinRandomRoom();
                        // Holds back a second join: counting up from -1000, `since` passes 1 only
                        // after 1002 frames, longer than the 1000-frame run.
                        since = -1000;
                        break;
                    case Step.BotJoin when bot.InRoom:
                        // The second player's car stands in the next lane, beside the game's.
                        Transform t = own!.transform;
                        botView = bot.Instantiate(OnlineCarTemplates.NameOf(5), t.position + t.right * 2.8f, t.rotation);
                        step = Step.BotCar;
                        since = 0;
                        break;
                    // After the player count has been read again.
                    case Step.BotCar when RoomNetwork.Find(botView) is { } view && since > 220:
                        copy = view.GetComponent<CarmainOnline>();
                        players = own!.adc!.playernum!.text;
                        // The game passes the bare text and its line still comes out with the
                        // nickname in front; the bot calls the chat method on its own view, so it
                        // writes its name into the text itself.
                        own!.adc!.ChatSend("Let's race!");
                        bot.Call(botView, "SendRoomChat", "b  Lv5 > こんにちは!");
                        step = Step.Chat;
                        since = 0;
                        break;
                    // From here the frame count since the chat lines drives everything: 40, 50,
                    // 80, 90, 130, 140. The gaps leave frames for the lines to arrive and for each
                    // change to be drawn before its capture.
                    case Step.Chat when since == 40:
                        ScreenCapture.CapturePng(Path.Combine(Pictures, $"room-{name}-two-cars.png"));
                        break;
                    case Step.Chat when since == 50:
                        own!.adc!.OpenChatButton();
                        break;
                    case Step.Chat when since == 80:
                        ScreenCapture.CapturePng(Path.Combine(Pictures, $"room-{name}-chat-buttons.png"));
                        break;
                    case Step.Chat when since == 90:
                        own!.adc!.CloseChatButton();
                        own.adc.CamChange();
                        own.adc.CamChange();
                        // Uses one of the three items stored in the set-up, which is why 2 are
                        // expected at the end.
                        own.adc.RedBlue();
                        break;
                    case Step.Chat when since == 130:
                        ScreenCapture.CapturePng(Path.Combine(Pictures, $"room-{name}-orbit.png"));
                        break;
                    case Step.Chat when since == 140:
                        // Leave while the window still runs frames, so the cars, their panel and cameras are gone
                        // before the next window test.
                        chats = own!.adc!.chats.Lines.ToArray();
                        itemsLeft = ProgressStore.GetInt(StoreKeys.RedBlue);
                        own.adc.LeaveRoom();
                        step = Step.Done;
                        break;
                }
            }, setUp: () =>
            {
                // Has to point at the embedded server before frame 2 connects.
                ServerConfig.Use(server.BaseAddress);
                ProgressStore.SetInt(StoreKeys.OnlineTime, onlineTime);
                ProgressStore.SetInt(StoreKeys.Controller, 0);
                ProgressStore.SetInt(StoreKeys.ChosenCar, 2);
                ProgressStore.SetInt(StoreKeys.CarLevel(2), 3);
                ProgressStore.SetString(StoreKeys.CarLookBase + 2, "13#C8102E");
                ProgressStore.SetInt(StoreKeys.RedBlue, 3);
            });

            shot.Verify(() =>
            {
                // Any guard that never came true leaves `step` short of `Done`, and the failure
                // message names the step that stalled.
                Assert.Equal(Step.Done, step);
                Assert.NotNull(copy);
                Assert.Equal("2 players", players);
                Assert.Equal(2, itemsLeft);
                // Both lines, in whichever order the server relayed them.
                Assert.Contains(chats, l => l.StartsWith("a  Lv3 > Let's race!   (", StringComparison.Ordinal));
                Assert.Contains(chats, l => l.StartsWith("b  Lv5 > こんにちは!   (", StringComparison.Ordinal));
                // The panel is looked up after leaving, so finding none shows that the room's
                // objects were taken down.
                Assert.Null(GameObject.Find(CarmainOnline.PanelName));
            });
        }
        finally
        {
            // Runs after a failed assertion too. Both clients are closed before the server they
            // talk to, and the static network and configuration state is reset for the next test.
            bot.Dispose();
            RoomNetwork.Reset();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            ServerConfig.Clear();
        }
    }
}
