namespace Pelvane.Platform;

/// <summary>
/// Where the player's data lives: the progress store, the log, the embedded server's database.
/// XDG data home on Linux, AppData on Windows, Application Support on macOS; --data overrides it.
/// </summary>
public static class DataFolder
{
    private static string? _path;

    public static string Path
    {
        get => _path ??= Default();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Pelvane");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", "Pelvane");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = string.IsNullOrEmpty(xdg) ? System.IO.Path.Combine(home, ".local", "share") : xdg;
        return System.IO.Path.Combine(root, "pelvane");
    }

    /// <summary>
    /// The path of <paramref name="name"/> in the folder, made if it is missing. A folder that cannot be made (the
    /// path names a file, or a read-only place) is not an error here: opening the file meets it and says so.
    /// </summary>
    public static string File(string name)
    {
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported by whoever opens the file.
        }
        return System.IO.Path.Combine(Path, name);
    }
}
