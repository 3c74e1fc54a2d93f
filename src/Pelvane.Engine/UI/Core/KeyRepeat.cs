namespace Pelvane.Engine.UI;

/// <summary>
/// Key presses with auto-repeat for text editing, read regardless of game-key focus: a key acts when pressed,
/// then again after <see cref="delay"/> seconds held, every <see cref="interval"/> seconds. Key-repeat events a
/// device reports as extra presses while the key stays held are ignored, so the rate is the same everywhere.
/// </summary>
public static class KeyRepeat
{
    private static readonly KeyCode[] Keys =
    {
        KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow,
        KeyCode.Home, KeyCode.End, KeyCode.PageUp, KeyCode.PageDown, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Tab,
        KeyCode.A, KeyCode.C, KeyCode.V, KeyCode.X, KeyCode.Z, KeyCode.Y, KeyCode.Escape,
    };

    private static readonly Dictionary<KeyCode, (bool held, float since, float next)> State = new();
    private static readonly HashSet<KeyCode> Fired = new();

    public static float delay { get; set; } = 0.45f;
    public static float interval { get; set; } = 0.035f;

    internal static void Reset()
    {
        State.Clear();
        Fired.Clear();
    }

    internal static void Update()
    {
        Fired.Clear();
        float now = Time.unscaledTime;
        foreach (KeyCode k in Keys)
        {
            bool held = Input.KeyHeldIgnoringFocus(k);
            bool pressed = Input.KeyPressedThisFrame(k);
            State.TryGetValue(k, out var s);
            if (pressed && !s.held)
            {
                Fired.Add(k);
                s = (held, now, now + delay);
            }
            else if (held && s.held)
            {
                if (now >= s.next)
                {
                    Fired.Add(k);
                    s.next = MathF.Max(s.next + interval, now - interval);
                }
            }
            else if (held) s = (true, now, now + delay);
            else s = (false, 0f, 0f);
            State[k] = s;
        }
    }

    /// <summary>True when the key acts this frame: its press, or one of its repeats.</summary>
    public static bool Pressed(KeyCode k) => Fired.Contains(k);
}
