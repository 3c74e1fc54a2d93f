/*
 * Changes the field's text and keeps the caret, selection anchor, undo history and line table in
 * step with it. Insert and DeleteRange follow one order: Remember saves the old state, _text is
 * replaced, the caret moves, TextChanged rebuilds the line table, and onValueChanged comes last so
 * listeners see a finished edit. Undo and Redo move states between two lists through StepBack and
 * Restore. SetText replaces the whole value and clears both lists instead.
 */
namespace Pelvane.Engine.UI;

// The text and its edits: sanitising, inserting, deleting, undo and redo, and where its lines start.
public sealed partial class InputField
{
    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Setting the same text ends here, so it neither clears the history nor notifies.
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

    /// <summary>
    /// Must follow each write to _text, since drawing and LineOf rely on the table. "ab\ncd\n"
    /// gives starts 0, 3 and 6, the last being an empty line; empty text gives just 0.
    /// </summary>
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
        // Pairs are replaced first, or "\r\n" would turn into two new lines.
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
        // New line and tab are decided before the control-character test, which would refuse both,
        // and regardless of the content type.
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
            // Selected characters count as free room: limit 10, 9 characters and 3 selected give
            // 10 - (9 - 3) = 4.
            int room = characterLimit - (_text.Length - (b - a));
            if (room <= 0) s = "";
            else if (s.Length > room)
            {
                int cut = room;
                // Keeps the cut from leaving half a surrogate pair.
                if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
                s = s[..cut];
            }
        }
        if (s.Length == 0 && a == b) return;
        // Only a single character typed with no selection may join a run; a space or new line is a
        // step of its own. Typing "ab cd" is undone to "ab ", then "ab", then empty.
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
        // A run continues only with the same kind of edit and the caret still where the last one
        // left it; the snapshot from its start then serves the whole run. Call this before
        // changing _text.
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
    public void Undo() => StepBack(_undo, _redo);

    /// <summary>Redoes what was undone (Ctrl+Y or Ctrl+Shift+Z).</summary>
    public void Redo() => StepBack(_redo, _undo);

    /// <summary>Goes back to the latest state of <paramref name="from"/>, keeping the present one in <paramref name="to"/>.</summary>
    private void StepBack(List<(string text, int caret, int anchor)> from, List<(string text, int caret, int anchor)> to)
    {
        if (readOnly || from.Count == 0) return;
        to.Add((_text, _caret, _anchor));
        var (t, c, a) = from[^1];
        from.RemoveAt(from.Count - 1);
        Restore(t, c, a);
    }

    private void Restore(string t, int caret, int anchor)
    {
        _text = t;
        _caret = Math.Clamp(caret, 0, t.Length);
        _anchor = Math.Clamp(anchor, 0, t.Length);
        // Makes the next edit start a new undo step instead of joining an earlier run.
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
}
