using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Pelvane.Store;
using Pelvane.Testing;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Windowed;

/// <summary>
/// Runs one of the game's scenes in the real window host, as the game starts it, with the player's data in a fresh
/// folder. After every frame <c>afterFrame(frame)</c> runs: it reads the game's state and hands keys and clicks to
/// the window's input (see <see cref="InjectedDevices"/>), which the next frame reads as a player's.
/// </summary>
internal static class GameWindow
{
    public static void Run(string scene, int frames, WindowShot shot, Action<int> afterFrame, Action? setUp = null, float frameSeconds = 1f / 60f,
        Action<DesktopOptions>? window = null, int width = 1280, int height = 720)
    {
        string dir = Path.Combine(Path.GetTempPath(), "pelvane-window-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        InjectedDevices.Clear();
        int frame = 0;
        void After() => afterFrame(++frame);
        try
        {
            GameStartup.Prepare(dir, inMemoryStore: true, logToFile: false);
            ProgressStore.SetInt(StoreKeys.TimeOfDay, 0);
            setUp?.Invoke();
            var options = new DesktopOptions { Frames = frames, FixedFrameSeconds = frameSeconds, ScreenshotPath = shot.Path, VSync = false, Width = width, Height = height };
            window?.Invoke(options);
            var host = new DesktopHost(options);
            EngineLoop.AfterFrame += After;
            Assert.Equal(0, host.Run(() => EngineLoop.LoadSceneNow(scene)));
        }
        finally
        {
            EngineLoop.AfterFrame -= After;
            InjectedDevices.Clear();
            ProgressStore.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The player's car: the object named "car" with its <see cref="Carmain"/>.</summary>
    public static Carmain Car() => GameObject.Find("car")?.GetComponent<Carmain>() ?? throw new InvalidOperationException("no \"car\" with a Carmain in the scene");

    /// <summary>The active button whose label reads <paramref name="label"/>.</summary>
    public static GameObject Button(string label)
        => EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.activeInHierarchy && b.GetComponentInChildren<Text>()?.text == label)?.gameObject
           ?? throw new InvalidOperationException($"no button labelled \"{label}\" on the screen");

    /// <summary>The number on the driving screen's speed label ("42km/h"), or null when none is shown.</summary>
    public static int? ShownSpeed()
    {
        foreach (Text t in EngineObject.FindObjectsOfType<Text>())
            if (t.gameObject.activeInHierarchy && t.text.EndsWith("km/h", StringComparison.Ordinal) && int.TryParse(t.text[..^4], out int v))
                return v;
        return null;
    }
}
