/*
 * Turns a string into positioned glyphs, lines and resolved styles for a text box. Run works in a
 * fixed order: RichText.Parse gives characters and spans, Resolve picks a face and scale for each
 * style, advances are measured, BreakLines cuts the text into ranges, and the lines are then
 * measured, truncated and aligned while glyphs are placed. The steps hand results on through the
 * private buffers, so each relies on those before it. The next Run overwrites these buffers, so
 * one instance cannot serve two runs at once.
 */
using System.Text;

namespace Pelvane.Engine.UI;

/// <summary>
/// Lays out styled text in pixels: line breaks at spaces and between CJK characters (with the common
/// no-break-before and no-break-after punctuation), explicit new lines, alignment, line spacing and vertical
/// truncation. Glyph positions are on whole pixels so the text stays crisp. Buffers are reused between runs.
/// </summary>
public sealed class TextLayout
{
    /// <summary>One drawn glyph: pen position on the baseline, relative to the top left of the text box (y down).</summary>
    public struct Glyph
    {
        public int codepoint;
        /// <summary>
        /// Index into styles, where 0 is the text's base style.
        /// </summary>
        public int style;
        public float x, y;
    }

    /// <summary>A resolved style: face, raster size, scale and colour source of one span.</summary>
    public struct Style
    {
        public FontFace face;
        public int raster;
        public float em;
        public float scale;
        public bool fakeBold;
        public bool italic;
        public bool hasColor;
        public Color color;
    }

    /// <summary>
    /// The range start to end is half open and indexes displayedText, while firstGlyph and
    /// glyphCount select the line's part of glyphs. The baseline is measured down from top; x and
    /// top are relative to the box once Run has finished.
    /// </summary>
    public struct Line
    {
        public int start, end;          // characters of the displayed text
        public int firstGlyph, glyphCount;
        public float x, top, height, baseline, width;
    }

    private readonly StringBuilder _display = new();
    private readonly List<TextSpan> _spans = new();
    /// <summary>
    /// Advance and style index of each displayed character. Both arrays may be longer than the
    /// text, and entries past its end are left from earlier runs.
    /// </summary>
    private float[] _adv = new float[64];
    private int[] _styleOf = new int[64];
    private readonly List<Style> _styles = new();
    private readonly List<Line> _lines = new();
    private readonly List<Glyph> _glyphs = new();
    private readonly List<(int start, int end)> _breaks = new();

    /// <summary>
    /// These are views of the reused lists, so a caller that needs results after the next Run must
    /// copy them.
    /// </summary>
    public IReadOnlyList<Glyph> glyphs => _glyphs;
    public IReadOnlyList<Line> lines => _lines;
    public IReadOnlyList<Style> styles => _styles;

    /// <summary>The displayed characters (tags removed).</summary>
    public string displayedText { get; private set; } = "";

    /// <summary>Width of the widest line without wrapping, in pixels.</summary>
    public float preferredWidth { get; private set; }

    /// <summary>Height of all lines at the given wrap width, in pixels.</summary>
    public float preferredHeight { get; private set; }

    /// <summary>Height of the lines kept (after truncation), in pixels.</summary>
    public float height { get; private set; }

    /// <summary>Settings of one layout run; sizes in pixels.</summary>
    public struct Settings
    {
        public Font font;
        public float fontSize;          // em in pixels
        public bool bold;
        public bool italic;
        public bool rich;
        public float lineSpacing;
        public TextAnchor alignment;
        public bool wrap;
        public bool truncate;
        public float width, height;
        /// <summary>Multiplies span sizes (reference units to pixels).</summary>
        public float spanScale;
    }

