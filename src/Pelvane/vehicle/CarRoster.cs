/*
 * Builds the car tables once, when the class is first used, and they are then read by index. The
 * fields initialise in the order they are written, and that order matters: the roster copies
 * values from the test car, and the opponents copy entries out of the finished roster, so moving
 * one above its source would make it read null and fail. Roster entries start as copies of the
 * test car with some values replaced, then receive their numbers from their places in the array.
 * The opponents' table refers to cars by those places, so inserting or reordering roster entries
 * changes which cars the rivals drive.
 */
using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle;

/// <summary>The cars of the game with their driving values.</summary>
public static class CarRoster
{
    /// <summary>The light rear-drive coupe of the test drive: about 40 m/s flat out, sharp on turn-in.</summary>
    public static readonly CarSpec TestCar = new()
    {
        Name = "coupe",
        Shape = CarShapes.Coupe,
        Number = 0,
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
        TunedShape = CarShapes.Tuned(CarShapes.Coupe, 0.06f, RearWing.HighWing, scoop: true),
        Pmaxs = 3f,
        Pstr = 0.02f,
        TunedTurbo = true,
    };

    /// <summary>
    /// The player's cars by car number (index = number). The number equal to the length is the player-model slot.
    /// Cars 12, 14, 15 and 17 are sold for gems, 16 and 18 for more gems; 18 is the special car.
    /// </summary>
    public static readonly CarSpec[] Cars = Numbered(new[]
    {
        TestCar,
        TestCar with { Name = "hatch", Shape = CarShapes.Hatch, Maxs = 48f, B = 0.065f, Str = 0.26f, Turbo = false, TunedShape = null, Pmaxs = 0f, Pstr = 0f, TunedTurbo = false },
        TestCar with
        {
            Name = "sedan", Shape = CarShapes.Sedan, Maxs = 51f, B = 0.058f, Str = 0.23f,
            TunedShape = CarShapes.Tuned(CarShapes.Sedan, 0.05f, RearWing.HighWing, scoop: false), Pmaxs = 3f, Pstr = 0.02f, TunedTurbo = true,
        },
        Plain("roadster", CarShapes.Roadster, maxs: 49f, b: 0.062f, str: 0.27f, turbo: false),
        Plain("kei", CarShapes.Kei, maxs: 45f, b: 0.07f, str: 0.28f, turbo: true) with
        {
            TunedShape = CarShapes.Tuned(CarShapes.Kei, 0.05f, RearWing.Wing, scoop: false), Pmaxs = 4f, Pstr = 0.02f, TunedTurbo = true,
        },
        Plain("gt", CarShapes.GT, maxs: 54f, b: 0.056f, str: 0.25f, turbo: true) with
        {
            TunedShape = CarShapes.Tuned(CarShapes.GT, 0.07f, RearWing.HighWing, scoop: true), Pmaxs = 4f, Pstr = 0.02f, TunedTurbo = true,
        },
        Plain("wagon", CarShapes.Wagon, maxs: 50f, b: 0.06f, str: 0.23f, turbo: true),
        Plain("truck", CarShapes.Truck, maxs: 44f, b: 0.068f, str: 0.25f, turbo: false, grip: 18f),
        Plain("sprint", CarShapes.Sprint, maxs: 50f, b: 0.066f, str: 0.29f, turbo: true, grip: 21f) with
        {
            TunedShape = CarShapes.Tuned(CarShapes.Sprint, 0.05f, RearWing.Wing, scoop: true), Pmaxs = 3f, Pstr = 0.02f, TunedTurbo = true,
        },
        Plain("van", CarShapes.Van, maxs: 45f, b: 0.062f, str: 0.23f, turbo: false, grip: 18f),
        Plain("patrol", CarShapes.Patrol, maxs: 53f, b: 0.057f, str: 0.24f, turbo: false, grip: 19f) with { Police = true },
        Plain("fastback", CarShapes.Fastback, maxs: 55f, b: 0.055f, str: 0.25f, turbo: true) with
        {
            TunedShape = CarShapes.Tuned(CarShapes.Fastback, 0.06f, RearWing.Wing, scoop: false), Pmaxs = 3f, Pstr = 0.01f, TunedTurbo = true,
        },
        Plain("retro", CarShapes.Retro, maxs: 52f, b: 0.06f, str: 0.3f, turbo: false, slip: 4, grip: 19f) with
        {
            TunedShape = CarShapes.Tuned(CarShapes.Retro, 0.08f, RearWing.Wing, scoop: true), Pmaxs = 4f, Pstr = 0.02f, TunedTurbo = true,
        },
        Plain("classic", CarShapes.Classic, maxs: 49f, b: 0.06f, str: 0.24f, turbo: false, slip: 4, grip: 18f),
        Plain("rally", CarShapes.Rally, maxs: 53f, b: 0.062f, str: 0.31f, turbo: true, slip: 4, grip: 21f),
        Plain("muscle", CarShapes.Muscle, maxs: 58f, b: 0.054f, str: 0.24f, turbo: false, slip: 4, grip: 18f) with
        {
            TunedShape = CarShapes.Tuned(CarShapes.Muscle, 0.07f, RearWing.HighWing, scoop: true), Pmaxs = 5f, Pslip = 1, Pstr = 0.01f, TunedTurbo = false,
        },
        Plain("wedge", CarShapes.Wedge, maxs: 60f, b: 0.054f, str: 0.27f, turbo: true, grip: 21f) with { Skinmesh = true },
        Plain("trail", CarShapes.Trail, maxs: 49f, b: 0.063f, str: 0.24f, turbo: true, grip: 19f),
        Plain("comet", CarShapes.Comet, maxs: 62f, b: 0.055f, str: 0.3f, turbo: true, grip: 22f) with
        {
            TunedShape = CarShapes.Tuned(CarShapes.Comet, 0.09f, RearWing.HighWing, scoop: true), Pmaxs = 4f, Pstr = 0.03f, TunedTurbo = true,
        },
        Plain("city", CarShapes.City, maxs: 46f, b: 0.068f, str: 0.3f, turbo: false, grip: 19f),
    });

