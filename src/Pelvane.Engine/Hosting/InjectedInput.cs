using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Input set by code: tests and scripted demos hold keys, move the mouse, tap buttons. Edges are worked out by
/// the input system from one frame to the next, so a key held for one frame is pressed and then released;
/// <see cref="Tap"/> and <see cref="Click"/> press and release within one frame, as a quick tap does between two
/// polls of real devices.
/// </summary>
public sealed class InjectedInput : IInputSource
{
    private readonly InputState _state = new();

    public InputState State => _state;

    public InjectedInput Hold(params KeyCode[] keys)
    {
        foreach (KeyCode k in keys) _state.Held.Add(k);
        return this;
    }

    public InjectedInput Release(params KeyCode[] keys)
    {
        foreach (KeyCode k in keys) _state.Held.Remove(k);
        return this;
    }

    /// <summary>Keys pressed and released again before the next frame.</summary>
    public InjectedInput Tap(params KeyCode[] keys)
    {
        foreach (KeyCode k in keys)
        {
            _state.Held.Remove(k);
            _state.Pressed.Add(k);
            _state.Released.Add(k);
        }
        return this;
    }

    public InjectedInput ReleaseAll()
    {
        _state.Held.Clear();
        return this;
    }

    /// <summary>Moves the mouse to a screen pixel (origin bottom left).</summary>
    public InjectedInput Mouse(Vector2 position, bool leftButton)
    {
        _state.MousePosition = position;
        _state.MouseButtons[0] = leftButton;
        return this;
    }

    /// <summary>Moves the mouse to a screen pixel and clicks a button (0 left, 1 right, 2 middle) within the next frame.</summary>
    public InjectedInput Click(Vector2 position, int button = 0)
    {
        _state.MousePosition = position;
        _state.MouseButtons[button] = false;
        _state.MousePressed[button] = true;
        _state.MouseReleased[button] = true;
        return this;
    }

    public InjectedInput Wheel(float notches)
    {
        _state.MouseWheel = notches;
        return this;
    }

    public InjectedInput Type(string text)
    {
        _state.TypedText = text;
        return this;
    }

    public InjectedInput Tilt(Vector3? acceleration)
    {
        _state.Acceleration = acceleration;
        return this;
    }

    public InjectedInput Touches(params Touch[] touches)
    {
        _state.Touches.Clear();
        _state.Touches.AddRange(touches);
        return this;
    }

    public GamepadState Pad() => Pad(0);

    /// <summary>The controller on port <paramref name="slot"/>, plugged in when first asked for.</summary>
    public GamepadState Pad(int slot)
    {
        GamepadState? pad = _state.Gamepads.Find(g => g.Slot == slot);
        if (pad is not null) return pad;
        pad = new GamepadState { Slot = slot };
        _state.Gamepads.Add(pad);
        _state.Gamepads.Sort((x, y) => x.Slot.CompareTo(y.Slot));
        return pad;
    }

    // The input system reads the last two polls (this frame's and the one before); the third is free to refill, so
    // a frame's poll allocates nothing.
    private readonly InputState[] _polls = [new(), new(), new()];
    private int _lastPoll;

    public InputState Poll()
    {
        _lastPoll = (_lastPoll + 1) % _polls.Length;
        InputState s = _state.CopyInto(_polls[_lastPoll]);
        // One-frame values do not repeat.
        _state.MouseWheel = 0f;
        _state.TypedText = "";
        _state.Pressed.Clear();
        _state.Released.Clear();
        Array.Clear(_state.MousePressed);
        Array.Clear(_state.MouseReleased);
        return s;
    }
}
