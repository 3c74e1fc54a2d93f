using System.Numerics;
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Keyboard and mouse events handed to the window as a player's devices would send them, for tests that drive the
/// real window host. <see cref="DesktopInput"/> merges them into what it reads from raylib at its next poll: keys
/// go through the same key table, text through the same code point filter, the pointer (in window pixels from the
/// top left, as the system reports it) through the same conversion to screen pixels. Events are taken in order; a
/// mouse button that changes twice waits for the next poll, so a click is never lost between two frames.
/// </summary>
public static class InjectedDevices
{
    private enum Kind { KeyDown, KeyUp, Text, MouseMove, ButtonDown, ButtonUp }

    private readonly record struct Event(Kind Kind, KeyboardKey Key = KeyboardKey.Null, int Button = 0, Vector2 At = default, string Text = "");

    private static readonly object Gate = new();
    private static readonly Queue<Event> Pending = new();
    private static readonly HashSet<KeyboardKey> HeldKeys = new();
    private static readonly bool[] HeldButtons = new bool[3];
    private static Vector2? _pointer;

    public static void KeyDown(KeyboardKey key) => Add(new Event(Kind.KeyDown, key));

    public static void KeyUp(KeyboardKey key) => Add(new Event(Kind.KeyUp, key));

    /// <summary>A key pressed and released before the next poll.</summary>
    public static void Tap(KeyboardKey key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Typed text, one code point at a time as the system delivers it.</summary>
    public static void Type(string text) => Add(new Event(Kind.Text, Text: text));

    /// <summary>Moves the pointer to <paramref name="window"/>, in window pixels from the top left.</summary>
    public static void MoveMouse(Vector2 window) => Add(new Event(Kind.MouseMove, At: window));

    public static void MouseDown(MouseButton button) => Add(new Event(Kind.ButtonDown, Button: (int)button));

    public static void MouseUp(MouseButton button) => Add(new Event(Kind.ButtonUp, Button: (int)button));

    /// <summary>Moves there, presses and releases the button (the release arrives a poll after the press).</summary>
    public static void Click(Vector2 window, MouseButton button = MouseButton.Left)
    {
        MoveMouse(window);
        MouseDown(button);
        MouseUp(button);
    }

    /// <summary>Forgets every pending event, held key and button, and hands the pointer back to the real mouse.</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Pending.Clear();
            HeldKeys.Clear();
            Array.Clear(HeldButtons);
            _pointer = null;
        }
    }

    private static void Add(Event e)
    {
        lock (Gate) Pending.Enqueue(e);
    }

    /// <summary>
    /// Applies the events due at this poll: keys newly down, released and held, typed code points, the pointer
    /// in window pixels (null while none was injected) and the injected mouse buttons held.
    /// </summary>
    internal static Vector2? Apply(HashSet<KeyboardKey> pressed, HashSet<KeyboardKey> released, HashSet<KeyboardKey> held, List<int> typed, bool[] buttons)
    {
        lock (Gate)
        {
            Span<bool> changed = stackalloc bool[3];
            while (Pending.TryPeek(out Event e))
            {
                if (e.Kind is Kind.ButtonDown or Kind.ButtonUp)
                {
                    if (e.Button is < 0 or >= 3) { Pending.Dequeue(); continue; }
                    if (changed[e.Button]) break;
                    changed[e.Button] = true;
                    HeldButtons[e.Button] = e.Kind == Kind.ButtonDown;
                }
                Pending.Dequeue();
                switch (e.Kind)
                {
                    case Kind.KeyDown:
                        if (HeldKeys.Add(e.Key)) pressed.Add(e.Key);
                        break;
                    case Kind.KeyUp:
                        if (HeldKeys.Remove(e.Key)) released.Add(e.Key);
                        break;
                    case Kind.Text:
                        foreach (System.Text.Rune r in e.Text.EnumerateRunes()) typed.Add(r.Value);
                        break;
                    case Kind.MouseMove:
                        _pointer = e.At;
                        break;
                }
            }
            held.UnionWith(HeldKeys);
            for (int i = 0; i < 3; i++) buttons[i] = HeldButtons[i];
            return _pointer;
        }
    }
}
