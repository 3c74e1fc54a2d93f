using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Windowed;

public class EndlessRoadWindowTests
{
    [WindowTheory]
    [InlineData("main", 0)]
    [InlineData("free", 2)]
    [InlineData("hillclimb", 1)]
    [InlineData("vs", 1)]
    [InlineData("vsclimb", 3)]
    public void EachSceneDrawsAFullPicture(string scene, int timeOfDay)
    {
        string dir = Path.Combine(Path.GetTempPath(), "pelvane-window-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, scene + ".png");
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        try
        {
            GameStartup.Prepare(dir, inMemoryStore: true, logToFile: false);
            ProgressStore.SetInt(StoreKeys.TimeOfDay, timeOfDay);
            // Four seconds of game time: the countdown, "GO" and the cars under way.
            var host = new DesktopHost(new DesktopOptions { Frames = 240, FixedFrameSeconds = 1f / 60f, ScreenshotPath = shot, VSync = false });
            Assert.Equal(0, host.Run(() => EngineLoop.LoadSceneNow(scene)));
            Assert.True(File.Exists(shot));
            var (w, h, colours, spread) = ScreenshotCheck.Analyse(shot);
            Assert.Equal((1280, 720), (w, h));
            // A lit mountain road, the cars and the race screen: many colours and real contrast. At night most of
            // the picture is near black, so fewer colours tell the same.
            int least = timeOfDay == 2 ? 100 : 400;
            Assert.True(colours > least, $"only {colours} colours");
            Assert.True(spread > 20f, $"brightness spread {spread}");
        }
        finally
        {
            GameOptions.AutoDrive = false;
            ProgressStore.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
