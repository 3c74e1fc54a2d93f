using Pelvane.Engine;
using Pelvane.Engine.Desktop;
using Xunit;

namespace Pelvane.Tests.Windowed;

public class TestDriveWindowTests
{
    [WindowFact]
    public void TheTestDriveDrawsAFullPicture()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pelvane-window-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "testdrive.png");
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        try
        {
            GameStartup.Prepare(dir, inMemoryStore: true, logToFile: false);
            var host = new DesktopHost(new DesktopOptions { Frames = 90, ScreenshotPath = shot, VSync = false });
            Assert.Equal(0, host.Run(() => EngineLoop.LoadSceneNow("testdrive")));
            Assert.True(File.Exists(shot));
            var (w, h, colours, spread) = ScreenshotCheck.Analyse(shot);
            Assert.Equal(1280, w);
            Assert.Equal(720, h);
            // A lit landscape, a car and a screen overlay: many colours and real contrast.
            Assert.True(colours > 400, $"only {colours} colours");
            Assert.True(spread > 20f, $"brightness spread {spread}");
        }
        finally
        {
            GameOptions.AutoDrive = false;
            Pelvane.Store.ProgressStore.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
