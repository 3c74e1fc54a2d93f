namespace Pelvane.Engine;

/// <summary>One game controller: stick axes in -1..1 (Y up positive), triggers 0..1, buttons held.</summary>
public sealed class GamepadState
{
    /// <summary>The port the controller is on, which stays its own while others come and go; tells two controllers apart.</summary>
    public int Slot;

    public float LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger;
    public bool FaceDown, FaceRight, FaceLeft, FaceUp, LeftShoulder, RightShoulder, Start, Select;
    public bool DpadUp, DpadDown, DpadLeft, DpadRight;

    public GamepadState Clone() => (GamepadState)MemberwiseClone();
}
