using Pelvane.Assets.Cars;

namespace Pelvane.Vehicle;

/// <summary>The cars of the game with their driving values.</summary>
public static class CarRoster
{
    /// <summary>The light rear-drive coupe of the test drive: about 40 m/s flat out, sharp on turn-in.</summary>
    public static readonly CarSpec TestCar = new()
    {
        Name = "coupe",
        Shape = CarShapes.Coupe,
        Maxs = 50f,
        B = 0.06f,
        Str = 0.24f,
        Slip = 3,
        Turbo = true,
        Mass = 1f,
        Drag = 0.16f,
        AngularDrag = 2f,
        TyreFriction = 0.1f,
        Grip = 14f,
    };
}
