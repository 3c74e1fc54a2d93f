/*
 * Checks how a screenshot request is answered. CapturePng answers at once with NotAvailable while
 * no drawing host is available; otherwise the request waits until Fulfil runs the host's save
 * function on it and passes the outcome to the callback. The available flag is static, so Dispose
 * turns it off after each test.
 */
using Xunit;

namespace Pelvane.Engine.Tests.Capture;

/// <summary>Asking for a picture of the frame: answered by the drawing host after the frame, or at once without one.</summary>
public class ScreenCaptureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => ScreenCapture.available = false;

    [Fact]
    public void WithoutADrawingHostTheAnswerIsNotAvailableAtOnce()
    {
        ScreenCaptureResult? answer = null;
        ScreenCapture.CapturePng("/tmp/x.png", r => answer = r);
        Assert.Equal(new ScreenCaptureResult("/tmp/x.png", ScreenCapture.NotAvailable), answer);
        Assert.False(ScreenCapture.requested);
    }

    [Fact]
    public void TheHostSavesEachRequestOnceAfterTheFrameAndAnswersIt()
    {
        ScreenCapture.available = true;
        var answers = new List<ScreenCaptureResult>();
        ScreenCapture.CapturePng("a.png", answers.Add);
        ScreenCapture.CapturePng("b.png", answers.Add);
        Assert.True(ScreenCapture.requested);
        Assert.Empty(answers);

        var saved = new List<string>();
        // The save function returns null for success or the error text, which becomes the second
        // part of the answer.
        ScreenCapture.Fulfil(path =>
        {
            saved.Add(path);
            return path == "b.png" ? "disk full" : null;
        });
        // Nothing is waiting now, so this throwing function must not be called.
        ScreenCapture.Fulfil(path => throw new InvalidOperationException("no second save"));

        Assert.Equal(new[] { "a.png", "b.png" }, saved);
        Assert.Equal(new[] { new ScreenCaptureResult("a.png", null), new ScreenCaptureResult("b.png", "disk full") }, answers);
        Assert.False(ScreenCapture.requested);
    }
}
