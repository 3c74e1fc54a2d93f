namespace Pelvane.Engine;

/// <summary>
/// The table of virtual axes and buttons: which keys and which game-controller controls feed each.
/// Fire1 brakes, Fire2 accelerates and Fire3 switches the lights in the driving scenes; Rescue puts the car back
/// on the road.
/// </summary>
public static class InputMap
{
    private static readonly Dictionary<string, KeyCode[]> ButtonKeys = new()
    {
        ["Fire1"] = new[] { KeyCode.LeftControl, KeyCode.Space },
        ["Fire2"] = new[] { KeyCode.LeftAlt },
        ["Fire3"] = new[] { KeyCode.LeftShift, KeyCode.L },
        ["Rescue"] = new[] { KeyCode.R },
        ["Submit"] = new[] { KeyCode.Return, KeyCode.KeypadEnter },
        ["Cancel"] = new[] { KeyCode.Escape },
        // The controller's Start button; Escape is read as a key, since text fields and popups may take it first.
        ["Pause"] = Array.Empty<KeyCode>(),
    };

    private static readonly Dictionary<string, (KeyCode[] neg, KeyCode[] pos)> AxisKeyTable = new()
    {
        ["Horizontal"] = (new[] { KeyCode.LeftArrow, KeyCode.A }, new[] { KeyCode.RightArrow, KeyCode.D }),
        ["Vertical"] = (new[] { KeyCode.DownArrow, KeyCode.S }, new[] { KeyCode.UpArrow, KeyCode.W }),
        // The arrow keys alone, for the first of two players sharing the keyboard (the second has W A S D).
        ["ArrowsHorizontal"] = (new[] { KeyCode.LeftArrow }, new[] { KeyCode.RightArrow }),
    };

    public static Dictionary<string, KeyCode[]>.KeyCollection ButtonNames => ButtonKeys.Keys;

    public static Dictionary<string, (KeyCode[] neg, KeyCode[] pos)>.KeyCollection AxisNames => AxisKeyTable.Keys;

    public static KeyCode[] KeysOf(string button) => ButtonKeys.TryGetValue(button, out KeyCode[]? k) ? k : Array.Empty<KeyCode>();

    public static (KeyCode[] neg, KeyCode[] pos) AxisKeys(string axis)
        => AxisKeyTable.TryGetValue(axis, out var k) ? k : (Array.Empty<KeyCode>(), Array.Empty<KeyCode>());

    /// <summary>Controller: A (bottom face) or the right trigger accelerates, X (left face) or the left trigger brakes, Y lights, Back rescues, Start pauses.</summary>
    public static bool PadButton(string button, GamepadState g) => button switch
    {
        "Fire1" => g.FaceLeft || g.LeftTrigger > 0.3f || g.FaceRight,
        "Fire2" => g.FaceDown || g.RightTrigger > 0.3f,
        "Fire3" => g.FaceUp,
        "Rescue" => g.Select,
        "Submit" => g.FaceDown || g.Start,
        "Cancel" => g.FaceRight || g.Select,
        "Pause" => g.Start,
        _ => false,
    };

    public static float PadAxis(string axis, GamepadState g) => axis switch
    {
        "Horizontal" => g.DpadLeft ? -1f : g.DpadRight ? 1f : g.LeftX,
        "Vertical" => g.DpadDown ? -1f : g.DpadUp ? 1f : g.LeftY,
        _ => 0f,
    };
}