    public void Run(string text, in Settings s)
    {
        RichText.Parse(text ?? "", s.rich, _display, _spans);
        string shown = _display.ToString();
        displayedText = shown;
        int n = shown.Length;
        // Growing may drop the old contents because all entries below n are written again in this
        // run.
        if (_adv.Length < n + 1)
        {
            int cap = Math.Max(n + 1, _adv.Length * 2);
            _adv = new float[cap];
            _styleOf = new int[cap];
        }
        _styles.Clear();
        _lines.Clear();
        _glyphs.Clear();
        _breaks.Clear();

        Style baseStyle = Resolve(s, default);
        // Must be added first: index 0 stands for the base style, both for default spans and for
        // an empty last line.
        _styles.Add(baseStyle);
        foreach (TextSpan span in _spans)
        {
            int si = 0;
            if (!span.style.Equals(default(TextSpanStyle)))
            {
                _styles.Add(Resolve(s, span.style));
                si = _styles.Count - 1;
            }
            // Spans from Parse have no gaps, so together they set every entry below n.
            for (int k = span.start; k < span.start + span.length; k++) _styleOf[k] = si;
        }

        // Advances (the low half of a surrogate pair carries the whole advance, the high half none).
        for (int k = 0; k < n; k++)
        {
            char c = shown[k];
            Style st = _styles[_styleOf[k]];
            if (char.IsHighSurrogate(c) && k + 1 < n && char.IsLowSurrogate(shown[k + 1]))
            {
                // The whole advance is stored at the high half's index and 0 at the low half's.
                // The low half also takes the high half's style, in case a tag stood between the
                // two.
                _adv[k] = st.face.AdvanceEm(char.ConvertToUtf32(c, shown[k + 1])) * st.em * st.scale;
                _adv[k + 1] = 0f;
                _styleOf[k + 1] = _styleOf[k];
                k++;
                continue;
            }
            // A tab is as wide as four spaces wherever it stands; there are no tab stops.
            _adv[k] = c switch
            {
                '\n' or '\r' => 0f,
                '\t' => st.face.AdvanceEm(' ') * st.em * st.scale * 4f,
                _ => st.face.AdvanceEm(c) * st.em * st.scale,
            };
        }

        // Preferred width: the widest hard line.
        float widest = 0f, run = 0f;
        for (int k = 0; k < n; k++)
        {
            if (shown[k] == '\n') { widest = MathF.Max(widest, run); run = 0f; continue; }
            run += _adv[k];
        }
        // Rounded up so that a box of this width does not wrap the text. Trailing spaces count
        // here, unlike in Line.width.
        preferredWidth = MathF.Ceiling(MathF.Max(widest, run));

        BreakLines(shown, s.wrap ? MathF.Max(1f, s.width) : float.PositiveInfinity);

        // Vertical metrics per line.
        float y = 0f;
        float spacing = s.lineSpacing <= 0f ? 1f : s.lineSpacing;
        for (int li = 0; li < _breaks.Count; li++)
        {
            var (start, end) = _breaks[li];
            float lh = 0f, bl = 0f;
            for (int k = start; k < end; k++)
            {
                Style st = _styles[_styleOf[k]];
                float e = st.em * st.scale;
                lh = MathF.Max(lh, st.face.LineHeightEm * e);
                bl = MathF.Max(bl, st.face.BaselineEm * e);
            }
            // An empty line has nothing to measure, so it takes the style of the new line
            // character at its start, or the base style at the end of the text.
            if (lh == 0f)
            {
                Style st = _styles[start < n ? _styleOf[start] : 0];
                lh = st.face.LineHeightEm * st.em * st.scale;
                bl = st.face.BaselineEm * st.em * st.scale;
            }
            float w = 0f;
            // Trailing spaces stay in the line's range but not in its width, so they do not shift
            // centred or right-aligned text.
            int last = end;
            while (last > start && (shown[last - 1] == ' ' || shown[last - 1] == '\r')) last--;
            for (int k = start; k < last; k++) w += _adv[k];
            // Extra spacing goes above each line but the first: a height of 20 and a spacing of
            // 1.5 give tops of 0, 30 and 60.
            float advance = li == 0 ? 0f : lh * spacing - lh;
            y += advance;
            _lines.Add(new Line { start = start, end = end, top = y, height = lh, baseline = bl, width = w });
            y += lh;
        }
        preferredHeight = MathF.Ceiling(y);

        // Truncation: keep lines whose bottom is inside the box (the first line always).
        int keep = _lines.Count;
        if (s.truncate)
        {
            // Starts at 1 so the first line stays even when it is too tall. With tops 0, 30, 60
            // and height 20, a box of 50 keeps two lines, as the third ends at 80.
            for (int li = 1; li < _lines.Count; li++)
            {
                Line l = _lines[li];
                if (l.top + l.height > s.height + 0.5f) { keep = li; break; }
            }
            if (keep < _lines.Count) _lines.RemoveRange(keep, _lines.Count - keep);
        }
        height = _lines.Count == 0 ? 0f : _lines[^1].top + _lines[^1].height;

        // Relies on TextAnchor counting row by row with three columns: 5 gives column 2 and row 1,
        // which is right and middle.
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        // Uses the height after truncation. Text taller than the box gets a negative offset in the
        // middle and bottom rows and so starts above it.
        float oy = row switch { 0 => 0f, 1 => (s.height - height) * 0.5f, _ => s.height - height };
        oy = MathF.Round(oy);
        for (int li = 0; li < _lines.Count; li++)
        {
            Line l = _lines[li];
            float ox = col switch { 0 => 0f, 1 => (s.width - l.width) * 0.5f, _ => s.width - l.width };
            ox = MathF.Round(ox);
            l.x = ox;
            l.top += oy;
            float baseY = MathF.Round(l.top + l.baseline);
            l.firstGlyph = _glyphs.Count;
            // The pen keeps its fraction and only glyph positions are rounded, so errors do not
            // add up: advances of 10.4 put glyphs at 0, 10 and 21.
            float x = ox;
            for (int k = l.start; k < l.end; k++)
            {
                char c = shown[k];
                int cp = c;
                if (char.IsHighSurrogate(c) && k + 1 < l.end && char.IsLowSurrogate(shown[k + 1])) cp = char.ConvertToUtf32(c, shown[k + 1]);
                else if (char.IsLowSurrogate(c)) continue;
                // Characters left out here draw nothing, but the pen still moves by their advance.
                if (cp > ' ' && cp != 0x3000 && cp != 0x200B)
                    _glyphs.Add(new Glyph { codepoint = cp, style = _styleOf[k], x = MathF.Round(x), y = baseY });
                x += _adv[k];
            }
            l.glyphCount = _glyphs.Count - l.firstGlyph;
            // Line is a struct, so the changed copy has to be stored back.
            _lines[li] = l;
        }
    }

