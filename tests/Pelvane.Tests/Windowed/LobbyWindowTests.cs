/*
 * Drives the lobby through the real window, once against the embedded server at two window sizes
 * and once against a room server that stays silent. Both scenarios are small state machines called
 * after every frame: phase picks the next step and waited counts frames so that the screen can
 * settle between steps. Pictures and label text are gathered during the run and checked after it
 * has ended. The room network is reset before the scene loads and again after the run, so
 * connection state does not pass from one test to the next.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Pelvane.Multiplayer;
using Pelvane.Platform;
using Pelvane.Platform.Realtime;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Testing;
using Pelvane.Tests.Multiplayer;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Windowed;

/// <summary>
/// The lobby in the real window: typing a name and pressing play against the embedded server (every feedback line
/// up to the room), the spinner while a room server does not answer, and the cause when it gives up; every control
/// inside the window. Set PELVANE_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
[Collection(TestServer.Collection)]
public class LobbyWindowTests(TestServer server)
{
    private static string Folder()
    {
        // An unset variable and an empty one are treated alike: the pictures then go to the common
        // shot folder and are deleted after the checks.
        string keep = Environment.GetEnvironmentVariable("PELVANE_KEEP_SHOTS") ?? "";
        string folder = keep.Length > 0 ? keep : WindowShot.Folder;
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static bool Keep => (Environment.GetEnvironmentVariable("PELVANE_KEEP_SHOTS") ?? "").Length > 0;

    private static string Scene => SceneManager.GetActiveScene().name;

    [WindowFact]
    public void PlayReachesTheRoomAt1280x720() => PlayReachesTheRoom(1280, 720, 2);

    [WindowFact]
    public void PlayReachesTheRoomAt800x600() => PlayReachesTheRoom(800, 600, 1);

    /// <summary>
    /// The lang value differs between the two sizes, yet the same "Connecting..." line is expected,
    /// so that text must hold under both settings.
    /// </summary>
    private void PlayReachesTheRoom(int width, int height, int lang)
    {
        var shot = new WindowShot("lobby-" + width);
        string folder = Folder();
        string idle = Path.Combine(folder, $"lobby-idle-{width}x{height}.png");
        string joined = Path.Combine(folder, $"lobby-joined-{width}x{height}.png");
        var outside = new List<string>();
        // Next() sets waited to 0 and the callback raises it before the switch, so a phase sees 1
        // on its first frame; "waited > 3" therefore acts on the fourth.
        int phase = 0, waited = 0;
        string lastLines = "";
        // The 3000 frames are only an upper limit, because phase 5 quits as soon as the room has
        // been reached.
        GameWindow.Run(SceneNames.Lobby, 3000, shot, _ =>
        {
            Launcher? launcher = EngineObject.FindObjectOfType<Launcher>();
            waited++;
            switch (phase)
            {
                case 0 when waited > 40 && launcher is not null:
                    // The field is clicked first and the name typed a few frames later, so that
                    // the click has been handled before the characters arrive.
                    Pointer.Click(launcher.controlPanel!.GetComponentInChildren<InputField>()!.gameObject);
                    Next();
                    break;
                case 1 when waited > 3:
                    InjectedDevices.Type("Rin");
                    Next();
                    break;
                case 2 when waited > 10:
                    // Layout is checked here, with the name filled in and before Play is pressed.
                    outside.AddRange(Outside(width, height));
                    ScreenCapture.CapturePng(idle);
                    Next();
                    break;
                case 3 when waited > 3:
                    Pointer.Click(launcher!.controlPanel!.GetComponentsInChildren<Button>().First(b => b.name == "Play").gameObject);
                    Next();
                    break;
                case 4:
                    // Each lobby frame after the press is pictured over the last, so the file holds the last one
                    // before the room scene replaced the lobby.
                    if (Scene == SceneNames.Lobby && launcher is not null)
                    {
                        // The text is copied on every lobby frame because the launcher can no
                        // longer be read once the room scene is active.
                        lastLines = launcher.feedbackText!.text;
                        if (waited > 1) ScreenCapture.CapturePng(joined);
                    }
                    else if (Scene == SceneNames.Room && PlayerManager.LocalPlayerInstance) Next();
                    // This phase has no frame limit of its own: it ends only when the room scene
                    // is active and the local player exists, otherwise the run uses up its frames
                    // and the phase check fails.
                    break;
                case 5 when waited > 5:
                    Application.Quit();
                    Next();
                    break;
            }
        }, setUp: () =>
        {
            ServerConfig.Use(server.Address);
            ProgressStore.SetInt(StoreKeys.Lang, lang);
            ProgressStore.SetInt(StoreKeys.CarLevel(0), 6);
            RoomNetwork.Reset();
            RoomTestScene.Register();
        }, width: width, height: height);
        RoomNetwork.Reset();

        shot.Verify(() =>
        {
            // Six means that phases 0 to 5 all ran; a lower number tells which step was stuck.
            Assert.Equal(6, phase);
            Assert.Empty(outside);
            Assert.StartsWith("\nConnecting...\n", lastLines);
            Assert.True(File.Exists(idle) && File.Exists(joined));
        });
        // Deletion has to follow the checks, since they test that both files exist.
        if (!Keep) { File.Delete(idle); File.Delete(joined); }

        void Next()
        {
            phase++;
            waited = 0;
        }
    }

    [WindowFact]
    public void TheSpinnerTurnsUntilAnUnansweringRoomServerIsGivenUp()
    {
        // Stays open until the method returns, so it is still listening during the whole window
        // run.
        using var silent = SilentRoomServer.Start();
        var shot = new WindowShot("lobby-spinner");
        string folder = Folder();
        string spinning = Path.Combine(folder, "lobby-spinner-1280x720.png");
        string failed = Path.Combine(folder, "lobby-failed-1280x720.png");
        int phase = 0, waited = 0;
        // Measures real time, because frames advance the game by a fixed 1/60 s without vertical
        // sync and may pass much faster than the clock.
        var clock = new Stopwatch();
        string lines = "";
        GameWindow.Run(SceneNames.Lobby, 20000, shot, _ =>
        {
            Launcher? launcher = EngineObject.FindObjectOfType<Launcher>();
            waited++;
            switch (phase)
            {
                case 0 when waited > 30 && launcher is not null:
                    Pointer.Click(launcher.controlPanel!.GetComponentsInChildren<Button>().First(b => b.name == "Play").gameObject);
                    clock.Start();
                    phase++;
                    break;
                // Here waited is not reset after the click, so with the click on frame 31 the
                // picture comes at least 30 frames and more than 1.5 real seconds later.
                case 1 when clock.Elapsed.TotalSeconds > 1.5 && waited > 60:
                    ScreenCapture.CapturePng(spinning);
                    phase++;
                    break;
                // The text is taken on the first frame on which the launcher has stopped
                // connecting; the picture follows 21 frames later.
                case 2 when launcher is { isConnecting: false }:
                    lines = launcher.feedbackText!.text;
                    waited = 0;
                    phase++;
                    break;
                case 3 when waited > 20:
                    ScreenCapture.CapturePng(failed);
                    phase++;
                    break;
                // Counts on from the same reset as the picture at 21, so quitting at 26 leaves
                // five frames in between.
                case 4 when waited > 25:
                    Application.Quit();
                    phase++;
                    break;
                // Gives up after 40 real seconds without raising phase, so the check for 5 fails
                // instead of the test running on. The cases above are tried first.
                case < 3 when clock.Elapsed.TotalSeconds > 40:
                    Application.Quit();
                    break;
            }
        }, setUp: () =>
        {
            ServerConfig.Use(silent.Address);
            ProgressStore.SetInt(StoreKeys.Lang, 2);
            RoomNetwork.Reset();
        });
        RoomNetwork.Reset();

        shot.Verify(() =>
        {
            Assert.Equal(5, phase);
            // Only the start is compared; the cause that follows the red word is left open.
            Assert.StartsWith("\nConnecting...\n<color=red>Disconnected</color> ", lines);
            Assert.True(File.Exists(spinning) && File.Exists(failed));
        });
        if (!Keep) { File.Delete(spinning); File.Delete(failed); }
    }

    /// <summary>The shown controls that do not lie wholly inside the window.</summary>
    private static IEnumerable<string> Outside(int width, int height) =>
        EngineObject.FindObjectsOfType<Selectable>()
            .Where(s => s.gameObject.activeInHierarchy)
            .Select(s => (s, r: s.GetComponent<RectTransform>()!.screenRect))
            .Where(x => x.r.xMin < -1f || x.r.yMin < -1f || x.r.xMax > width + 1f || x.r.yMax > height + 1f)
            .Select(x => x.s.gameObject.name + " " + x.r);

    /// <summary>A web server whose endpoint names a UDP port where nothing answers, so connecting waits and fails.</summary>
    private sealed class SilentRoomServer : IDisposable
    {
        private readonly HttpListener _listener = new();

        public Uri Address { get; private init; } = null!;

        public static SilentRoomServer Start()
        {
            // The process id spreads parallel runs over different ports: id 12345 starts at 41345
            // and moves to 41346 if that one is taken.
            for (int port = 41000 + Environment.ProcessId % 1000; ; port++)
            {
                // Address can only be set on creation, so every attempt builds a new instance with
                // its own listener.
                var s = new SilentRoomServer { Address = new Uri($"http://127.0.0.1:{port}/") };
                s._listener.Prefixes.Add(s.Address.ToString());
                try
                {
                    s._listener.Start();
                }
                catch (HttpListenerException)
                {
                    continue;
                }
                s.Serve();
                return s;
            }
        }

        /// <summary>
        /// Runs up to its first await and then returns, so Start hands back the server while a
        /// request is still being waited for. Requests are answered one after another.
        /// </summary>
        private async void Serve()
        {
            try
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext c = await _listener.GetContextAsync();
                    // Every request gets this same answer, whatever its path, so the lobby's web
                    // call succeeds and only the room connection is left waiting.
                    byte[] body = Encoding.UTF8.GetBytes("{\"host\":\"127.0.0.1\",\"port\":9,\"version\":1}");
                    c.Response.ContentType = "application/json";
                    await c.Response.OutputStream.WriteAsync(body);
                    c.Response.Close();
                }
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
            }
        }

        /// <summary>
        /// Closing ends the pending wait in Serve with one of the two exceptions caught there;
        /// uncaught in an async void method, it could bring down the test process.
        /// </summary>
        public void Dispose() => _listener.Close();
    }
}
