namespace Pelvane.Testing;

/// <summary>
/// The screenshot of a window test. <see cref="Verify"/> runs the test's checks: when they pass the picture is
/// deleted, when one fails the picture stays in <see cref="Folder"/> and its path is added to the failure.
/// </summary>
public sealed class WindowShot
{
    /// <summary>TestResults/window-shots/ at the top of the checkout (the temp folder when there is none).</summary>
    public static string Folder { get; } = FindFolder();

    public string Path { get; }

    public WindowShot(string name)
    {
        Directory.CreateDirectory(Folder);
        Path = System.IO.Path.Combine(Folder, $"{name}-{Environment.ProcessId}.png");
        File.Delete(Path);
    }

    /// <summary>The screenshot the window saved; fails when there is none.</summary>
    public Picture Picture()
    {
        if (!File.Exists(Path)) throw new InvalidOperationException($"the window saved no screenshot at {Path}");
        return Testing.Picture.Load(Path);
    }

    public void Verify(Action checks)
    {
        try
        {
            checks();
        }
        catch (Exception e)
        {
            string where = File.Exists(Path) ? $"screenshot kept: {Path}" : $"no screenshot was saved (expected at {Path})";
            throw new WindowTestFailure($"{e.Message}\n{where}", e);
        }
        File.Delete(Path);
    }

    private static string FindFolder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Pelvane.slnx")))
                return System.IO.Path.Combine(d.FullName, "TestResults", "window-shots");
        return System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pelvane-window-shots");
    }
}

/// <summary>A failed window test, with where its screenshot was kept.</summary>
public sealed class WindowTestFailure(string message, Exception inner) : Exception(message, inner);
