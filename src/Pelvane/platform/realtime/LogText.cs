namespace Pelvane.Platform.Realtime;

/// <summary>Other players' texts (names, call names) as they go into a log line: one line, cut short.</summary>
internal static class LogText
{
    public static string Safe(string? text, int max = 40)
    {
        string t = text ?? "";
        if (t.Length > max) t = t[..max] + "…";
        return string.Create(t.Length, t, static (span, source) =>
        {
            for (int i = 0; i < source.Length; i++) span[i] = char.IsControl(source[i]) ? ' ' : source[i];
        });
    }
}
