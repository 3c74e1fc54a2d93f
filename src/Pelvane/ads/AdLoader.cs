using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.Assets;
using Pelvane.Platform;

namespace Pelvane.Ads;

/// <summary>
/// Fetches one house advertisement: the list, then the picture of the next entry in turn, both bounded in size
/// and time. The outcome reaches the caller on the main thread: the advertisement, or null and why not.
/// </summary>
internal static class AdLoader
{
    private static int _turn;

    public static void Load(Action<HouseAd?, string> done)
    {
        WebCall list = WebCall.Get(AdCatalogue.ListAddress).Limit(AdCatalogue.MaxListBytes, AdCatalogue.DownloadTimeout);
        list.OnComplete(call =>
        {
            call.Dispose();
            if (call.Error is { } listError)
            {
                done(null, $"{AdCatalogue.ListAddress}: {listError}");
                return;
            }
            IReadOnlyList<AdEntry>? entries = AdCatalogue.Parse(call.Text, out string why);
            if (entries is null)
            {
                done(null, why);
                return;
            }
            AdEntry entry = entries[_turn++ % entries.Count];
            LoadImage(entry, done);
        });
    }

    private static void LoadImage(AdEntry entry, Action<HouseAd?, string> done)
    {
        string address = AdCatalogue.ImageAddress(entry.Image);
        WebCall.Get(address).Limit(AdCatalogue.MaxImageBytes, AdCatalogue.DownloadTimeout).OnComplete(call =>
        {
            call.Dispose();
            if (call.Error is { } imageError)
            {
                done(null, $"{address}: {imageError}");
                return;
            }
            Texture2D? image = TextureFiles.Decode(call.Data, entry.Image, AdCatalogue.MaxImagePixels, out string why);
            if (image is null)
            {
                done(null, $"{address}: {why}");
                return;
            }
            image.wrapMode = TextureWrapMode.Clamp;
            image.mipmaps = false;
            image.filterMode = FilterMode.Bilinear;
            done(new HouseAd(entry, image, entry.Link is null ? null : StageLinks.Resolve(entry.Link)), "");
        });
    }
}
