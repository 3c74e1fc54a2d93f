using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// What the devices report for one frame: held keys and mouse buttons, and the presses and releases seen since the
/// last poll (a tap shorter than a frame shows only there), the mouse in screen pixels (origin bottom left), touches,
/// game controllers, typed text, and the device tilt if a real one exists.
/// </summary>
public sealed class InputState
{
    public readonly HashSet<KeyCode> Held = new();
    public readonly List<KeyCode> Pressed = new();
    public readonly List<KeyCode> Released = new();
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Mouse buttons (left, right, middle) that went down since the last poll, even if already up again.</summary>
    public readonly bool[] MousePressed = new bool[3];
    /// <summary>Mouse buttons that went up since the last poll.</summary>
    public readonly bool[] MouseReleased = new bool[3];
    public float MouseWheel;
    public readonly List<Touch> Touches = new();
    /// <summary>The connected controllers, in the order of their ports (<see cref="GamepadState.Slot"/>).</summary>
    public readonly List<GamepadState> Gamepads = new();
    public string TypedText = "";

    /// <summary>A real accelerometer reading, or null to derive the tilt from keys and sticks.</summary>
    public Vector3? Acceleration;

    public InputState Clone() => CopyInto(new InputState());

    /// <summary>Makes <paramref name="s"/> a copy of this state, reusing its collections; returns it.</summary>
    public InputState CopyInto(InputState s)
    {
        s.MousePosition = MousePosition;
        s.MouseWheel = MouseWheel;
        s.TypedText = TypedText;
        s.Acceleration = Acceleration;
        s.Held.Clear();
        s.Held.UnionWith(Held);
        s.Pressed.Clear();
        s.Pressed.AddRange(Pressed);
        s.Released.Clear();
        s.Released.AddRange(Released);
        MouseButtons.CopyTo(s.MouseButtons, 0);
        MousePressed.CopyTo(s.MousePressed, 0);
        MouseReleased.CopyTo(s.MouseReleased, 0);
        s.Touches.Clear();
        s.Touches.AddRange(Touches);
        s.Gamepads.Clear();
        foreach (GamepadState g in Gamepads) s.Gamepads.Add(g.Clone());
        return s;
    }
}
