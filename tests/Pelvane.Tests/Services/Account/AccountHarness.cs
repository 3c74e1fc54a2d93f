using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Tests.Platform;

namespace Pelvane.Tests.Services.Account;

/// <summary>
/// A headless game on a fresh in-memory store talking to the test server, with the account scenes: buttons are
/// clicked by the mouse as a player clicks them, fields typed into, and the labels read back.
/// </summary>
public sealed class AccountHarness
{
    public AccountHarness(TestServer server)
    {
        Log.ToConsole = false;
        Host = new HeadlessHost(0.02f);
        ProgressStore.OpenInMemory();
        SessionTokenFile.Use(null);
        ServerConfig.Use(server.Address);
        SceneCatalog.RegisterAll();
        // The title the screens lead back to reuses the last server date: no clock reading, no login bonus mid-test.
        Title.timeCheck = 10;
        Title.ForgetWaitingWindows();
    }

    public HeadlessHost Host { get; private set; }

    /// <summary>A restart of the game on a wiped progress store: nothing of the last run is left on this computer.</summary>
    public void WipeAndRestart()
    {
        Host = new HeadlessHost(0.02f);
        ProgressStore.OpenInMemory();
        SessionTokenFile.Use(null);
    }

    public static string NewName() => "driver" + Guid.NewGuid().ToString("N")[..10];

    /// <summary>An address where nothing listens.</summary>
    public static Uri Unreachable()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    public string Scene => SceneManager.GetActiveScene().name;

    public void Open(string scene)
    {
        Host.Load(scene);
        Host.Frames(2);
    }

    public T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");

    /// <summary>The text of the label named <paramref name="name"/>.</summary>
    public string Label(string name) =>
        EngineObject.FindObjectsOfType<Text>().FirstOrDefault(t => t.name == name && t.gameObject.activeInHierarchy)?.text
        ?? throw new InvalidOperationException($"no label {name} in {Scene}");

    /// <summary>Clicks the field and types <paramref name="text"/> into it.</summary>
    public void Type(InputField field, string text)
    {
        Click(field.rectTransform);
        field.SelectAll();
        Host.Input.Type(text);
        Host.Frame();
    }

    /// <summary>Clicks the button named <paramref name="name"/> and lets every call it starts be answered.</summary>
    public void Press(string name)
    {
        Button button = EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.name == name && b.gameObject.activeInHierarchy)
                        ?? throw new InvalidOperationException($"no button {name} in {Scene}");
        Click(button.rectTransform);
        Frames.Settle(Host);
    }

    /// <summary>Signs up (or logs in) on the log-in screen with the keyboard and mouse.</summary>
    public void Enter(string name, string password, string button)
    {
        if (Scene != SceneNames.Account) Open(SceneNames.Account);
        var login = Find<Loginsignin>();
        Type(login.UserName!, name);
        Type(login.PassWord!, password);
        Press(button);
        Host.Frames(3);
    }

    /// <summary>Waits past the upload's check one second later, and for the answers it waits for.</summary>
    public void PastTheCheck()
    {
        Host.Frames(60);
        Frames.Settle(Host);
    }

    private void Click(RectTransform target)
    {
        UiSystem.UpdateLayout();
        Vector2 at = target.screenRect.center;
        Host.Input.Mouse(at, true);
        Host.Frame();
        Host.Input.Mouse(at, false);
        Host.Frame();
    }

    /// <summary>Every key of the store with its value as text, to compare before and after.</summary>
    public static Dictionary<string, string> Snapshot() => ProgressStore.Keys.ToDictionary(k => k, k =>
        ProgressStore.GetString(k, "\0") is var s && s != "\0" ? "T" + s
        : ProgressStore.GetInt(k, int.MinValue) is var i && i != int.MinValue ? "I" + i
        : "F" + ProgressStore.GetFloat(k));
}
