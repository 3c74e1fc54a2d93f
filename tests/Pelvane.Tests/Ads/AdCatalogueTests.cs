/*
 * Checks AdCatalogue.Parse on small JSON texts, for which entries it keeps, and on the shipped
 * list.json, whose pictures must lie in the same folder.
 */
using Pelvane.Ads;
using Xunit;

namespace Pelvane.Tests.Ads;

public class AdCatalogueTests
{
    /// <summary>
    /// The second value is the only entry expected, as image|ja|en, or null when Parse must return
    /// null and an error. A missing "ja" title takes the English one, giving "a.png|Night|Night".
    /// One bad entry is dropped and b.jpg kept, but a list with no usable entry gives null, not an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData("""{"ads":[{"image":"a.png","title":{"ja":"夜","en":"Night"}}]}""", "a.png|夜|Night")]
    [InlineData("""{"ads":[{"image":"a.png","title":{"en":"Night"}}]}""", "a.png|Night|Night")]
    [InlineData("""{"ads":[{"image":"../secret.png","title":{"en":"x"}},{"image":"b.jpg","title":{"en":"B"}}]}""", "b.jpg|B|B")]
    [InlineData("""{"ads":[{"image":"/etc/a.png","title":{"en":"x"}},{"image":"a.gif","title":{"en":"x"}},{"image":"c.png"}]}""", null)]
    [InlineData("""{"ads":{}}""", null)]
    [InlineData("""[1,2]""", null)]
    [InlineData("""{"ads":[""", null)]
    [InlineData("", null)]
    public void OnlyCompleteEntriesWithAPictureInTheFolderAreTaken(string json, string? first)
    {
        IReadOnlyList<AdEntry>? entries = AdCatalogue.Parse(json, out string error);
        if (first is null)
        {
            Assert.Null(entries);
            Assert.NotEmpty(error);
            return;
        }
        // Single also fails when a rejected entry comes through beside the good one.
        AdEntry e = Assert.Single(entries!);
        Assert.Equal(first, $"{e.Image}|{e.TitleJa}|{e.TitleEn}");
    }

    [Fact]
    public void TheShippedListNamesShippedPicturesInBothLanguages()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "web", "pelvane", "ads");
        IReadOnlyList<AdEntry>? entries = AdCatalogue.Parse(File.ReadAllText(Path.Combine(folder, "list.json")), out string error);
        Assert.True(entries is { Count: >= 3 }, error);
        foreach (AdEntry e in entries!)
        {
            Assert.True(File.Exists(Path.Combine(folder, e.Image)), e.Image);
            // Since a missing Japanese title is filled from the English, equal titles would reveal
            // an untranslated entry.
            Assert.NotEqual(e.TitleJa, e.TitleEn);
            Assert.NotEqual(e.TextJa, e.TextEn);
        }
    }
}
