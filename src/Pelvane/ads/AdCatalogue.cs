using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pelvane.Ads;

/// <summary>
/// The list of house advertisements on the game's server: a small JSON file the operator edits, naming a picture
/// in the same folder and the texts of each advertisement:
/// <code>{"ads":[{"image":"night.png","title":{"ja":"…","en":"…"},"text":{"ja":"…","en":"…"},"link":"wiki/index.html"}]}</code>
/// Entries that are incomplete or name a picture outside the folder are left out; a list without one good entry
/// is refused.
/// </summary>
public static partial class AdCatalogue
{
    /// <summary>The list's address (a path under the game's server, or an absolute address).</summary>
    public static string ListAddress { get; set; } = "/pelvane/ads/list.json";

    public const long MaxListBytes = 64 * 1024;
    /// <summary>The largest picture file taken (tests lower it).</summary>
    public static long MaxImageBytes { get; set; } = 4 * 1024 * 1024;
    public const long MaxImagePixels = 2048L * 2048L;
    public const int MaxEntries = 64;
    public const int MaxTextLength = 200;

    /// <summary>How long a list or picture may take to arrive before the load counts as failed.</summary>
    public static TimeSpan DownloadTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The address of a picture of the list: beside the list itself.</summary>
    public static string ImageAddress(string image)
    {
        int slash = ListAddress.LastIndexOf('/');
        return (slash >= 0 ? ListAddress[..(slash + 1)] : "") + image;
    }

    /// <summary>The good entries of a list, or null with the reason when there are none.</summary>
    public static IReadOnlyList<AdEntry>? Parse(string json, out string error)
    {
        error = "";
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("ads", out JsonElement ads)
                || ads.ValueKind != JsonValueKind.Array)
            {
                error = "the advertisement list has no \"ads\" array";
                return null;
            }
            var entries = new List<AdEntry>();
            foreach (JsonElement item in ads.EnumerateArray())
            {
                if (entries.Count == MaxEntries) break;
                if (ReadEntry(item) is { } entry) entries.Add(entry);
            }
            if (entries.Count == 0)
            {
                error = "the advertisement list has no usable advertisement";
                return null;
            }
            return entries;
        }
        catch (JsonException e)
        {
            error = "the advertisement list is not valid JSON: " + e.Message;
            return null;
        }
    }

    private static AdEntry? ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        string? image = Plain(item, "image");
        if (image is null || !ImageName().IsMatch(image)) return null;
        if (!TryTexts(item, "title", out string titleJa, out string titleEn)) return null;
        TryTexts(item, "text", out string textJa, out string textEn);
        return new AdEntry(image, titleJa, titleEn, textJa, textEn, Plain(item, "link"));
    }

    /// <summary>A text in both languages; one language missing takes the other's.</summary>
    private static bool TryTexts(JsonElement item, string name, out string ja, out string en)
    {
        ja = en = "";
        if (!item.TryGetProperty(name, out JsonElement texts) || texts.ValueKind != JsonValueKind.Object) return false;
        ja = Plain(texts, "ja") ?? "";
        en = Plain(texts, "en") ?? "";
        if (ja.Length == 0) ja = en;
        if (en.Length == 0) en = ja;
        return ja.Length > 0;
    }

    private static string? Plain(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.String) return null;
        string s = v.GetString()!.Trim();
        if (s.Length == 0) return null;
        return s.Length > MaxTextLength ? s[..MaxTextLength] : s;
    }

    /// <summary>A plain file name in the list's folder: no folders, no way out of it.</summary>
    [GeneratedRegex(@"^[A-Za-z0-9_\-]{1,64}\.(png|jpg|jpeg)$", RegexOptions.IgnoreCase)]
    private static partial Regex ImageName();
}
