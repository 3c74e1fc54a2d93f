using System.Numerics;
using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>What the setup reads from a roster entry: its tuned body and what that adds, its wheel designs,
/// police lamps, pop-up lamps and where its plate sits.</summary>
internal static class CarSetupValues
{
    public static int Number(CarSpec car) => Math.Max(0, car.Number);

    public static CarShape? TunedShape(CarSpec car) => car.TunedShape;

    public static float Pmaxs(CarSpec car) => car.Pmaxs;

    public static float Pslip(CarSpec car) => car.Pslip;

    public static float Pstr(CarSpec car) => car.Pstr;

    public static bool TunedTurbo(CarSpec car) => car.TunedTurbo;

    public static bool Police(CarSpec car) => car.Police;

    public static bool Skinmesh(CarSpec car) => car.Skinmesh;

    public static Mesh? SkinnedBody(CarShape shape) => CarMeshFactory.SkinnedBody(shape);

    public static Material[] WheelDesigns(CarShape shape) => CarLooks.WheelDesigns(shape);

    /// <summary>The plate's centre on the normal and on the tuned body, and its size in metres.</summary>
    public static (Vector3 normal, Vector3 tuned, Vector2 size) PlatePlace(CarSpec car)
    {
        CarPlate plate = car.Plate, tuned = car.TunedPlate;
        return (plate.Centre, tuned.Centre, new Vector2(plate.Width, plate.Height));
    }
}
