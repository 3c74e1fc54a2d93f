namespace Pelvane.Engine;

/// <summary>The window's drawable size in pixels, set by the host each frame.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;

    /// <summary>Asks the host to switch full screen; the host reports the actual state back.</summary>
    public static bool fullScreen { get; set; }

    /// <summary>Whether the window is in front and takes the keyboard; the host sets it each frame (headless: always).</summary>
    public static bool focused { get; set; } = true;

    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
