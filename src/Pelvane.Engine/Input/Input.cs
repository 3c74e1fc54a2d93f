using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// The player's input as the game reads it: keys held, pressed and released this frame; the mouse as the
/// primary pointer; touches; the virtual axis "Horizontal" and buttons "Fire1" to "Fire3" (keys and game
/// controller in one table, see <see cref="InputMap"/>); and the device tilt, emulated from the left stick or
/// the A/D keys where no accelerometer exists.
/// </summary>
/// <remarks>
/// Keys and mouse buttons are latched (<see cref="ButtonLatch"/>): a press and release that both fall between two
/// polls are seen as pressed, and held, in one frame and released in the next, so a quick tap or a touchpad
/// tap-to-click always counts, both for code that reads edges and for code that reads what is held.
/// </remarks>
public static class Input
{
    private static InputState _now = new();
    private static InputState _before = new();
    private static readonly HashSet<KeyCode> Down = new();
    private static readonly HashSet<KeyCode> Up = new();
    private static readonly HashSet<KeyCode> HeldKeys = new();
    private static readonly Dictionary<KeyCode, ButtonLatch> KeyLatches = new();
    private static readonly HashSet<KeyCode> KeysToStep = new();
    private static readonly ButtonLatch[] MouseLatches = new ButtonLatch[3];
    private static readonly bool[] MouseDown = new bool[3];
    private static readonly bool[] MouseUp = new bool[3];
    private static readonly Dictionary<string, bool> ButtonsNow = new();
    private static readonly Dictionary<string, bool> ButtonsBefore = new();
    private static readonly Dictionary<string, float> Smoothed = new();
    private static readonly List<Touch> TouchList = new();
    private static readonly Dictionary<int, Vector2> TouchPositions = new();
    private static readonly HashSet<int> TouchesSeen = new();
    private static float _keyTilt;

    /// <summary>When false (a text field has focus) game keys read as not held.</summary>
    public static bool GameKeysEnabled { get; set; } = true;

    internal static void Reset()
    {
        _now = new InputState();
        _before = new InputState();
        Down.Clear();
        Up.Clear();
        HeldKeys.Clear();
        KeyLatches.Clear();
        Array.Clear(MouseLatches);
        Array.Clear(MouseDown);
        Array.Clear(MouseUp);
        ButtonsNow.Clear();
        ButtonsBefore.Clear();
        Smoothed.Clear();
        TouchList.Clear();
        TouchPositions.Clear();
        _keyTilt = 0f;
        GameKeysEnabled = true;
    }

    /// <summary>What a frame without an input source reads: nothing held, only ever read.</summary>
    private static readonly InputState NoInput = new();

    internal static void BeginFrame(InputState? state)
    {
        _before = _now;
        _now = state ?? NoInput;
        StepKeys();
        for (int b = 0; b < MouseLatches.Length; b++)
        {
            int change = MouseLatches[b].Step(_now.MouseButtons[b], _now.MousePressed[b], _now.MouseReleased[b]);
            MouseDown[b] = change > 0;
            MouseUp[b] = change < 0;
        }

        ButtonsBefore.Clear();
        foreach (var kv in ButtonsNow) ButtonsBefore[kv.Key] = kv.Value;
        ButtonsNow.Clear();
        foreach (string b in InputMap.ButtonNames) ButtonsNow[b] = VirtualHeld(b);

        BuildTouches();
        float dt = Time.unscaledDeltaTime;
        foreach (string axis in InputMap.AxisNames)
        {
            Smoothed.TryGetValue(axis, out float v);
            Smoothed[axis] = SmoothKeys(axis, v, dt);
        }
        float keyTarget = (GetKeyRaw(KeyCode.D) ? 1f : 0f) - (GetKeyRaw(KeyCode.A) ? 1f : 0f);
        _keyTilt = Mathf.MoveTowards(_keyTilt, keyTarget, 4f * dt);
    }

    private static void StepKeys()
    {
        Down.Clear();
        Up.Clear();
        KeysToStep.Clear();
        KeysToStep.UnionWith(KeyLatches.Keys);
        KeysToStep.UnionWith(_now.Held);
        KeysToStep.UnionWith(_now.Pressed);
        KeysToStep.UnionWith(_now.Released);
        foreach (KeyCode k in KeysToStep)
        {
            KeyLatches.TryGetValue(k, out ButtonLatch latch);
            bool pressed = _now.Pressed.Contains(k);
            int change = latch.Step(_now.Held.Contains(k), pressed, _now.Released.Contains(k));
            if (change > 0) Down.Add(k);
            else if (change < 0) Up.Add(k);
            // A press reported while the key stays held is the key repeating.
            else if (pressed && latch.Held) Down.Add(k);
            if (latch.Held) HeldKeys.Add(k);
            else HeldKeys.Remove(k);
            if (latch.Idle) KeyLatches.Remove(k);
            else KeyLatches[k] = latch;
        }
    }

