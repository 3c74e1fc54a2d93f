/*
 * Maps pointer presses, drags and the wheel to caret, selection and scroll changes. Presses and
 * drags find their character through IndexAtScreen; a drag extends from the anchor the press left
 * behind.
 */
namespace Pelvane.Engine.UI;

public sealed partial class InputField
{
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
            // Takes in the line break when another line follows, so the selection ends at the next
            // line's start.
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
        // Moves the caret alone; the anchor stays, which makes the selection.
        _caret = IndexAtScreen(e.position);
        _preferredX = -1f;
        Activity();
    }

    public void OnScroll(PointerEventData e)
    {
        Metrics m = M();
        // Three lines per scroll unit, divided by scale because _scrollY is in canvas units.
        if (multiLine) _scrollY -= e.scrollDelta.Y * 3f * m.lineH / m.scale;
        else _scrollX -= e.scrollDelta.Y * 40f;
        ClampScroll(m);
    }

    private void SelectWordAt(int i)
    {
        int s = i, e = i;
        static bool Word(char c) => char.IsLetterOrDigit(c) || c == '_';
        // A click just after a word still picks it: index 3 in "foo bar" selects 0 to 3.
        if (s < _text.Length && !Word(_text[s]) && s > 0 && Word(_text[s - 1])) { s--; e--; }
        if (s < _text.Length && Word(_text[s]))
        {
            while (s > 0 && Word(_text[s - 1])) s--;
            while (e < _text.Length && Word(_text[e])) e++;
        }
        else if (e < _text.Length) e++;
        Select(s, e);
    }
}
