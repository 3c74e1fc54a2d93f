namespace Pelvane.Menus;

/// <summary>
/// The title's info line ("/pelvane/info.txt"): number, text and an optional address, joined by "&amp;". A body
/// without any "&amp;" has a number and no text.
/// </summary>
public readonly record struct InfoLine(string Number, string? Text, string? Link)
{
    public static InfoLine Parse(string body)
    {
        string[] parts = body.Split('&');
        return new InfoLine(parts[0], parts.Length > 1 ? parts[1] : null, parts.Length > 2 ? parts[2] : null);
    }
}