    /// <summary>
    /// The computer opponents, by opponent number: a fixed choice of roster cars, each under a rival's name and in a
    /// rival's paint (so none is taken for the player's own).
    /// </summary>
    public static readonly CarSpec[] Opponents = new (int car, Color paint)[]
    {
        (0, new Color(0.1f, 0.35f, 0.85f)),
        (1, new Color(0.95f, 0.82f, 0.1f)),
        (2, new Color(0.55f, 0.05f, 0.07f)),
        (3, new Color(0.1f, 0.6f, 0.35f)),
        (4, new Color(0.95f, 0.45f, 0.1f)),
        (5, new Color(0.85f, 0.86f, 0.88f)),
        (6, new Color(0.3f, 0.1f, 0.45f)),
        (8, new Color(0.85f, 0.1f, 0.1f)),
        (11, new Color(0.12f, 0.12f, 0.14f)),
        (14, new Color(0.92f, 0.92f, 0.9f)),
    }.Select(o => Rival(Cars[o.car], o.paint)).ToArray();

    /// <summary>
    /// Copies the spec and its shapes, so the roster's own car keeps its name and paint. Both
    /// bodies are repainted, since otherwise a tuned rival would show the player's colour; a car
    /// with no kit keeps null, which the pattern tests first because a null cannot be copied this
    /// way. Number is carried over and stays the roster number, not the opponent's place: opponent
    /// 7 is built from car 8 and still has Number 8.
    /// </summary>
    private static CarSpec Rival(CarSpec car, Color paint) => car with
    {
        Name = "rival-" + car.Name,
        Shape = car.Shape with { Paint = paint },
        TunedShape = car.TunedShape is { } tuned ? tuned with { Paint = paint } : null,
    };

    /// <summary>
    /// Starts from the test car, so what is not set here comes from there and not from the defaults
    /// of CarSpec: mass 1, drag 0.25, angular drag 2, tyre friction 0.1. The tuning values are
    /// cleared because the coupe's kit, with its +3 top speed and +0.02 steering, would otherwise
    /// pass to each car built here. A car with its own kit adds it in a further "with" after the
    /// call.
    /// </summary>
    private static CarSpec Plain(string name, CarShape shape, float maxs, float b, float str, bool turbo, int slip = 3, float grip = 20f)
        => TestCar with
        {
            Name = name, Shape = shape, Maxs = maxs, B = b, Str = str, Turbo = turbo, Slip = slip, Grip = grip,
            TunedShape = null, Pmaxs = 0f, Pslip = 0, Pstr = 0f, TunedTurbo = false,
        };

    /// <summary>
    /// Every entry arrives with Number 0 copied from the test car, so the index is what sets it:
    /// the van, tenth in the list, gets 9. An entry whose number already matches is returned as it
    /// is, which keeps Cars[0] the same object as TestCar; the others are replaced by copies.
    /// </summary>
    private static CarSpec[] Numbered(CarSpec[] cars) => cars.Select((c, i) => c.Number == i ? c : c with { Number = i }).ToArray();
}
