using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Ads;

/// <summary>A house advertisement ready to show: its entry of the list and its decoded picture.</summary>
public sealed class HouseAd
{
    public HouseAd(AdEntry entry, Texture2D image, Uri? link)
    {
        Entry = entry;
        Image = image;
        Link = link;
    }

    public AdEntry Entry { get; }

    public Texture2D Image { get; }

    /// <summary>The page a click on the advertisement opens, or null.</summary>
    public Uri? Link { get; }

    /// <summary>The headline in the player's language.</summary>
    public string Title => Language.Pick(Entry.TitleJa, Entry.TitleEn);

    /// <summary>The line under the headline in the player's language.</summary>
    public string Text => Language.Pick(Entry.TextJa, Entry.TextEn);
}
