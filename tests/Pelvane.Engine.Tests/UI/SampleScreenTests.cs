/*
 * Loads the sample screen as a scene, runs three frames, and requires an empty error list, more
 * than 500 draw commands and an average build time under 5 ms.
 */
using System.Diagnostics;
using Pelvane.Engine.UI;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Engine.Tests.UI;

public class SampleScreenTests : UiTestBase
{
    private readonly ITestOutputHelper _out;

    public SampleScreenTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void SampleScreenBuildsWithoutErrorsAndDrawsCheaply()
    {
        Log.ClearRecent();
        SceneManager.Register("ui-sample", UiSampleScreen.Build);
        Host.Load("ui-sample");
        Host.Frames(3);
        // Written out before the assertion, which would otherwise end the test first.
        foreach (string e in Errors()) _out.WriteLine(e);
        Assert.Empty(Errors());
        UiDrawList list = UiSystem.BuildDrawList(1280, 720);
        _out.WriteLine($"commands: {list.count}, clips: {list.clipRects.Count}");
        Assert.True(list.count > 500);
        // The list built above keeps the first build out of the average.
        var sw = Stopwatch.StartNew();
        const int n = 200;
        for (int i = 0; i < n; i++) UiSystem.BuildDrawList(1280, 720);
        double ms = sw.Elapsed.TotalMilliseconds / n;
        _out.WriteLine($"draw list of the sample screen: {ms:F3} ms");
        Assert.True(ms < 5.0, $"{ms} ms");
    }
}
