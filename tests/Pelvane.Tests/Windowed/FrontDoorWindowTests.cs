using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Menus;
using Pelvane.Platform;
using Pelvane.Store;
using Pelvane.Testing;
using Pelvane.Vehicle;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Xunit;

namespace Pelvane.Tests.Windowed;

public class FrontDoorWindowTests
{
    /// <summary>
    /// A new player with the keyboard alone, in the real window: a key on the start screen, English in the language
    /// window, the policy agreed, the news closed, then Play, Free run, Downhill and Day; the run starts, Escape
    /// pauses it, photo mode and back, and "Back to title" leads to the title with the clock running and the run
    /// counted on the daily board.
    /// </summary>
    [WindowFact]
    public void KeysAloneGoFromTheStartScreenToARunAndBackToTheTitle()
    {
        var shot = new WindowShot("front-door");
        var seen = new List<string>();
        var states = new List<string>();
        int step = 0, wait = 0, lang = -1, runs = 0;
        float timeScale = -1f;
        string last = "";
        // Each step: the scene it waits for, the frames to wait there, the key it presses.
        (string scene, int frames, KeyboardKey key)[] script =
        {
            ("top", 20, KeyboardKey.Space),
            ("title", 40, KeyboardKey.Right), ("title", 10, KeyboardKey.Right), ("title", 10, KeyboardKey.Enter),
            ("title", 40, KeyboardKey.Enter), ("title", 15, KeyboardKey.Escape),
            ("title", 15, KeyboardKey.Enter), ("title", 15, KeyboardKey.Right), ("title", 10, KeyboardKey.Enter),
            ("title", 15, KeyboardKey.Enter), ("title", 15, KeyboardKey.Enter),
            ("free", 300, KeyboardKey.Escape), ("free", 20, KeyboardKey.Down), ("free", 10, KeyboardKey.Enter),
            ("free", 30, KeyboardKey.Escape), ("free", 20, KeyboardKey.Down), ("free", 10, KeyboardKey.Down),
            ("free", 10, KeyboardKey.Enter),
        };
        GameWindow.Run("top", 1400, shot, frame =>
        {
            string scene = SceneManager.GetActiveScene().name;
            if (scene != last) seen.Add(last = scene);
            if (step == script.Length && scene == "title")
            {
                lang = ProgressStore.GetInt(StoreKeys.Lang, -1);
                runs = ProgressStore.GetInt(StoreKeys.DailyRuns);
                timeScale = Time.timeScale;
            }
            if (step >= script.Length || scene != script[step].scene) return;
            if (++wait < script[step].frames) return;
            wait = 0;
            InjectedDevices.Tap(script[step].key);
            if (script[step].scene == "free") states.Add(PauseStateNow());
            step++;
        }, setUp: () =>
        {
            ServerConfig.Clear();
            Title.timeCheck = 0;
            Title.ForgetWaitingWindows();
        });

        shot.Verify(() =>
        {
            Assert.Equal(new[] { "top", "title", "free", "title" }, seen);
            Assert.Equal(script.Length, step);
            // Paused by Escape, photo mode by Down and Enter, back to the menu by Escape, then the way out.
            Assert.Equal(new[] { "Running", "Paused", "Paused", "Photo", "Paused", "Paused", "Paused" }, states);
            Assert.Equal(LanguageSelect.EnglishChoice, lang);
            Assert.Equal(1f, timeScale);
            Assert.True(runs >= 1, "the run did not count on the daily board");
        });
    }

    private static string PauseStateNow() => EngineObject.FindObjectOfType<CloseButton>()?.state.ToString() ?? "none";
}
