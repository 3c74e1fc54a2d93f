using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Scenes;
using Xunit;

namespace Pelvane.Tests.Windowed;

public class StageScenesWindowTests
{
    /// <summary>Presses the scene's own buttons a few frames after it loaded.</summary>
    private sealed class Presser : Behaviour
    {
        public Action? press;
        private int _frame;

        protected override void Update()
        {
            if (++_frame == 3) press?.Invoke();
        }
    }

    private static void Shows(string scene, Action? press, int frames, int minColours)
    {
        string dir = Path.Combine(Path.GetTempPath(), "pelvane-window-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, scene + ".png");
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        try
        {
            GameStartup.Prepare(dir, inMemoryStore: true, logToFile: false);
            SceneManager.Register(LoadStageScene.Name, LoadStageScene.Build);
            SceneManager.Register(RealRarevScene.Name, RealRarevScene.Build);
            SceneManager.Register(GasakiMakeScene.Name, GasakiMakeScene.Build);
            Pelvane.Store.ProgressStore.SetInt(Pelvane.Store.StoreKeys.TimeOfDay, 0);
            var host = new DesktopHost(new DesktopOptions { Frames = frames, ScreenshotPath = shot, VSync = false, FixedFrameSeconds = 1f / 30f });
            Assert.Equal(0, host.Run(() =>
            {
                EngineLoop.LoadSceneNow(scene);
                new GameObject("presser").AddComponent<Presser>().press = press;
            }));
            var (w, h, colours, spread) = ScreenshotCheck.Analyse(shot);
            Assert.Equal((1280, 720), (w, h));
            // A blank or unlit window has a handful of colours; a drawn course has hundreds, more or fewer with
            // where the car happens to look.
            Assert.True(colours > minColours, $"only {colours} colours");
            Assert.True(spread > 15f, $"brightness spread {spread}");
        }
        finally
        {
            GameOptions.AutoDrive = false;
            Pelvane.Store.ProgressStore.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void TheStageLoaderRacesTheSampleStage() => Shows(LoadStageScene.Name, () =>
    {
        UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
        stage.LoadButton();
        Assert.False(stage.err);
    }, 160, 200);

    [WindowFact]
    public void TheFirstRealPassIsDrivable() => Shows(RealRarevScene.Name, () => EngineObject.FindObjectOfType<RealRarev>()!.Haruna(), 160, 200);

    [WindowFact]
    public void TheStageToolsShowTheOnlinePass() => Shows(GasakiMakeScene.Name, null, 20, 200);
}
