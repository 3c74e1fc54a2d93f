using Pelvane.Engine.Desktop;
using Pelvane.Engine.UI;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Engine.Tests.UI;

public class WindowedUiTests
{
    private readonly ITestOutputHelper _out;

    public WindowedUiTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void SampleScreenRendersThroughTheDesktopHost()
    {
        if (!DesktopHost.DisplayAvailable())
        {
            _out.WriteLine("skipped: no display");
            return;
        }
        string shot = Path.Combine(Path.GetTempPath(), $"pelvane-ui-{Environment.ProcessId}.png");
        File.Delete(shot);
        EngineLoop.Reset();
        SceneManager.Register("ui-sample", UiSampleScreen.Build);
        var host = new DesktopHost(new DesktopOptions { Frames = 12, ScreenshotPath = shot, VSync = false, FixedFrameSeconds = 1f / 60f });
        var stats = new List<string>();
        void Sample() => stats.Add($"build {ScreenUiRenderer.LastBuildMilliseconds:F2} raster {ScreenUiRenderer.LastRasterMilliseconds:F1} submit {ScreenUiRenderer.LastSubmitMilliseconds:F2} cmds {ScreenUiRenderer.LastCommandCount}");
        EngineLoop.AfterFrame += Sample;
        int rc;
        try
        {
            rc = host.Run(() => EngineLoop.LoadSceneNow("ui-sample"));
        }
        finally
        {
            EngineLoop.AfterFrame -= Sample;
        }
        foreach (string s in stats) _out.WriteLine(s);
        Assert.Equal(0, rc);
        Assert.True(File.Exists(shot), "no screenshot");
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(shot), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Not blank: many distinct colours.
        var seen = new HashSet<int>();
        for (int i = 0; i < img.Data.Length; i += 4 * 97) seen.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        _out.WriteLine($"screenshot {shot}: {img.Width}x{img.Height}, {seen.Count} colours sampled");
        var ms = host.FrameMilliseconds;
        _out.WriteLine($"frames: first {ms[0]:F1} ms, last {ms[^1]:F2} ms, startup {host.StartupMs:F0} ms");
        Assert.True(seen.Count > 200, $"screenshot looks blank ({seen.Count} colours)");
    }
}