    private Style Resolve(in Settings s, TextSpanStyle span)
    {
        bool bold = s.bold || span.bold;
        float size = span.size > 0f ? span.size * (s.spanScale <= 0f ? 1f : s.spanScale) : s.fontSize;
        FontFace face = s.font.Face(bold);
        int raster = face.RasterSize(size);
        float em = face.EmForRaster(raster);
        // Glyphs are stretched only when the largest raster is still too small: an em of 100 for a
        // size of 150 gives 1.5.
        float scale = raster == FontFace.MaxRasterSize && size > em ? size / em : 1f;
        return new Style
        {
            face = face, raster = raster, em = em, scale = scale, fakeBold = s.font.FakeBold(bold),
            italic = s.italic || span.italic, hasColor = span.hasColor, color = span.color,
        };
    }

    /// <summary>
    /// Fills _breaks from _adv, which must be measured first. With advances of 10 and a width of
    /// 50, "aaa bbb" overflows at index 5, goes back to the break at 4 and gives (0, 4) and (4, 7).
    /// </summary>
    private void BreakLines(string t, float maxWidth)
    {
        int n = t.Length;
        int lineStart = 0;
        int lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            char c = t[i];
            if (c == '\n')
            {
                _breaks.Add((lineStart, i));
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            if (i > lineStart && CanBreakBefore(t, i)) lastBreak = i;
            float a = _adv[i];
            // Needing i > lineStart leaves at least one character on a wrapped line, however
            // narrow the box. A space may hang over the edge, and a surrogate pair is not split.
            if (x + a > maxWidth + 0.01f && i > lineStart && c != ' ' && !char.IsLowSurrogate(c))
            {
                int at = lastBreak > lineStart ? lastBreak : i;
                _breaks.Add((lineStart, at));
                lineStart = at;
                // Spaces at a break vanish.
                while (lineStart < i && t[lineStart] == ' ') lineStart++;
                // The characters between the new start and i were counted on the old line, so they
                // are added up again for the new one.
                x = 0f;
                for (int k = lineStart; k < i; k++) x += _adv[k];
                lastBreak = -1;
            }
            x += a;
        }
        // Also reached for an empty text or after a final new line, so there is at least one line.
        _breaks.Add((lineStart, n));
    }

    /// <summary>
    /// Straight quotes are in both lists because they can open or close. The lists count only
    /// beside a wide character with no space before the break.
    /// </summary>
    private const string NoStart = "、。，．・：；？！ー゛゜ヽヾゝゞ々)]}）］｝〕〉》」』】〙〗〟'\"»ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…‥,.:;!?%";
    private const string NoEnd = "([{（［｛〔〈《「『【〘〖〝'\"«";

    /// <summary>
    /// Reads t[i - 1], so i must be at least 1. The space rule comes first, so a break after a
    /// space is allowed even before closing punctuation.
    /// </summary>
    private static bool CanBreakBefore(string t, int i)
    {
        char c = t[i], p = t[i - 1];
        if (p == ' ' && c != ' ') return true;
        if (char.IsLowSurrogate(c)) return false;
        bool wide = FontFace.IsWide(c) || FontFace.IsWide(p);
        if (!wide) return false;
        if (NoStart.Contains(c) || NoEnd.Contains(p)) return false;
        return c != ' ';
    }
}