    private static void BuildTouches()
    {
        TouchList.Clear();
        HashSet<int> seen = TouchesSeen;
        seen.Clear();
        foreach (Touch raw in _now.Touches)
        {
            Touch t = raw;
            seen.Add(t.fingerId);
            if (TouchPositions.TryGetValue(t.fingerId, out Vector2 last))
            {
                t.deltaPosition = t.position - last;
                if (raw.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                    t.phase = t.deltaPosition.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            else
            {
                t.deltaPosition = Vector2.Zero;
                if (raw.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) t.phase = TouchPhase.Began;
            }
            TouchPositions[t.fingerId] = t.position;
            TouchList.Add(t);
        }
        // Fingers that vanished between polls end now.
        if (TouchPositions.Count == 0) return;
        foreach (int id in TouchPositions.Keys.ToList())
        {
            if (seen.Contains(id)) continue;
            TouchList.Add(new Touch { fingerId = id, position = TouchPositions[id], phase = TouchPhase.Ended });
            TouchPositions.Remove(id);
        }
        foreach (Touch t in TouchList)
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) TouchPositions.Remove(t.fingerId);
    }

    private static bool GetKeyRaw(KeyCode k) => GameKeysEnabled && HeldKeys.Contains(k);

    public static bool GetKey(KeyCode key) => GetKeyRaw(key);

    public static bool GetKeyDown(KeyCode key) => GameKeysEnabled && Down.Contains(key);

    public static bool GetKeyUp(KeyCode key) => GameKeysEnabled && Up.Contains(key);

    /// <summary>Text typed this frame (for text fields); control keys are read with GetKeyDown.</summary>
    public static string inputString => _now.TypedText;

    public static bool anyKeyDown => Down.Count > 0 || GetMouseButtonDown(0);

    public static bool anyKey => HeldKeys.Count > 0 || GetMouseButton(0);

    /// <summary>Keys pressed (or repeating) this frame regardless of game-key focus (text fields use these).</summary>
    public static bool KeyPressedThisFrame(KeyCode key) => Down.Contains(key);

    public static bool KeyHeldIgnoringFocus(KeyCode key) => HeldKeys.Contains(key);

    // ---- pointer ---------------------------------------------------------------------------------

    /// <summary>Mouse position in screen pixels, origin at the bottom left.</summary>
    public static Vector3 mousePosition => new(_now.MousePosition, 0f);

    public static Vector2 mouseScrollDelta => new(0f, _now.MouseWheel);

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && MouseLatches[button].Held;

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && MouseDown[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && MouseUp[button];

    public static int touchCount => TouchList.Count;

    public static Touch GetTouch(int index) => TouchList[index];

    public static IReadOnlyList<Touch> touches => TouchList;

    // ---- virtual axes and buttons ----------------------------------------------------------------

    /// <summary>A virtual axis in -1..1: keys ramp in and out smoothly, sticks read directly.</summary>
    public static float GetAxis(string axisName)
    {
        if (axisName == "Mouse ScrollWheel") return _now.MouseWheel * 0.1f;
        if (axisName == "Mouse X") return (_now.MousePosition.X - _before.MousePosition.X) * 0.1f;
        if (axisName == "Mouse Y") return (_now.MousePosition.Y - _before.MousePosition.Y) * 0.1f;
        Smoothed.TryGetValue(axisName, out float keys);
        float stick = StickAxis(axisName);
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    /// <summary>The axis without key smoothing: -1, 0 or 1 from keys, or the stick.</summary>
    public static float GetAxisRaw(string axisName)
    {
        float keys = KeyAxisTarget(axisName);
        float stick = StickAxis(axisName);
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    public static bool GetButton(string buttonName) => ButtonsNow.TryGetValue(buttonName, out bool b) && b;

    public static bool GetButtonDown(string buttonName)
    {
        if (!ButtonsNow.TryGetValue(buttonName, out bool now)) return false;
        ButtonsBefore.TryGetValue(buttonName, out bool before);
        if (now && !before) return true;
        // A key tapped between two polls still counts as pressed.
        foreach (KeyCode k in InputMap.KeysOf(buttonName)) if (GetKeyDown(k)) return true;
        return false;
    }

    public static bool GetButtonUp(string buttonName)
    {
        ButtonsNow.TryGetValue(buttonName, out bool now);
        ButtonsBefore.TryGetValue(buttonName, out bool before);
        if (!now && before) return true;
        foreach (KeyCode k in InputMap.KeysOf(buttonName)) if (GetKeyUp(k) && !now) return true;
        return false;
    }

    private static bool VirtualHeld(string button)
    {
        foreach (KeyCode k in InputMap.KeysOf(button)) if (GetKeyRaw(k)) return true;
        foreach (GamepadState g in _now.Gamepads)
            if (InputMap.PadButton(button, g)) return true;
        return false;
    }

    private static float KeyAxisTarget(string axis)
    {
        var (neg, pos) = InputMap.AxisKeys(axis);
        float v = 0f;
        foreach (KeyCode k in pos) if (GetKeyRaw(k)) { v += 1f; break; }
        foreach (KeyCode k in neg) if (GetKeyRaw(k)) { v -= 1f; break; }
        return v;
    }

    private static float SmoothKeys(string axis, float current, float dt)
    {
        const float sensitivity = 3f, gravity = 3f;
        float target = KeyAxisTarget(axis);
        if (target == 0f) return Mathf.MoveTowards(current, 0f, gravity * dt);
        // Snap: reversing direction starts from the centre.
        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return Mathf.MoveTowards(current, target, sensitivity * dt);
    }

    private static float StickAxis(string axis)
    {
        float best = 0f;
        foreach (GamepadState g in _now.Gamepads)
        {
            float v = DeadZone(InputMap.PadAxis(axis, g));
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return Math.Clamp(best, -1f, 1f);
    }

    // ---- one controller at a time ----------------------------------------------------------------

    /// <summary>How many game controllers are connected.</summary>
    public static int padCount => _now.Gamepads.Count;

    /// <summary>
    /// The <paramref name="player"/>-th connected controller (0 the one on the lowest port), or null. Two players
    /// each drive with one: the first controller is the first player's, the second the second's.
    /// </summary>
    private static GamepadState? PadOf(InputState state, int player)
        => player >= 0 && player < state.Gamepads.Count ? state.Gamepads[player] : null;

    /// <summary>The same controller (by port) in the frame before, to tell presses from holds.</summary>
    private static GamepadState? Before(GamepadState now) => _before.Gamepads.Find(g => g.Slot == now.Slot);

    /// <summary>A virtual axis of one player's controller only, with the sticks' dead zone; 0 without that controller.</summary>
    public static float GetPadAxis(int player, string axisName)
        => PadOf(_now, player) is { } g ? DeadZone(InputMap.PadAxis(axisName, g)) : 0f;

    /// <summary>A virtual button held on one player's controller only.</summary>
    public static bool GetPadButton(int player, string buttonName)
        => PadOf(_now, player) is { } g && InputMap.PadButton(buttonName, g);

    /// <summary>A virtual button pressed this frame on one player's controller only.</summary>
    public static bool GetPadButtonDown(int player, string buttonName)
    {
        if (PadOf(_now, player) is not { } g || !InputMap.PadButton(buttonName, g)) return false;
        return Before(g) is not { } was || !InputMap.PadButton(buttonName, was);
    }

    /// <summary>A virtual button released this frame on one player's controller only.</summary>
    public static bool GetPadButtonUp(int player, string buttonName)
    {
        if (PadOf(_now, player) is not { } g || InputMap.PadButton(buttonName, g)) return false;
        return Before(g) is { } was && InputMap.PadButton(buttonName, was);
    }

    /// <summary>
    /// An axis of one player's controller crossed half way to one side this frame: +1 to the positive side, -1 to
    /// the negative, else 0 (stepping through a list with the stick or the pad's arrows).
    /// </summary>
    public static int GetPadAxisStep(int player, string axisName)
    {
        if (PadOf(_now, player) is not { } g) return 0;
        float now = InputMap.PadAxis(axisName, g);
        float before = Before(g) is { } was ? InputMap.PadAxis(axisName, was) : 0f;
        if (now >= 0.5f && before < 0.5f) return 1;
        if (now <= -0.5f && before > -0.5f) return -1;
        return 0;
    }

    private static float DeadZone(float v)
    {
        const float dead = 0.19f;
        float a = MathF.Abs(v);
        return a < dead ? 0f : Math.Clamp(MathF.Sign(v) * (a - dead) / (1f - dead), -1f, 1f);
    }

    // ---- tilt --------------------------------------------------------------------------------------

    /// <summary>
    /// Device acceleration in g. Without a real sensor the sideways component comes from the left stick or
    /// the A/D keys (ramped like tilting a device), and the rest reads as a device held at a comfortable angle.
    /// </summary>
    public static Vector3 acceleration
    {
        get
        {
            if (_now.Acceleration.HasValue) return _now.Acceleration.Value;
            float x = _keyTilt;
            foreach (GamepadState g in _now.Gamepads)
                if (MathF.Abs(g.LeftX) > MathF.Abs(x)) x = g.LeftX;
            x = Math.Clamp(x, -1f, 1f);
            float rest = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
            return new Vector3(x, -0.5f * rest, -0.866f * rest);
        }
    }
}
