using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Pelvane.Engine.Desktop;

/// <summary>
/// Reads keyboard, mouse, touch and game controllers from the window once per frame. Keys and mouse buttons pressed
/// and released between two polls still arrive as a press and a release (mouse clicks through
/// <see cref="StickyMouseButtons"/> where this build of raylib allows it); held editing keys repeat as extra presses; typed text
/// comes as characters; the pointer is in screen pixels with the origin at the bottom left; sticks read Y up,
/// triggers 0..1.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private const int MaxPads = 4;

    private readonly TriggerNormaliser[] _leftTriggers = new TriggerNormaliser[MaxPads];
    private readonly TriggerNormaliser[] _rightTriggers = new TriggerNormaliser[MaxPads];
    private readonly bool[] _padSeen = new bool[MaxPads];
    private readonly HashSet<KeyCode> _repeating = new(KeyMap.Repeating);
    private readonly StringBuilder _typed = new();
    private readonly bool _stickyMouse;

    // What InjectedDevices hands over at this poll.
    private readonly HashSet<KeyboardKey> _injPressed = new(), _injReleased = new(), _injHeld = new();
    private readonly List<int> _injTyped = new();
    private readonly bool[] _injButtons = new bool[3];
    private Vector2? _injPointer;

    public DesktopInput()
    {
        for (int i = 0; i < MaxPads; i++)
        {
            _leftTriggers[i] = new TriggerNormaliser();
            _rightTriggers[i] = new TriggerNormaliser();
        }
        _stickyMouse = StickyMouseButtons.Enable();
    }

    public InputState Poll()
    {
        var s = new InputState();
        _injPressed.Clear();
        _injReleased.Clear();
        _injHeld.Clear();
        _injTyped.Clear();
        _injPointer = InjectedDevices.Apply(_injPressed, _injReleased, _injHeld, _injTyped, _injButtons);
        ReadKeys(s);
        ReadText(s);
        ReadPointer(s);
        ReadPads(s);
        return s;
    }

    private void ReadKeys(InputState s)
    {
        foreach ((KeyboardKey key, KeyCode code) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyDown(key) || _injHeld.Contains(key)) s.Held.Add(code);
            if (Raylib.IsKeyPressed(key) || _injPressed.Contains(key)) s.Pressed.Add(code);
            else if (_repeating.Contains(code) && Raylib.IsKeyPressedRepeat(key)) s.Pressed.Add(code);
            if (Raylib.IsKeyReleased(key) || _injReleased.Contains(key)) s.Released.Add(code);
        }
        // raylib queues every press; one that is neither held nor newly down now was tapped between two polls.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            KeyCode code = KeyMap.ToKeyCode((KeyboardKey)k);
            if (code == KeyCode.None || s.Pressed.Contains(code) || s.Held.Contains(code)) continue;
            s.Pressed.Add(code);
            if (!s.Released.Contains(code)) s.Released.Add(code);
        }
    }

    private void ReadText(InputState s)
    {
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            AppendCodepoint(_typed, c);
        foreach (int c in _injTyped) AppendCodepoint(_typed, c);
        s.TypedText = _typed.ToString();
    }

    /// <summary>Appends a typed character given as a UTF-32 code point; control characters and invalid values are dropped.</summary>
    internal static void AppendCodepoint(StringBuilder into, int codepoint)
    {
        if (codepoint < 32 || codepoint is >= 0x7F and < 0xA0) return;
        if (!Rune.IsValid(codepoint)) return;
        into.Append(new Rune(codepoint).ToString());
    }

    private void ReadPointer(InputState s)
    {
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        Vector2 mouseWindow = _injPointer ?? Raylib.GetMousePosition();
        s.MousePosition = PointerSpace.ToScreen(mouseWindow, ww, wh, rw, rh);
        ReadButton(s, 0, MouseButton.Left);
        ReadButton(s, 1, MouseButton.Right);
        ReadButton(s, 2, MouseButton.Middle);
        s.MouseWheel = Raylib.GetMouseWheelMove();

        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 p = Raylib.GetTouchPosition(i);
            // raylib mirrors the mouse as touch point 0; the mouse already reports that one.
            if (count == 1 && Vector2.DistanceSquared(p, mouseWindow) < 0.25f) continue;
            s.Touches.Add(new Touch
            {
                fingerId = Raylib.GetTouchPointId(i),
                position = PointerSpace.ToScreen(p, ww, wh, rw, rh),
                phase = TouchPhase.Stationary,
            });
        }
    }

    private void ReadButton(InputState s, int i, MouseButton button)
    {
        bool held = Raylib.IsMouseButtonDown(button) || _injButtons[(int)button];
        bool released = Raylib.IsMouseButtonReleased(button);
        s.MouseButtons[i] = held;
        s.MousePressed[i] = Raylib.IsMouseButtonPressed(button);
        s.MouseReleased[i] = released;
        // Asked every poll, so a kept press is always this poll's. Kept, up now and not up since a held state:
        // it went down and up again between the two polls.
        if (_stickyMouse && StickyMouseButtons.PressedSinceLastAsked((int)button) && !held && !released)
        {
            s.MousePressed[i] = true;
            s.MouseReleased[i] = true;
        }
    }

    private void ReadPads(InputState s)
    {
        for (int i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i))
            {
                if (_padSeen[i])
                {
                    _padSeen[i] = false;
                    _leftTriggers[i].Forget();
                    _rightTriggers[i].Forget();
                }
                continue;
            }
            _padSeen[i] = true;
            bool analogueTriggers = Raylib.GetGamepadAxisCount(i) > 4;
            var g = new GamepadState
            {
                Slot = i,
                LeftX = Axis(i, GamepadAxis.LeftX),
                LeftY = -Axis(i, GamepadAxis.LeftY),
                RightX = Axis(i, GamepadAxis.RightX),
                RightY = -Axis(i, GamepadAxis.RightY),
                FaceDown = Button(i, GamepadButton.RightFaceDown),
                FaceRight = Button(i, GamepadButton.RightFaceRight),
                FaceLeft = Button(i, GamepadButton.RightFaceLeft),
                FaceUp = Button(i, GamepadButton.RightFaceUp),
                LeftShoulder = Button(i, GamepadButton.LeftTrigger1),
                RightShoulder = Button(i, GamepadButton.RightTrigger1),
                Start = Button(i, GamepadButton.MiddleRight),
                Select = Button(i, GamepadButton.MiddleLeft),
                DpadUp = Button(i, GamepadButton.LeftFaceUp),
                DpadDown = Button(i, GamepadButton.LeftFaceDown),
                DpadLeft = Button(i, GamepadButton.LeftFaceLeft),
                DpadRight = Button(i, GamepadButton.LeftFaceRight),
            };
            if (analogueTriggers)
            {
                g.LeftTrigger = _leftTriggers[i].Normalise(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger));
                g.RightTrigger = _rightTriggers[i].Normalise(Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger));
            }
            else
            {
                // Pads without trigger axes report the triggers as buttons only.
                g.LeftTrigger = Button(i, GamepadButton.LeftTrigger2) ? 1f : 0f;
                g.RightTrigger = Button(i, GamepadButton.RightTrigger2) ? 1f : 0f;
            }
            s.Gamepads.Add(g);
        }
    }

    private static float Axis(int pad, GamepadAxis axis)
    {
        float v = Raylib.GetGamepadAxisMovement(pad, axis);
        return float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
    }

    private static bool Button(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
}
