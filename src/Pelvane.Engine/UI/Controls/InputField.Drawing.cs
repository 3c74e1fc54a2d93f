/*
 * Draws the field's text, placeholder, selection and caret, and scrolls the view to keep the caret
 * visible. An edit sets _scrollToCaret; LateUpdate or PopulateView, whichever runs first, clears
 * it and calls ScrollToCaret, so several edits cost one scroll. Scroll offsets are in canvas units
 * while line heights and drawing positions are in pixels, hence the conversions by m.scale.
 * PopulateView handles just the lines around the view and stops each at the right edge, which
 * limits the work for long texts.
 */
using System.Numerics;

namespace Pelvane.Engine.UI;

public sealed partial class InputField
{
    /// <summary>
    /// Multi-line text scrolls until its last line meets the bottom: 10 lines of 20 units in a
    /// 120-unit view give a maximum of 80. Single-line fields stay at 0 vertically, and _scrollX is
    /// limited only on the left.
    /// </summary>
    private void ClampScroll(in Metrics m)
    {
        RectTransform area = textArea ?? rectTransform;
        float viewH = area.rect.height, lineU = m.lineH / m.scale;
        float maxY = multiLine ? MathF.Max(0f, _lineStarts.Count * lineU - viewH) : 0f;
        _scrollY = Mathf.Clamp(_scrollY, 0f, maxY);
        if (_scrollX < 0f) _scrollX = 0f;
    }

    private void ScrollToCaret(in Metrics m)
    {
        RectTransform area = textArea ?? rectTransform;
        float viewW = area.rect.width, viewH = area.rect.height;
        float lineU = m.lineH / m.scale;
        if (multiLine)
        {
            float top = LineOf(_caret) * lineU;
            if (top < _scrollY) _scrollY = top;
            if (top + lineU > _scrollY + viewH) _scrollY = top + lineU - viewH;
        }
        float cx = CaretX(m) / m.scale;
        float margin = MathF.Min(viewW * 0.25f, 40f);
        // Overshoots by a margin so the view does not move with each character: in a 200-unit view
        // at scroll 0, a caret at 250 gives 250 - 200 + 40 = 90 and appears at 160.
        if (cx - _scrollX > viewW - 4f) _scrollX = cx - viewW + margin;
        if (cx < _scrollX) _scrollX = MathF.Max(0f, cx - margin);
        ClampScroll(m);
    }

    protected override void Update()
    {
        base.Update();
        if (focusOutline is not null && !focusOutline.IsDestroyed) focusOutline.color = isFocused ? focusedOutlineColor : outlineColor;
    }

    protected override void LateUpdate()
    {
        if (!_scrollToCaret) return;
        _scrollToCaret = false;
        ScrollToCaret(M());
    }

