/*
 * Converts between character indices and pixel positions for the caret, the pointer and drawing.
 * M() takes a snapshot of font and scale, Adv gives the width of one character, and the other
 * methods add up those widths along a line. Results are cached under _version and the scale, so a
 * cached value counts only while both match.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

// Measuring the visible text: advances, the caret's x, and which character sits under a point.
public sealed partial class InputField
{
    /// <summary>
    /// Sizes are in screen pixels: em turns the font's em-based advances into pixels, and scale is
    /// pixels per canvas unit.
    /// </summary>
    private readonly struct Metrics
    {
        public readonly FontFace face;
        public readonly int raster;
        public readonly float em, lineH, baseline, scale;

        public Metrics(FontFace face, int raster, float em, float lineH, float baseline, float scale)
        {
            this.face = face;
            this.raster = raster;
            this.em = em;
            this.lineH = lineH;
            this.baseline = baseline;
            this.scale = scale;
        }
    }

    private Metrics M()
    {
        RectTransform area = textArea ?? rectTransform;
        float scale = area.pixelScale.Y > 0f ? area.pixelScale.Y : 1f;
        FontFace face = font.regular;
        int raster = face.RasterSize(fontSize * scale);
        float em = face.EmForRaster(raster);
        float lineH = MathF.Round(face.LineHeightEm * em * (lineSpacing <= 0f ? 1f : lineSpacing));
        // Half of the extra line spacing goes above the text: a natural height of 25 spaced to 35
        // lowers the baseline by 5.
        float baseline = MathF.Round(face.BaselineEm * em + (lineH - face.LineHeightEm * em) * 0.5f);
        // lineH is at least 1 because other methods divide by it.
        return new Metrics(face, raster, em, MathF.Max(1f, lineH), baseline, scale);
    }

    private char Shown(char c) => contentType == InputContentType.Password ? '•' : c;

    private float Adv(in Metrics m, char c)
    {
        if (c == '\t') return m.face.AdvanceEm(' ') * m.em * 4f;
        // The first half of a surrogate pair carries the whole width, so the second adds nothing.
        if (char.IsLowSurrogate(c)) return 0f;
        return m.face.AdvanceEm(Shown(c)) * m.em;
    }

    private float Adv(in Metrics m, int i)
    {
        char c = _text[i];
        if (char.IsHighSurrogate(c) && i + 1 < _text.Length && char.IsLowSurrogate(_text[i + 1]) && contentType != InputContentType.Password)
            return m.face.AdvanceEm(char.ConvertToUtf32(c, _text[i + 1])) * m.em;
        return Adv(m, c);
    }

    private float Measure(in Metrics m, int start, int end)
    {
        float x = 0f;
        for (int i = start; i < end; i++) x += Adv(m, i);
        return x;
    }

    private float CaretX(in Metrics m)
    {
        var c = _caretXCache;
        // Saves measuring from the line start again while the text version, caret and scale are
        // unchanged.
        if (c.version == _version && c.caret == _caret && c.scale == m.scale) return c.x;
        float x = Measure(m, LineStart(LineOf(_caret)), _caret);
        _caretXCache = (_version, _caret, m.scale, x);
        return x;
    }

    /// <summary>The character index in a line nearest to x pixels from its start.</summary>
    private int IndexAtX(in Metrics m, int line, float x)
    {
        int s = LineStart(line), e = LineEnd(line);
        float cur = 0f;
        int i = s;
        // On lines over 512 characters the walk may resume where WalkTo last stopped, provided
        // that point is not right of x.
        if (e - s > 512 && _walkCache.TryGetValue(s, out var wc) && wc.version == _version && wc.scale == m.scale && wc.x <= x)
        {
            i = wc.idx;
            cur = wc.x;
        }
        for (; i < e; i++)
        {
            float a = Adv(m, i);
            // The middle of a character decides: with widths of 10, x = 14 gives index 1 and x =
            // 16 gives index 2.
            if (cur + a * 0.5f > x) return i;
            cur += a;
        }
        return e;
    }

    /// <summary>The first index of a line at or left of x pixels, and its x (for drawing from the left edge).</summary>
    private int WalkTo(in Metrics m, int line, float x, out float at)
    {
        int s = LineStart(line), e = LineEnd(line);
        float cur = 0f;
        int i = s;
        bool cache = e - s > 512;
        if (cache && _walkCache.TryGetValue(s, out var wc) && wc.version == _version && wc.scale == m.scale && wc.x <= x)
        {
            i = wc.idx;
            cur = wc.x;
        }
        for (; i < e; i++)
        {
            float a = Adv(m, i);
            // Stops before the character that would cross x: with widths of 10, x = 25 gives index
            // 2 and at = 20.
            if (cur + a > x) break;
            cur += a;
        }
        // Keyed by the line's start index; a later walk to the same x or further right continues
        // from here, one further left starts over.
        if (cache) _walkCache[s] = (_version, m.scale, x, i, cur);
        at = cur;
        return i;
    }

    private int IndexAtScreen(Vector2 screen)
    {
        Metrics m = M();
        RectTransform area = textArea ?? rectTransform;
        Rect r = area.screenRect;
        float localX = screen.X - r.x + _scrollX * m.scale;
        float fromTop = r.yMax - screen.Y;
        int line;
        if (!multiLine) line = 0;
        else line = Math.Clamp((int)MathF.Floor((fromTop + _scrollY * m.scale) / m.lineH), 0, _lineStarts.Count - 1);
        return IndexAtX(m, line, localX);
    }
}
