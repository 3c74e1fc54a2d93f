using Pelvane.Engine;
using Pelvane.Platform;

namespace Pelvane.Menus;

/// <summary>The share button: a post about the game, prefilled with its two hashtags and its download page.</summary>
public sealed class Share : Behaviour
{
    /// <summary>The game's name in Japanese script and in Latin letters, as hashtags.</summary>
    public const string Hashtags = "#ペルヴェイン #Pelvane";

    public static string PostText => Hashtags + "\n" + WebLinks.Page(WebLinks.Download);

    public static string PostAddress => WebLinks.SharePost + Uri.EscapeDataString(PostText);

    public void ShareButton() => SystemBrowser.Open(PostAddress);
}
