namespace Pelvane.Vehicle;

/// <summary>
/// One step of an input panel's commands (the road's and the online room's panels alike): the on-screen buttons
/// steer while held, else the tilt or the keys and sticks above a dead zone, else the digital buttons; then the
/// pedal, throttle before brake.
/// </summary>
public static class DriverCommands
{
    /// <summary>Stick or tilt below this steers nothing.</summary>
    public const float DeadZone = 0.4f;

    public static void Step(IDrivenCar car, bool buttonsShown, bool accont, bool controller, float rot, bool right, bool left, bool gas, bool brake)
    {
        if (buttonsShown && (right || left)) car.TR(right ? 1f : -1f);
        else if (accont || controller)
        {
            if (MathF.Abs(rot) > DeadZone) car.TR(rot);
            else car.AndrC();
        }
        else if (right) car.TR(1f);
        else if (left) car.TR(-1f);
        else car.AndrC();

        if (gas)
        {
            car.Run();
        }
        else if (brake)
        {
            car.Braking();
            car.Back();
        }
        else
        {
            car.N();
        }
    }
}
