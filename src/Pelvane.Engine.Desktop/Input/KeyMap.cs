/*
 * Translates raylib keyboard keys into the game's key codes through one table built once, when the
 * type is first used. DesktopInput walks the pairs at each poll to read held, pressed and released
 * keys, and uses the reverse lookup for presses drained from raylib's queue. A key without a pair
 * therefore never reaches the input state, whether it comes from the keyboard or from
 * InjectedDevices.
 */
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>raylib's keys for every <see cref="KeyCode"/> the game asks about, and the keys that repeat in text fields.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above ByKey: static fields initialise in textual order, and ByKey is filled from
    /// this array.
    /// </summary>
    public static readonly (KeyboardKey Key, KeyCode Code)[] Pairs = Build();

    /// <summary>Held down, these send repeated presses so text fields and lists can step.</summary>
    public static readonly KeyCode[] Repeating =
    {
        KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.Home, KeyCode.End, KeyCode.PageUp, KeyCode.PageDown, KeyCode.Return, KeyCode.KeypadEnter,
    };

    /// <summary>
    /// ToDictionary throws on a repeated key, so a raylib key listed twice in Build would make the
    /// type's initialisation fail.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> ByKey = Pairs.ToDictionary(p => p.Key, p => p.Code);

    /// <summary>
    /// Unmapped keys give KeyCode.None, which DesktopInput skips while it drains the press queue.
    /// </summary>
    public static KeyCode ToKeyCode(KeyboardKey key) => ByKey.TryGetValue(key, out KeyCode c) ? c : KeyCode.None;

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // The three loops rely on both enums numbering each run consecutively and in the same
        // order: here i = 3 pairs D with D.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        // Starts at zero, so i = 9 pairs KeyboardKey.Nine with Alpha9.
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        // Runs from F1 to F12, reached at i = 11.
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftSuper),
            (KeyboardKey.RightSuper, KeyCode.RightSuper),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
        });
        return list.ToArray();
    }
}
