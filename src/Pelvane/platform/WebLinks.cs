namespace Pelvane.Platform;

/// <summary>
/// The pages the menus open in the system browser: the community wiki, the privacy policy, the project's source
/// page and the rest, each a page on the game's server unless set to a full address (settings of the build).
/// </summary>
public static class WebLinks
{
    public static string Wiki { get; set; } = "/wiki/index.html";
    public static string UpdateNews { get; set; } = "/wiki/update-news.html";
    public static string PrivacyPolicy { get; set; } = "/prcy/index.html";
    public static string SourcePage { get; set; } = "/pelvane/links/source.html";
    public static string ChatInvite { get; set; } = "/pelvane/links/chat.html";
    public static string Video { get; set; } = "/pelvane/links/video.html";
    public static string OtherPlatformUpdate { get; set; } = "/pelvane/ios/jump.html";
    public static string Download { get; set; } = "/pelvane/links/download.html";

    /// <summary>The post-composing page of the social network the share button opens; the text follows "text=".</summary>
    public static string SharePost { get; set; } = "https://twitter.com/intent/tweet?text=";

    /// <summary>A full address for a link: a path is taken under the game's server; a full address stays.</summary>
    public static string Page(string link)
    {
        if (Uri.TryCreate(link, UriKind.Absolute, out Uri? absolute) && absolute.Scheme is "http" or "https") return absolute.ToString();
        Uri? server = ServerConfig.Address;
        return server is null ? link : new Uri(server, link.TrimStart('/')).ToString();
    }
}
