namespace Pelvane.Multiplayer;

/// <summary>
/// The last three chat lines of the room as the panel shows them: a new line pushes the oldest out and is stamped
/// with this client's clock, "   (h:m:s) " without leading zeros.
/// </summary>
public sealed class ChatLines
{
    public const int Count = 3;

    private readonly string[] _lines = { "", "", "" };

    public IReadOnlyList<string> Lines => _lines;

    public string Add(string line, DateTime now)
    {
        for (int i = 0; i + 1 < Count; i++) _lines[i] = _lines[i + 1];
        _lines[Count - 1] = line + Stamp(now);
        return Text;
    }

    /// <summary>The three lines, oldest first, one a line.</summary>
    public string Text => string.Join("\n", _lines);

    public static string Stamp(DateTime now) => $"   ({now.Hour}:{now.Minute}:{now.Second}) ";
}