    internal void PopulateView(UiDrawList list, in UiDrawContext ctx, float alpha)
    {
        Metrics m = M();
        if (_scrollToCaret)
        {
            _scrollToCaret = false;
            ScrollToCaret(m);
        }
        float ox = MathF.Round(ctx.x - _scrollX * m.scale);
        float viewW = ctx.width;
        bool focusedNow = isFocused;
        if (_text.Length == 0)
        {
            float top0 = multiLine ? ctx.y : MathF.Round(ctx.y + (ctx.height - m.lineH) * 0.5f);
            if (placeholder.Length > 0)
            {
                Color pc = placeholderColor;
                pc.a *= alpha;
                DrawRun(list, m, placeholder, 0, placeholder.Length, MathF.Round(ctx.x), top0 + m.baseline, pc, ctx.x + viewW);
            }
            if (focusedNow) DrawCaret(list, m, MathF.Round(ctx.x), top0, alpha);
            return;
        }

        float lineTop0 = multiLine ? ctx.y - _scrollY * m.scale : MathF.Round(ctx.y + (ctx.height - m.lineH) * 0.5f);
        // At scroll 50, scale 2, line height 40 and view height 200, first is 100 / 40 rounded
        // down, 2, and last is 300 / 40 rounded up, 8.
        int first = multiLine ? Math.Max(0, (int)MathF.Floor(_scrollY * m.scale / m.lineH)) : 0;
        int last = multiLine ? Math.Min(_lineStarts.Count - 1, (int)MathF.Ceiling((_scrollY * m.scale + ctx.height) / m.lineH)) : 0;
        int ss = selectionStart, se = selectionEnd;
        Color tc = textColor;
        tc.a *= alpha;
        Color sc = selectionColor;
        sc.a *= alpha;
        float leftEdge = _scrollX * m.scale;
        for (int line = first; line <= last; line++)
        {
            float top = MathF.Round(lineTop0 + line * m.lineH);
            int s = LineStart(line), e = LineEnd(line);
            int from = WalkTo(m, line, leftEdge, out float fx);
            float x0 = ox + fx;
            // Selection.
            if (se > ss && ss <= e && se >= s)
            {
                int a = Math.Max(ss, s), b = Math.Min(se, e);
                // A selection that begins before the drawn part starts one view width further
                // left, and the clamp below trims it to the edge. Capping the end at 4096
                // characters bounds the measuring on long lines.
                float xa = a <= from ? x0 - (a < from ? ctx.width : 0f) : x0 + Measure(m, from, a);
                float xb = b <= from ? x0 : x0 + Measure(m, from, Math.Min(b, from + 4096));
                // Shows the selected new line as a stub 0.6 of a space wide, which also makes a
                // selected empty line visible.
                if (se > e && line + 1 < _lineStarts.Count) xb += m.face.AdvanceEm(' ') * m.em * 0.6f;
                xa = MathF.Max(xa, ctx.x - 2f);
                xb = MathF.Min(xb, ctx.x + viewW + 2f);
                if (xb > xa) list.Rect(xa, top, xb - xa, m.lineH, sc);
            }
            DrawText(list, m, from, e, x0, top + m.baseline, tc, ctx.x + viewW);
        }
        // Visible for 0.58 s of each 1.06 s; Activity resets the start, so the caret shows right
        // after an edit.
        if (focusedNow && (Time.unscaledTime - _blinkStart) % 1.06f < 0.58f)
        {
            int cl = LineOf(_caret);
            if (cl >= first && cl <= last || !multiLine)
            {
                float top = MathF.Round(lineTop0 + cl * m.lineH);
                DrawCaret(list, m, ox + CaretX(m), top, alpha);
            }
        }
    }

    private void DrawCaret(UiDrawList list, in Metrics m, float x, float top, float alpha)
    {
        Color cc = caretColor;
        cc.a *= alpha;
        float w = MathF.Max(1f, MathF.Round(caretWidth * m.scale));
        float inset = MathF.Round(m.lineH * 0.12f);
        list.Rect(MathF.Round(x), top + inset, w, m.lineH - inset * 2f, cc);
    }

    private void DrawText(UiDrawList list, in Metrics m, int from, int to, float x, float baseline, Color c, float right)
    {
        for (int i = from; i < to && x <= right; i++)
        {
            char ch = _text[i];
            float a = Adv(m, i);
            int cp = Shown(ch);
            // A surrogate pair is drawn as one glyph at its high half; the low half is skipped
            // without advancing x.
            if (char.IsHighSurrogate(ch) && i + 1 < to && char.IsLowSurrogate(_text[i + 1]) && contentType != InputContentType.Password)
                cp = char.ConvertToUtf32(ch, _text[i + 1]);
            else if (char.IsLowSurrogate(ch)) continue;
            // Only the drawing position is rounded; x keeps its fraction, so advances of 7.4 land
            // at 0, 7 and 15 without a growing error.
            if (cp > ' ' && cp != 0x3000) list.Glyph(m.face, cp, m.raster, MathF.Round(x), baseline, 1f, false, c);
            x += a;
        }
    }

    /// <summary>
    /// Reads the given string directly, not through Shown, so a password field's placeholder stays
    /// readable.
    /// </summary>
    private void DrawRun(UiDrawList list, in Metrics m, string s, int from, int to, float x, float baseline, Color c, float right)
    {
        for (int i = from; i < to && x <= right; i++)
        {
            char ch = s[i];
            if (ch > ' ') list.Glyph(m.face, ch, m.raster, MathF.Round(x), baseline, 1f, false, c);
            x += m.face.AdvanceEm(ch) * m.em;
        }
    }
}
