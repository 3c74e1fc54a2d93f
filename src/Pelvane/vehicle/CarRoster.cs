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
        Maxs = 65f,
        B = 0.05f,
        Str = 0.34f,
        Slip = 3,
        Turbo = true,
        Mass = 1f,
        Drag = 0.25f,
        AngularDrag = 2f,
        TyreFriction = 0.1f,
        Grip = 20f,
    };

    /// <summary>
    /// The player's cars by car number: the coupe of the test drive and six more bodies with their own driving
    /// values. The number equal to the length is the player-model slot.
    /// </summary>
    public static readonly CarSpec[] Cars =
    {
        TestCar,
        TestCar with { Name = "hatch", Shape = CarShapes.Hatch, Maxs = 48f, B = 0.065f, Str = 0.26f, Turbo = false },
        TestCar with { Name = "sedan", Shape = CarShapes.Sedan, Maxs = 51f, B = 0.058f, Str = 0.23f },
        TestCar with { Name = "roadster", Shape = CarShapes.Roadster, Maxs = 49f, B = 0.062f, Str = 0.27f, Turbo = false },
        TestCar with { Name = "kei", Shape = CarShapes.Kei, Maxs = 45f, B = 0.07f, Str = 0.28f, Turbo = true },
        TestCar with { Name = "gt", Shape = CarShapes.GT, Maxs = 54f, B = 0.056f, Str = 0.22f },
        TestCar with { Name = "wagon", Shape = CarShapes.Wagon, Maxs = 50f, B = 0.06f, Str = 0.23f },
    };

    /// <summary>
    /// The computer opponents, by opponent number: every one a different car, the player's cars under a rival's
    /// name (the coupe in blue, so it is not taken for the player's own).
    /// </summary>
    public static readonly CarSpec[] Opponents = Cars
        .Select(c => c == TestCar
            ? c with { Name = "rival-coupe", Shape = c.Shape with { Paint = new Engine.Color(0.1f, 0.35f, 0.85f) } }
            : c with { Name = "rival-" + c.Name })
        .ToArray();
}
