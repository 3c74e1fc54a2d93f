/*
 * Decides who gets the keyboard. RouteKeyboard updates the key repeats first, then hands the keys
 * to the focused control or, with none, runs navigation and lets Escape or Cancel run the top
 * action of EscapeStack. Focus changes here go through SetFocus, which turns game keys off while a
 * control holds the focus.
 */
namespace Pelvane.Engine.UI;

public static partial class UiSystem
{
    /// <summary>Gives keyboard focus to a control (a text field), or takes it away with null.</summary>
    public static void SetFocus(Selectable? s)
    {
        if (s is not null && (s.IsDestroyed || !s.WantsKeyboardFocus)) s = null;
        Selectable? old = focused;
        if (ReferenceEquals(old, s)) return;
        // Stored before the callbacks, so _focused already holds the new control when they run.
        _focused = s;
        if (old is not null) Safe(old.OnFocusLost);
        if (s is not null)
        {
            // Moving from one field to another leaves game keys off, and the flag means they are
            // turned back on only if this class turned them off.
            if (!_keysDisabledByUs)
            {
                Input.GameKeysEnabled = false;
                _keysDisabledByUs = true;
            }
            Safe(s.OnFocusGained);
        }
        else if (_keysDisabledByUs)
        {
            Input.GameKeysEnabled = true;
            _keysDisabledByUs = false;
        }
    }

    private static void RouteKeyboard()
    {
        KeyRepeat.Update();
        Selectable? f = focused;
        if (f is not null && (!f.IsShown || !f.IsInteractable())) { SetFocus(null); f = null; }
        if (f is not null)
        {
            if (KeyRepeat.Pressed(KeyCode.Tab) && f.TakesTab == false)
            {
                FocusNext(f, Input.KeyHeldIgnoringFocus(KeyCode.LeftShift) || Input.KeyHeldIgnoringFocus(KeyCode.RightShift));
                return;
            }
            if (Input.KeyPressedThisFrame(KeyCode.Escape)) EscapeConsumedThisFrame = true;
            f.ProcessKeyboard();
            return;
        }
        if (navigation) Navigate();
        bool cancel = Input.KeyPressedThisFrame(KeyCode.Escape) || (navigation && Input.GetButtonDown("Cancel"));
        if (cancel)
        {
            while (EscapeStack.Count > 0)
            {
                var (owner, action) = EscapeStack[^1];
                // Popped before it runs, so the action can push a new entry; entries of destroyed
                // owners are dropped without using up the press.
                EscapeStack.RemoveAt(EscapeStack.Count - 1);
                if (owner is EngineObject eo && eo.IsDestroyed) continue;
                EscapeConsumedThisFrame = true;
                Safe(action);
                break;
            }
        }
    }

    private static void FocusNext(Selectable from, bool backwards)
    {
        var list = new List<Selectable>();
        foreach (Element e in Elements)
        {
            Selectable? s = e.graphic.GetComponent<Selectable>() ?? e.graphic.GetComponentInParent<Selectable>();
            // A control with several graphics is listed once, at its first graphic.
            if (s is not null && s.WantsKeyboardFocus && s.IsInteractable() && !list.Contains(s)) list.Add(s);
        }
        int i = list.IndexOf(from);
        if (list.Count == 0 || i < 0) return;
        // Adding the count keeps the index from going negative: backwards from 0 of 3 gives 2.
        int n = (i + (backwards ? -1 : 1) + list.Count) % list.Count;
        SetFocus(list[n]);
    }
}
