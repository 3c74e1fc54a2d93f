namespace Pelvane.Engine.Desktop;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopOptions
{
    public string Title { get; set; } = "Pelvane";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool VSync { get; set; } = true;

    /// <summary>Ask for a 4× multisampled window (off unless asked: on a software renderer every pixel drawn into it costs
    /// several times more, and the 3D scene has its own edge smoothing); this softens the UI's shapes.</summary>
    public bool WindowMsaa { get; set; }

    /// <summary>Quit after this many drawn frames (0: run until the window closes).</summary>
    public int Frames { get; set; }

    /// <summary>Quit after this many seconds of real time (0: no limit).</summary>
    public float MaxSeconds { get; set; }

    /// <summary>Save the last drawn frame here as PNG.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Where F12 saves screenshots.</summary>
    public string PicturesFolder { get; set; } = DefaultPicturesFolder();

    /// <summary>Run frames of this fixed length instead of real time (benchmarks and reproducible captures).</summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>PNG bytes of the window icon, or null.</summary>
    public byte[]? IconPng { get; set; }

    public static string DefaultPicturesFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "Pelvane");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures)) pictures = Path.Combine(home, "Pictures");
        return Path.Combine(pictures, "Pelvane");
    }
}
