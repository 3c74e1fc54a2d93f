/*
 * Handles the field's keyboard side: gaining and losing focus, then one ProcessKeyboard pass that
 * turns the frame's keys and characters into caret moves and edits. The caret helpers work on
 * _text, _caret and _anchor, where the text between the last two is the selection. Changes to the
 * text go through Insert, DeleteRange, Undo and Redo. Shortcuts run first, then movement and
 * deletion, then typed characters, and a pressed Enter last, since it can end the editing.
 */
namespace Pelvane.Engine.UI;

public sealed partial class InputField
{
    internal override void OnFocusGained()
    {
        _wasFocused = true;
        Activity();
    }

    internal override void OnFocusLost()
    {
        // The flag lets one gain of focus raise onEndEdit once; it is cleared before the event, so
        // a nested call from a listener returns here.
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

        // Returns at once, so other keys and characters of the same frame do not reach a field
        // that has just given up focus.
        if (Input.KeyPressedThisFrame(KeyCode.Escape))
        {
            UiSystem.SetFocus(null);
            return;
        }
        if (ctrl)
        {
            if (KeyRepeat.Pressed(KeyCode.A)) SelectAll();
            if (KeyRepeat.Pressed(KeyCode.C)) Copy();
            // Copy does nothing for a password, so the deletion is skipped too; otherwise a cut
            // would lose the text without putting it on the clipboard.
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
        // A page is one line less than what fits, so a line stays in view for context: 10 visible
        // lines move the caret by 9, and the step is at least 1.
        if (KeyRepeat.Pressed(KeyCode.PageUp)) MoveLines(m, -Math.Max(1, VisibleLines(m) - 1), shift);
        if (KeyRepeat.Pressed(KeyCode.PageDown)) MoveLines(m, Math.Max(1, VisibleLines(m) - 1), shift);
        if (KeyRepeat.Pressed(KeyCode.Home)) Move(ctrl ? 0 : LineStart(LineOf(_caret)), shift);
        if (KeyRepeat.Pressed(KeyCode.End)) Move(ctrl ? _text.Length : LineEnd(LineOf(_caret)), shift);

        // Remembered because the same press may also arrive in inputString as a control character,
        // which must not act a second time.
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
                // Flushing first keeps the typed order: "ab\bc" inserts "ab", deletes the b, then
                // inserts "c", giving "ac".
                if (c == '\b') { if (!backspace) { FlushTyped(); Backspace(ctrl); } continue; }
                // Enter may drop focus, and then the remaining characters are discarded.
                if (c == '\n' || c == '\r') { if (!enter) { FlushTyped(); Enter(ctrl); if (!isFocused) return; } continue; }
                if (c < 0x20 || c == 0x7F) continue;
                if (!ctrl) _sb.Append(c);
            }
            FlushTyped();
        }
        // Runs after the typed text, so characters from the same frame are part of what onSubmit
        // receives.
        if (enter) Enter(ctrl);
    }

    private void FlushTyped()
    {
        // The buffer is copied and emptied before inserting, so these characters cannot be
        // inserted again by a later flush.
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
        // Submit listeners run while the field still has focus; onEndEdit belongs to the loss of
        // focus that follows.
        onSubmit.Invoke(_text);
        UiSystem.SetFocus(null);
    }

    private void Backspace(bool ctrl)
    {
        // A selection is removed whole, whether or not Ctrl is held. At index 0 without a
        // selection nothing happens.
        if (selectionStart != selectionEnd) DeleteRange(selectionStart, selectionEnd);
        else if (_caret > 0) DeleteRange(ctrl ? WordLeft(_caret) : Prev(_caret, _caret, true), _caret, EditKind.Deleting);
    }

    private int VisibleLines(in Metrics m)
    {
        RectTransform area = textArea ?? rectTransform;
        // Both heights are in pixels and a partly visible line is not counted: 100 / 30 gives 3.
        return Math.Max(1, (int)(area.screenRect.height / m.lineH));
    }

    private void Move(int to, bool extend)
    {
        _lastEdit = EditKind.None;
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
        // A negative value means no remembered column, so the next up or down starts from the
        // caret's real x.
        _preferredX = -1f;
        Activity();
    }

    /// <summary>
    /// Keeps the x where vertical movement began, so passing through a short line does not lose the
    /// column. In a single-line field, up goes to the start and down to the end.
    /// </summary>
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
        // The target equals the current line when the clamp stopped it on the first or last line;
        // the caret then goes to the start or end of the text.
        int i = target == line ? (delta < 0 ? 0 : _text.Length) : IndexAtX(m, target, x);
        _caret = i;
        if (!extend) _anchor = _caret;
        _preferredX = x;
        Activity();
    }

    /// <summary>
    /// Without extend, an existing selection collapses to selStart instead of stepping. A surrogate
    /// pair counts as one step: from 2, just after a pair at 0 and 1, the result is 0.
    /// </summary>
    private int Prev(int i, int selStart, bool extend)
    {
        if (!extend && selectionStart != selectionEnd) return selStart;
        if (i <= 0) return 0;
        i--;
        if (i > 0 && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i--;
        return i;
    }

    /// <summary>
    /// Mirrors Prev: from 0, before a surrogate pair, the result is 2, so the caret does not land
    /// inside the pair.
    /// </summary>
    private int Next(int i, int selEnd, bool extend)
    {
        if (!extend && selectionStart != selectionEnd) return selEnd;
        if (i >= _text.Length) return _text.Length;
        i++;
        if (i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i++;
        return i;
    }

    /// <summary>
    /// Skips whitespace, then the word before it: in "foo bar " index 8 gives 4. Punctuation counts
    /// as part of a word here, and line breaks as whitespace.
    /// </summary>
    private int WordLeft(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        return i;
    }

    /// <summary>
    /// Stops at the start of the next word, not the end of this one: in "foo bar" index 0 gives 4.
    /// </summary>
    private int WordRight(int i)
    {
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        return i;
    }

    public void Copy()
    {
        // With nothing selected the clipboard keeps its old content.
        if (contentType == InputContentType.Password || selectionStart == selectionEnd) return;
        UiSystem.clipboard.SetText(selectedText);
    }

    public void Paste()
    {
        if (readOnly) return;
        string s = UiSystem.clipboard.GetText();
        // An empty clipboard leaves the text and the selection as they were.
        if (!string.IsNullOrEmpty(s)) Insert(s);
    }
}
