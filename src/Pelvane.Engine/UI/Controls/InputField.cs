using System.Numerics;
using System.Text;

namespace Pelvane.Engine.UI;

/// <summary>
/// A text field, single- or multi-line: typing, a caret, selection by mouse (drag, double click for a word,
/// triple for a line) and by shift with the arrows, Home/End (with Ctrl: the whole text), PageUp/PageDown,
/// Ctrl+A/C/X/V with the system clipboard, key repeat, scrolling, a <see cref="characterLimit"/> and a monospaced
/// option, and undo/redo (Ctrl+Z, Ctrl+Y). While it has focus the game keys are off (typing W does not drive the car). Multi-line text does not
/// wrap: long lines scroll sideways, like an editor. Only the visible lines are measured and drawn, so a text of
/// hundreds of lines or a pasted megabyte stays smooth.
/// </summary>
public sealed class InputField : Selectable, IBeginDragHandler, IDragHandler, IScrollHandler
{
    private string _text = "";
    private readonly List<int> _lineStarts = new() { 0 };
    private int _caret, _anchor;
    private int _version;
    private float _scrollX, _scrollY;       // canvas units
    private float _preferredX = -1f;        // pixels, for up/down
    private float _blinkStart;
    private bool _wasFocused;
    private (int version, int caret, float scale, float x) _caretXCache = (-1, -1, 0f, 0f);
    private readonly Dictionary<int, (int version, float scale, float key, int idx, float x)> _walkCache = new();
    private readonly StringBuilder _sb = new();
    private readonly List<(string text, int caret, int anchor)> _undo = new();
    private readonly List<(string text, int caret, int anchor)> _redo = new();
    private EditKind _lastEdit;
    private int _lastEditCaret = -1;

    private enum EditKind { None, Typing, Deleting, Other }

    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Called when the field loses focus (or Enter is pressed in a single-line field).</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>Called when Enter is pressed in a single-line field (or Ctrl+Enter in a multi-line one).</summary>
    public UiEvent<string> onSubmit { get; } = new();

    public RectTransform? textArea { get; set; }
    public InputFieldView? view { get; set; }

    public bool multiLine { get; set; }
    public bool readOnly { get; set; }
    public InputContentType contentType { get; set; } = InputContentType.Standard;

    /// <summary>Most characters the text may have (0: no limit).</summary>
    public int characterLimit { get; set; }

    public string placeholder { get; set; } = "";

    private Font? _font;
    public Font font { get => _font ?? (monospace ? Font.Monospace : Font.Default); set => _font = value; }

    /// <summary>Use the monospaced font (when no font is set).</summary>
    public bool monospace { get; set; }

    public float fontSize { get; set; } = 22f;
    public float lineSpacing { get; set; } = 1f;
    public Color textColor { get; set; } = UiStyle.text;
    public Color placeholderColor { get; set; } = UiStyle.placeholder;
    public Color selectionColor { get; set; } = UiStyle.selection;
    public Color caretColor { get; set; } = UiStyle.caret;
    public float caretWidth { get; set; } = 2f;

    /// <summary>A border that takes <see cref="focusedOutlineColor"/> while the field has focus.</summary>
    public Graphic? focusOutline { get; set; }
    public Color outlineColor { get; set; } = UiStyle.fieldBorder;
    public Color focusedOutlineColor { get; set; } = UiStyle.accentAlt;

    /// <summary>The text. Setting it from code does not call onValueChanged (use <see cref="SetTextAndNotify"/>).</summary>
    public string text
    {
        get => _text;
        set => SetText(Sanitize(value ?? "", false), false);
    }

    public void SetTextWithoutNotify(string value) => SetText(Sanitize(value ?? "", false), false);

    public void SetTextAndNotify(string value) => SetText(Sanitize(value ?? "", false), true);

    public int lineCount => _lineStarts.Count;

