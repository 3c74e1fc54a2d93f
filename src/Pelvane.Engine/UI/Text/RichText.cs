/*
 * Turns tagged text into plain characters and a list of styled spans in one pass from left to
 * right. Parse asks TryTag whether a '<' starts a well-formed tag, then lets Apply change a copy
 * of the current style, or takes back the style saved on a stack when the tag closes. Flush ends a
 * span when the style changes, so the spans follow one another without gaps and cover the whole
 * displayed text. Only the colour table is shared between calls.
 */
using System.Globalization;
using System.Text;

namespace Pelvane.Engine.UI;

/// <summary>
/// The rich-text reader: turns "&lt;color=#FF8800&gt;Hot&lt;/color&gt; &lt;b&gt;lap&lt;/b&gt;" into the displayed
/// characters and styled spans. Tags: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; (the usual
/// colour names), &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, each closed by its &lt;/name&gt;; values may be quoted.
/// Anything that is not a well-formed known tag, and a closing tag that does not close the innermost open one,
/// is shown as it is; tags left open run to the end. With rich text off, everything is shown literally.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Keys ignore case. Apply and TryGetNamedColor both look here, so a name added to the table
    /// also works in tags at once.
    /// </summary>
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF), ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6), ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    /// <summary>
    /// Each cast keeps the low 8 bits: 0xFFA500 gives 0xFF, then 0xFFA5 cut to 0xA5, then 0x00.
    /// </summary>
    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Looks up a colour name (as in &lt;color=orange&gt;).</summary>
    public static bool TryGetNamedColor(string name, out Color c) => Names.TryGetValue(name, out c);

    private struct Open
    {
        public string tag;
        /// <summary>
        /// The whole style from before the tag, so closing restores it without working out what the
        /// outer tags had set.
        /// </summary>
        public TextSpanStyle before;
    }

    /// <summary>Parses <paramref name="source"/> into displayed characters and spans (cleared first).</summary>
    public static void Parse(string source, bool rich, StringBuilder display, List<TextSpan> spans)
    {
        display.Clear();
        spans.Clear();
        // With no tags to read, the text becomes one span of the default style; an empty text
        // gives no span.
        if (!rich || source.IndexOf('<') < 0)
        {
            display.Append(source);
            if (source.Length > 0) spans.Add(new TextSpan(0, source.Length, default));
            return;
        }
        var stack = new List<Open>(4);
        TextSpanStyle style = default;
        int spanStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<' && TryTag(source, i, out int end, out string name, out string? value, out bool closing))
            {
                // A copy, since a refused tag must leave the current style as it was.
                TextSpanStyle next = style;
                bool ok;
                if (closing)
                {
                    // With b and then i open, a closing b does not match i, so it is shown as text
                    // and both stay open. Spelling counts too: colour does not close color.
                    ok = stack.Count > 0 && stack[^1].tag == name && value is null;
                    if (ok)
                    {
                        next = stack[^1].before;
                        stack.RemoveAt(stack.Count - 1);
                    }
                }
                else
                {
                    ok = Apply(ref next, name, value);
                    if (ok) stack.Add(new Open { tag = name, before = style });
                }
                if (ok)
                {
                    // A tag that changes nothing, such as b inside b, starts no new span. The
                    // flush comes before the switch because the characters so far belong to the
                    // old style.
                    if (!next.Equals(style))
                    {
                        Flush(display, spans, ref spanStart, style);
                        style = next;
                    }
                    i = end;
                    continue;
                }
            }
            // A refused tag puts out only its '<', and the scan goes on at the next character, so
            // a valid tag may still start inside the refused text.
            display.Append(c);
            i++;
        }
        Flush(display, spans, ref spanStart, style);
    }

    /// <summary>The displayed text alone, tags removed (as <see cref="Parse"/> would show it).</summary>
    public static string StripTags(string source)
    {
        var sb = new StringBuilder(source.Length);
        Parse(source, true, sb, new List<TextSpan>());
        return sb.ToString();
    }

    /// <summary>
    /// Ends the run that began at start. An empty run adds nothing, and a run that touches a span
    /// of equal style extends it: "a", an empty pair of b tags and "c" give one span (0, 2), not
    /// (0, 1) and (1, 1).
    /// </summary>
    private static void Flush(StringBuilder display, List<TextSpan> spans, ref int start, TextSpanStyle style)
    {
        int len = display.Length - start;
        if (len <= 0) return;
        if (spans.Count > 0 && spans[^1].style.Equals(style) && spans[^1].start + spans[^1].length == start)
            spans[^1] = new TextSpan(spans[^1].start, spans[^1].length + len, style);
        else
            spans.Add(new TextSpan(start, len, style));
        start = display.Length;
    }

    private static bool TryTag(string s, int at, out int end, out string name, out string? value, out bool closing)
    {
        end = at;
        name = "";
        value = null;
        closing = false;
        int close = s.IndexOf('>', at + 1);
        // At most 63 characters may stand between the brackets; otherwise the '<' is plain text.
        if (close < 0 || close - at > 64) return false;
        int p = at + 1;
        if (p < close && s[p] == '/') { closing = true; p++; }
        int nameStart = p;
        while (p < close && char.IsAsciiLetter(s[p])) p++;
        if (p == nameStart) return false;
        // Lower case lets B be closed by b and lets Apply compare exact names.
        name = s.Substring(nameStart, p - nameStart).ToLowerInvariant();
        if (p < close)
        {
            // Only '=' may follow the name, so even a blank before the '>' makes the tag plain
            // text.
            if (s[p] != '=' || closing) return false;
            string v = s.Substring(p + 1, close - p - 1).Trim();
            // One matching pair of quotes is taken off. An empty value is refused next, which is
            // why Apply can read value[0].
            if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
            if (v.Length == 0) return false;
            value = v;
        }
        end = close + 1;
        return true;
    }

    private static bool Apply(ref TextSpanStyle style, string name, string? value)
    {
        switch (name)
        {
            case "b":
                if (value is not null) return false;
                style.bold = true;
                return true;
            case "i":
                if (value is not null) return false;
                style.italic = true;
                return true;
            case "color":
            case "colour":
                if (value is null) return false;
                if (value[0] == '#')
                {
                    if (!Color.TryParseHtml(value, out Color c)) return false;
                    style.color = c;
                }
                else if (Names.TryGetValue(value, out Color n)) style.color = n;
                else return false;
                style.hasColor = true;
                return true;
            case "size":
                if (value is null) return false;
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size)) return false;
                // Written as a negation so that NaN, which fails every comparison, is refused too;
                // sizes above 0 and up to 1000 pass.
                if (!(size > 0f) || size > 1000f) return false;
                style.size = size;
                return true;
            default:
                return false;
        }
    }
}
