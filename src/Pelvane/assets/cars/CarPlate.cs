using System.Numerics;

namespace Pelvane.Assets.Cars;

/// <summary>
/// Where a car's number plate hangs: the centre of the plate in the car's space, its width and height, and the
/// direction its face looks (backwards for a rear plate).
/// </summary>
public readonly record struct CarPlate(Vector3 Centre, float Width, float Height, Vector3 Facing)
{
    /// <summary>A standard plate's size, metres.</summary>
    public const float StandardWidth = 0.33f, StandardHeight = 0.165f;

    /// <summary>The rear plate of a body: centred on the tail between the lamps and the bumper, just proud of it.</summary>
    public static CarPlate Rear(CarShape shape)
    {
        CarShape.Station rear = shape.Rear;
        float lamps = CarMeshFactory.TailLampHeight(shape);
        float y = MathF.Max(rear.Sill + 0.22f, (rear.Sill + 0.13f + lamps - 0.05f) * 0.5f);
        return new CarPlate(new Vector3(0f, y, rear.Z - 0.035f), StandardWidth, StandardHeight, -Vector3.UnitZ);
    }
}
