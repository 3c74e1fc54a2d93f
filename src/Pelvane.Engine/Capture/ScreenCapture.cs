namespace Pelvane.Engine;

/// <summary>
/// Saving a drawn frame as a PNG file. Game code asks during a frame; the host that draws the window saves that
/// frame's picture once it is drawn (the screen UI included) and reports back on the main thread, before the next
/// frame. A host that draws nothing (tests, benchmarks) leaves <see cref="available"/> off, and a request is
/// answered at once with "not available".
/// </summary>
public static class ScreenCapture
{
    /// <summary>What a request is answered with when no host draws frames.</summary>
    public const string NotAvailable = "not available";

    private static readonly List<(string path, Action<ScreenCaptureResult>? done)> Pending = new();

    static ScreenCapture() => EngineLoop.Resetting += Reset;

    /// <summary>True while a host that draws and reads back frames runs.</summary>
    public static bool available { get; internal set; }

    /// <summary>True when a picture of the frame being made has been asked for (the host then takes no other shot of it).</summary>
    public static bool requested => Pending.Count > 0;

    /// <summary>
    /// Saves the picture of this frame to <paramref name="path"/> (its folder is created) after it is drawn, then
    /// calls <paramref name="done"/>. Without a drawing host <paramref name="done"/> is called at once, unsaved.
    /// </summary>
    public static void CapturePng(string path, Action<ScreenCaptureResult>? done = null)
    {
        if (!available)
        {
            Report(done, new ScreenCaptureResult(path, NotAvailable));
            return;
        }
        Pending.Add((path, done));
    }

    /// <summary>
    /// The host's part, after the frame is drawn: <paramref name="save"/> writes the picture to a path and returns
    /// null, or the reason it could not. Every request of the frame is answered.
    /// </summary>
    internal static void Fulfil(Func<string, string?> save)
    {
        if (Pending.Count == 0) return;
        var requests = Pending.ToArray();
        Pending.Clear();
        foreach (var (path, done) in requests)
        {
            string? error;
            try
            {
                error = save(path);
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            Report(done, new ScreenCaptureResult(path, error));
        }
    }

    private static void Report(Action<ScreenCaptureResult>? done, ScreenCaptureResult result)
    {
        if (done is null) return;
        try
        {
            done(result);
        }
        catch (Exception e)
        {
            Log.Exception(e, "screen capture callback");
        }
    }

    private static void Reset() => Pending.Clear();
}
