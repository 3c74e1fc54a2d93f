using Pelvane.Engine.Desktop;
using Pelvane.Testing;
using Xunit;

namespace Pelvane.Engine.Tests.Hosting;

public class KeptWindowTests
{
    /// <summary>
    /// The window kept between runs takes each run's size before that run's first frame, so what a run lays out
    /// in its first frames (and where a click aimed at it lands) does not move when the resize reaches the window
    /// a few frames late.
    /// </summary>
    [WindowFact]
    public void AKeptWindowHasTheNextRunsSizeFromItsFirstFrame()
    {
        var sizes = new List<(int w, int h)>();
        void Record() => sizes.Add((Screen.width, Screen.height));
        SceneManager.Register("t-kept-window", () => { });
        foreach ((int w, int h) in new[] { (800, 600), (1280, 720), (1024, 768) })
        {
            EngineLoop.Reset();
            sizes.Clear();
            var host = new DesktopHost(new DesktopOptions { Width = w, Height = h, Frames = 6, VSync = false, FixedFrameSeconds = 1f / 60f });
            EngineLoop.AfterFrame += Record;
            try
            {
                Assert.Equal(0, host.Run(() => EngineLoop.LoadSceneNow("t-kept-window")));
            }
            finally
            {
                EngineLoop.AfterFrame -= Record;
            }
            Assert.All(sizes, s => Assert.Equal((w, h), s));
        }
    }
}
