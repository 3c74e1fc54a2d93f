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
        Maxs = 46f,
        B = 0.12f,
        Str = 0.16f,
        Slip = 3,
        Turbo = true,
        Mass = 1f,
        Drag = 0.25f,
        AngularDrag = 2f,
        TyreFriction = 0.9f,
    };
}
