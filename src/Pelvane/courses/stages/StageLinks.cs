using Pelvane.Engine;
using Pelvane.Platform;

namespace Pelvane.Courses.Stages;

/// <summary>
/// The pages the stage loader links to: the reference of every stage statement, and the community page on sharing
/// stage texts. Both are served by the game's server (its web folder "wiki/"); the addresses are settings of the
/// build (paths are taken under the game's server), and they open in the system browser.
/// </summary>
public static class StageLinks
{
    /// <summary>The reference of the stage-script statements: how to write a stage.</summary>
    public static string WikiPage { get; set; } = "wiki/statements.html";

    /// <summary>The community page: how players share and play each other's stage texts.</summary>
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

    private static void OpenInBrowser(Uri address) => SystemBrowser.Open(address.AbsoluteUri);
}
