using System.Diagnostics;
using Pelvane.Engine;

namespace Pelvane.Platform;

/// <summary>
/// Where the game saves photos: a "Pelvane" folder in the user's pictures folder (the desktop's own setting, then
/// $XDG_PICTURES_DIR, then ~/Pictures), or in the game's data folder where the user has no pictures folder.
/// </summary>
public static class PicturesFolder
{
    public const string SubFolder = "Pelvane";

    private static string? _resolved;

    /// <summary>The folder photos go to (not created here). Asked once per run; tests put a folder of their own here.</summary>
    public static string Path
    {
        get => _resolved ??= Resolve();
        internal set => _resolved = value;
    }

    /// <summary>A new photo's file: the folder and a name of the moment it is taken.</summary>
    public static string NewPhotoPath(DateTime now) => System.IO.Path.Combine(Path, $"pelvane-{now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>The folder from the desktop's setting, the environment and the home folder, in that order.</summary>
    public static string Resolve()
    {
        string? pictures = FromXdgUserDir() ?? Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures))
        {
            string mine = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            pictures = !string.IsNullOrEmpty(mine) ? mine : !string.IsNullOrEmpty(home) ? System.IO.Path.Combine(home, "Pictures") : null;
        }
        return pictures is null ? System.IO.Path.Combine(DataFolder.Path, "photos") : System.IO.Path.Combine(pictures, SubFolder);
    }

    /// <summary>The desktop's pictures folder as xdg-user-dir reports it, or null (no tool, no answer, or just the home folder).</summary>
    private static string? FromXdgUserDir()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("PICTURES");
            using Process? p = Process.Start(start);
            if (p is null) return null;
            string answer = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) return null;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // Without a pictures entry the tool answers with the home folder itself.
            return answer.Length == 0 || answer.TrimEnd('/') == home.TrimEnd('/') ? null : answer;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"pictures folder: xdg-user-dir is not available ({e.Message})");
            return null;
        }
    }
}