    /// <summary>The caret as a character index.</summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); Activity(); }
    }

    public int selectionAnchorPosition => _anchor;
    public int selectionStart => Math.Min(_caret, _anchor);
    public int selectionEnd => Math.Max(_caret, _anchor);
    public string selectedText => _text.Substring(selectionStart, selectionEnd - selectionStart);

    /// <summary>Selects [start, end) with the caret at <paramref name="end"/>.</summary>
    public void Select(int start, int end)
    {
        _anchor = Math.Clamp(start, 0, _text.Length);
        _caret = Math.Clamp(end, 0, _text.Length);
        Activity();
    }

    public void SelectAll() => Select(0, _text.Length);

    /// <summary>Scroll offsets in canvas units (x right, y down from the first line).</summary>
    public Vector2 scrollPosition => new(_scrollX, _scrollY);

    /// <summary>Focuses the field (as clicking it would).</summary>
    public void ActivateInputField() => UiSystem.SetFocus(this);

    public void DeactivateInputField()
    {
        if (isFocused) UiSystem.SetFocus(null);
    }

    internal override bool WantsKeyboardFocus => true;

    internal override void OnSubmit() => ActivateInputField();
    internal override bool TakesTab => multiLine;

    protected override void Awake()
    {
        base.Awake();
        EnsureView();
    }

    private void EnsureView()
    {
        if (textArea is not null && view is not null) return;
        var go = new GameObject("Text Area", transform);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.SetOffsets(new Vector2(12f, 6f), new Vector2(-12f, -6f));
        go.AddComponent<RectMask2D>();
        InputFieldView v = go.AddComponent<InputFieldView>();
        v.field = this;
        textArea = rt;
        view = v;
    }

    // ---- text ------------------------------------------------------------------------------------

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _undo.Clear();
        _redo.Clear();
        _lastEdit = EditKind.None;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        TextChanged();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void TextChanged()
    {
        _version++;
        _walkCache.Clear();
        _lineStarts.Clear();
        _lineStarts.Add(0);
        string t = _text;
        int i = 0;
        while (true)
        {
            int n = t.IndexOf('\n', i);
            if (n < 0) break;
            _lineStarts.Add(n + 1);
            i = n + 1;
        }
    }

    /// <summary>Normalises new lines and drops what the field does not accept.</summary>
    private string Sanitize(string s, bool typed)
    {
        if (s.Length == 0) return s;
        if (s.Contains('\r')) s = s.Replace("\r\n", "\n").Replace('\r', '\n');
        if (!multiLine && s.Contains('\n')) s = s.Replace('\n', ' ');
        bool clean = true;
        foreach (char c in s)
            if (!Accepts(c, typed)) { clean = false; break; }
        if (clean) return s;
        _sb.Clear();
        foreach (char c in s) if (Accepts(c, typed)) _sb.Append(c);
        return _sb.ToString();
    }

    private bool Accepts(char c, bool typed)
    {
        if (c == '\n') return multiLine;
        if (c == '\t') return multiLine || !typed;
        if (c < 0x20 || c == 0x7F) return false;
        return contentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-',
            InputContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '-' || c == '.' || c == ',',
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            _ => true,
        };
    }

    /// <summary>Replaces the selection with <paramref name="s"/> (cut to the character limit).</summary>
    public void Insert(string s) => Insert(s, EditKind.Other);

    private void Insert(string s, EditKind kind)
    {
        if (readOnly) return;
        s = Sanitize(s ?? "", true);
        int a = selectionStart, b = selectionEnd;
        if (characterLimit > 0)
        {
            int room = characterLimit - (_text.Length - (b - a));
            if (room <= 0) s = "";
            else if (s.Length > room)
            {
                int cut = room;
                if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
                s = s[..cut];
            }
        }
        if (s.Length == 0 && a == b) return;
        Remember(kind == EditKind.Typing && a == b && s.Length == 1 && s[0] != ' ' && s[0] != '\n' ? EditKind.Typing : EditKind.Other);
        _text = string.Concat(_text.AsSpan(0, a), s, _text.AsSpan(b));
        _caret = _anchor = a + s.Length;
        _lastEditCaret = _caret;
        TextChanged();
        _preferredX = -1f;
        Activity();
        onValueChanged.Invoke(_text);
    }

    private void DeleteRange(int a, int b, EditKind kind = EditKind.Other)
    {
        if (readOnly || a == b) return;
        if (a > b) (a, b) = (b, a);
        Remember(kind);
        _text = string.Concat(_text.AsSpan(0, a), _text.AsSpan(b));
        _caret = _anchor = a;
        _lastEditCaret = _caret;
        TextChanged();
        _preferredX = -1f;
        Activity();
        onValueChanged.Invoke(_text);
    }

    /// <summary>Keeps the state before an edit for undo; a run of typed characters (or of deletions) is one step.</summary>
    private void Remember(EditKind kind)
    {
        bool continues = kind != EditKind.Other && kind == _lastEdit && _caret == _lastEditCaret && _caret == _anchor;
        _lastEdit = kind;
        _redo.Clear();
        if (continues) return;
        _undo.Add((_text, _caret, _anchor));
        // Big texts keep fewer steps (each is a copy of the text).
        int max = _text.Length > 200_000 ? 8 : 100;
        if (_undo.Count > max) _undo.RemoveRange(0, _undo.Count - max);
    }

    /// <summary>Undoes the last edit (Ctrl+Z).</summary>
    public void Undo()
    {
        if (readOnly || _undo.Count == 0) return;
        _redo.Add((_text, _caret, _anchor));
        var (t, c, a) = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        Restore(t, c, a);
    }

    /// <summary>Redoes what was undone (Ctrl+Y or Ctrl+Shift+Z).</summary>
    public void Redo()
    {
        if (readOnly || _redo.Count == 0) return;
        _undo.Add((_text, _caret, _anchor));
        var (t, c, a) = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        Restore(t, c, a);
    }

    private void Restore(string t, int caret, int anchor)
    {
        _text = t;
        _caret = Math.Clamp(caret, 0, t.Length);
        _anchor = Math.Clamp(anchor, 0, t.Length);
        _lastEdit = EditKind.None;
        TextChanged();
        Activity();
        onValueChanged.Invoke(_text);
    }

    private void Activity()
    {
        _blinkStart = Time.unscaledTime;
        _scrollToCaret = true;
    }

    private bool _scrollToCaret;

    // ---- lines -----------------------------------------------------------------------------------

    public int LineOf(int index)
    {
        int i = _lineStarts.BinarySearch(index);
        return i >= 0 ? i : ~i - 1;
    }

    public int LineStart(int line) => _lineStarts[Math.Clamp(line, 0, _lineStarts.Count - 1)];

    /// <summary>End of a line, before its new line.</summary>
    public int LineEnd(int line) => line + 1 < _lineStarts.Count ? _lineStarts[line + 1] - 1 : _text.Length;

    // ---- metrics ---------------------------------------------------------------------------------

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
        float baseline = MathF.Round(face.BaselineEm * em + (lineH - face.LineHeightEm * em) * 0.5f);
        return new Metrics(face, raster, em, MathF.Max(1f, lineH), baseline, scale);
    }

    private char Shown(char c) => contentType == InputContentType.Password ? '•' : c;

    private float Adv(in Metrics m, char c)
    {
        if (c == '\t') return m.face.AdvanceEm(' ') * m.em * 4f;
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
        if (e - s > 512 && _walkCache.TryGetValue(s, out var wc) && wc.version == _version && wc.scale == m.scale && wc.x <= x)
        {
            i = wc.idx;
            cur = wc.x;
        }
        for (; i < e; i++)
        {
            float a = Adv(m, i);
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
            if (cur + a > x) break;
            cur += a;
        }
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

    // ---- pointer ---------------------------------------------------------------------------------

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        int i = IndexAtScreen(e.position);
        bool shift = Input.KeyHeldIgnoringFocus(KeyCode.LeftShift) || Input.KeyHeldIgnoringFocus(KeyCode.RightShift);
        if (e.clickCount == 2) SelectWordAt(i);
        else if (e.clickCount >= 3)
        {
            int line = LineOf(i);
            Select(LineStart(line), Math.Min(_text.Length, LineEnd(line) + (line + 1 < _lineStarts.Count ? 1 : 0)));
        }
        else if (shift) { _caret = i; Activity(); }
        else caretPosition = i;
        _preferredX = -1f;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _caret = IndexAtScreen(e.position);
        _preferredX = -1f;
        Activity();
    }

    public void OnScroll(PointerEventData e)
    {
        Metrics m = M();
        if (multiLine) _scrollY -= e.scrollDelta.Y * 3f * m.lineH / m.scale;
        else _scrollX -= e.scrollDelta.Y * 40f;
        ClampScroll(m);
    }

    private void SelectWordAt(int i)
    {
        int s = i, e = i;
        static bool Word(char c) => char.IsLetterOrDigit(c) || c == '_';
        if (s < _text.Length && !Word(_text[s]) && s > 0 && Word(_text[s - 1])) { s--; e--; }
        if (s < _text.Length && Word(_text[s]))
        {
            while (s > 0 && Word(_text[s - 1])) s--;
            while (e < _text.Length && Word(_text[e])) e++;
        }
        else if (e < _text.Length) e++;
        Select(s, e);
    }

    // ---- keyboard --------------------------------------------------------------------------------

    internal override void OnFocusGained()
    {
        _wasFocused = true;
        Activity();
    }

    internal override void OnFocusLost()
    {
        if (!_wasFocused) return;
        _wasFocused = false;
        _anchor = _caret;
        onEndEdit.Invoke(_text);
    }

    internal override void ProcessKeyboard()
    {
        // Ctrl (or Cmd) as a command key; Ctrl with Alt is AltGr on many keyboards and types characters.
        bool alt = Input.KeyHeldIgnoringFocus(KeyCode.LeftAlt) || Input.KeyHeldIgnoringFocus(KeyCode.RightAlt);
        bool ctrl = (!alt && (Input.KeyHeldIgnoringFocus(KeyCode.LeftControl) || Input.KeyHeldIgnoringFocus(KeyCode.RightControl)))
            || Input.KeyHeldIgnoringFocus(KeyCode.LeftSuper) || Input.KeyHeldIgnoringFocus(KeyCode.RightSuper);
        bool shift = Input.KeyHeldIgnoringFocus(KeyCode.LeftShift) || Input.KeyHeldIgnoringFocus(KeyCode.RightShift);

        if (Input.KeyPressedThisFrame(KeyCode.Escape))
        {
            UiSystem.SetFocus(null);
            return;
        }
        if (ctrl)
        {
            if (KeyRepeat.Pressed(KeyCode.A)) SelectAll();
            if (KeyRepeat.Pressed(KeyCode.C)) Copy();
            if (KeyRepeat.Pressed(KeyCode.X)) { Copy(); if (contentType != InputContentType.Password) DeleteRange(selectionStart, selectionEnd); }
            if (KeyRepeat.Pressed(KeyCode.V)) Paste();
            if (KeyRepeat.Pressed(KeyCode.Z)) { if (shift) Redo(); else Undo(); }
            if (KeyRepeat.Pressed(KeyCode.Y)) Redo();
        }

        Metrics m = M();
        if (KeyRepeat.Pressed(KeyCode.LeftArrow)) Move(ctrl ? WordLeft(_caret) : Prev(_caret, selectionStart, shift), shift);
        if (KeyRepeat.Pressed(KeyCode.RightArrow)) Move(ctrl ? WordRight(_caret) : Next(_caret, selectionEnd, shift), shift);
        if (KeyRepeat.Pressed(KeyCode.UpArrow)) MoveLines(m, -1, shift);
        if (KeyRepeat.Pressed(KeyCode.DownArrow)) MoveLines(m, 1, shift);
        if (KeyRepeat.Pressed(KeyCode.PageUp)) MoveLines(m, -Math.Max(1, VisibleLines(m) - 1), shift);
        if (KeyRepeat.Pressed(KeyCode.PageDown)) MoveLines(m, Math.Max(1, VisibleLines(m) - 1), shift);
        if (KeyRepeat.Pressed(KeyCode.Home)) Move(ctrl ? 0 : LineStart(LineOf(_caret)), shift);
        if (KeyRepeat.Pressed(KeyCode.End)) Move(ctrl ? _text.Length : LineEnd(LineOf(_caret)), shift);

        bool backspace = KeyRepeat.Pressed(KeyCode.Backspace), enter = KeyRepeat.Pressed(KeyCode.Return) || KeyRepeat.Pressed(KeyCode.KeypadEnter);
        if (backspace) Backspace(ctrl);
        if (KeyRepeat.Pressed(KeyCode.Delete))
        {
            if (selectionStart != selectionEnd) DeleteRange(selectionStart, selectionEnd);
            else if (_caret < _text.Length) DeleteRange(_caret, ctrl ? WordRight(_caret) : Next(_caret, _caret, true), EditKind.Deleting);
        }
        if (multiLine && TakesTab && KeyRepeat.Pressed(KeyCode.Tab)) Insert("\t");

        // Typed characters (control characters some devices send for keys count as those keys).
        string typed = Input.inputString;
        if (typed.Length > 0)
        {
            _sb.Clear();
            foreach (char c in typed)
            {
                if (c == '\b') { if (!backspace) { FlushTyped(); Backspace(ctrl); } continue; }
                if (c == '\n' || c == '\r') { if (!enter) { FlushTyped(); Enter(ctrl); if (!isFocused) return; } continue; }
                if (c < 0x20 || c == 0x7F) continue;
                if (!ctrl) _sb.Append(c);
            }
            FlushTyped();
        }
        if (enter) Enter(ctrl);
    }

    private void FlushTyped()
    {
        if (_sb.Length == 0) return;
        string s = _sb.ToString();
        _sb.Clear();
        if (s.Length == 1) Insert(s, EditKind.Typing);
        else
        {
            // Several characters in one frame: typed one by one, so undo groups them like slow typing.
            foreach (char ch in s) Insert(ch.ToString(), EditKind.Typing);
        }
    }

    private void Enter(bool ctrl)
    {
        if (multiLine && !ctrl)
        {
            Insert("\n");
            return;
        }
        onSubmit.Invoke(_text);
        UiSystem.SetFocus(null);
    }

    private void Backspace(bool ctrl)
    {
        if (selectionStart != selectionEnd) DeleteRange(selectionStart, selectionEnd);
        else if (_caret > 0) DeleteRange(ctrl ? WordLeft(_caret) : Prev(_caret, _caret, true), _caret, EditKind.Deleting);
    }

    private int VisibleLines(in Metrics m)
    {
        RectTransform area = textArea ?? rectTransform;
        return Math.Max(1, (int)(area.screenRect.height / m.lineH));
    }

    private void Move(int to, bool extend)
    {
        _lastEdit = EditKind.None;
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        _preferredX = -1f;
        Activity();
    }

    private void MoveLines(in Metrics m, int delta, bool extend)
    {
        if (!multiLine)
        {
            Move(delta < 0 ? 0 : _text.Length, extend);
            return;
        }
        int line = LineOf(_caret);
        float x = _preferredX >= 0f ? _preferredX : CaretX(m);
        int target = Math.Clamp(line + delta, 0, _lineStarts.Count - 1);
        int i = target == line ? (delta < 0 ? 0 : _text.Length) : IndexAtX(m, target, x);
        _caret = i;
        if (!extend) _anchor = _caret;
        _preferredX = x;
        Activity();
    }

    private int Prev(int i, int selStart, bool extend)
    {
        if (!extend && selectionStart != selectionEnd) return selStart;
        if (i <= 0) return 0;
        i--;
        if (i > 0 && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i--;
        return i;
    }

    private int Next(int i, int selEnd, bool extend)
    {
        if (!extend && selectionStart != selectionEnd) return selEnd;
        if (i >= _text.Length) return _text.Length;
        i++;
        if (i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i++;
        return i;
    }

    private int WordLeft(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        return i;
    }

    private int WordRight(int i)
    {
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        return i;
    }

    public void Copy()
    {
        if (contentType == InputContentType.Password || selectionStart == selectionEnd) return;
        UiSystem.clipboard.SetText(selectedText);
    }

    public void Paste()
    {
        if (readOnly) return;
        string s = UiSystem.clipboard.GetText();
        if (!string.IsNullOrEmpty(s)) Insert(s);
    }

    // ---- scrolling and drawing -------------------------------------------------------------------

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
                float xa = a <= from ? x0 - (a < from ? ctx.width : 0f) : x0 + Measure(m, from, a);
                float xb = b <= from ? x0 : x0 + Measure(m, from, Math.Min(b, from + 4096));
                if (se > e && line + 1 < _lineStarts.Count) xb += m.face.AdvanceEm(' ') * m.em * 0.6f;
                xa = MathF.Max(xa, ctx.x - 2f);
                xb = MathF.Min(xb, ctx.x + viewW + 2f);
                if (xb > xa) list.Rect(xa, top, xb - xa, m.lineH, sc);
            }
            DrawText(list, m, from, e, x0, top + m.baseline, tc, ctx.x + viewW);
        }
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
            if (char.IsHighSurrogate(ch) && i + 1 < to && char.IsLowSurrogate(_text[i + 1]) && contentType != InputContentType.Password)
                cp = char.ConvertToUtf32(ch, _text[i + 1]);
            else if (char.IsLowSurrogate(ch)) continue;
            if (cp > ' ' && cp != 0x3000) list.Glyph(m.face, cp, m.raster, MathF.Round(x), baseline, 1f, false, c);
            x += a;
        }
    }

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
