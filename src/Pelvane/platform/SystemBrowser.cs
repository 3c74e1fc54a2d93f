using System.Diagnostics;
using Pelvane.Engine;

namespace Pelvane.Platform;

/// <summary>
/// Opens a web page or a mail address with the desktop's own program. Only http, https and mailto addresses are
/// taken; the address goes to the opener as one argument, never through a shell, so nothing in it can run as a
/// command. A failure is logged; nothing is thrown at the game.
/// </summary>
public static class SystemBrowser
{
    /// <summary>Where addresses go (tests put a recorder here); by default the desktop's opener.</summary>
    public static Action<Uri> Opener { get; set; } = Launch;

    /// <summary>Opens the address; says whether it was one the game opens.</summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning($"browser: not an address the game opens: \"{url}\"");
            return false;
        }
        try
        {
            Opener(address);
        }
        catch (Exception e)
        {
            Log.Warning($"browser: could not open {address}: {e.Message}");
        }
        return true;
    }

    private static void Launch(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"browser: could not start {opener} for {address}: {e.Message}");
        }
    }
}
