namespace Pelvane.Multiplayer;

/// <summary>
/// Text from players (names, chat) put into texts that read colour tags: the angle brackets become their
/// look-alike single guillemets (which the bundled fonts have), so nothing a player types can open a tag, and
/// the text still reads the same.
/// </summary>
public static class PlainText
{
    public static string Escape(string? text) => (text ?? "").Replace('<', '‹').Replace('>', '›');

    /// <summary>At most <paramref name="max"/> characters, the cut marked with "…"; line breaks become spaces.</summary>
    public static string Clip(string? text, int max)
    {
        string t = (text ?? "").Replace('\r', ' ').Replace('\n', ' ').Replace('\t', ' ');
        if (t.Length <= max) return t;
        int cut = max - 1;
        if (cut > 0 && char.IsHighSurrogate(t[cut - 1])) cut--;
        return t[..cut] + "…";
    }
}
