using System.Numerics;
using Pelvane.Assets.Cars;
using Pelvane.Engine;

namespace Pelvane.Vehicle.Setup;

/// <summary>What the setup reads from a roster entry: its tuned body and what that adds, its wheel designs,
/// police lamps, pop-up lamps and where its plate sits.</summary>
internal static class CarSetupValues
{
    public static int Number(CarSpec car) => Math.Max(0, Array.IndexOf(CarRoster.Cars, car));

    public static CarShape? TunedShape(CarSpec car) => null;

    public static float Pmaxs(CarSpec car) => 0f;

    public static float Pslip(CarSpec car) => 0f;

    public static float Pstr(CarSpec car) => 0f;

    public static bool TunedTurbo(CarSpec car) => false;

    public static bool Police(CarSpec car) => false;

    public static bool Skinmesh(CarSpec car) => false;

    public static Mesh? SkinnedBody(CarShape shape) => null;

    public static Material[] WheelDesigns(CarShape shape) => new[] { CarLooks.WheelMaterials(shape)[1] };

    /// <summary>The plate's centre (below the tail lamps, just behind the bumper) and its size in metres.</summary>
    public static (Vector3 at, Vector2 size) PlatePlace(CarSpec car)
    {
        CarShape.Station rear = car.Shape.Stations[0];
        float tail = Math.Clamp(rear.Shoulder - 0.12f, rear.Sill + 0.1f, rear.Shoulder);
        float y = Math.Max(rear.Sill + 0.1f, tail - 0.17f);
        return (new Vector3(0f, y, rear.Z - 0.03f), new Vector2(0.33f, 0.165f));
    }
}
