using System.Diagnostics;
using Pelvane.Engine;
using Pelvane.Platform;

namespace Pelvane.Courses.Stages;

/// <summary>
/// The community pages the stage loader links to: how to play, and the page where players publish and edit stage
/// texts. The addresses are settings of the build (paths are taken under the game's server); they open in the
/// system browser.
/// </summary>
public static class StageLinks
{
    /// <summary>The page that explains how to use the game.</summary>
    public static string WikiPage { get; set; } = "wiki/index.html";

    /// <summary>The page of published stage texts.</summary>
    public static string StagePage { get; set; } = "wiki/stages.html";

    /// <summary>Opens an address in the system browser (tests put a recorder here).</summary>
    public static Action<Uri> Opener { get; set; } = OpenInBrowser;

    /// <summary>Opens a page: an absolute http(s) address as it is, a path under the game's server.</summary>
    public static void Open(string page)
    {
        Uri? address = Resolve(page);
        if (address is null)
        {
            Log.Warning($"stage links: no address for \"{page}\"");
            return;
        }
        Opener(address);
    }

    /// <summary>The full address of a page, or null when it is neither an http(s) address nor a path under a known server.</summary>
    public static Uri? Resolve(string page)
    {
        if (Uri.TryCreate(page, UriKind.Absolute, out Uri? absolute))
            return absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps ? absolute : null;
        Uri? server = ServerConfig.Address;
        return server is null ? null : new Uri(server, page.TrimStart('/'));
    }

    private static void OpenInBrowser(Uri address)
    {
        try
        {
            // Only http(s) addresses get here; the shell opens them with the desktop's browser, no command line built.
            using Process? p = Process.Start(new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"stage links: could not open {address}: {e.Message}");
        }
    }
}
