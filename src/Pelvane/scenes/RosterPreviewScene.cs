using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Cars;
using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;
using Pelvane.Assets.Scenery;
using Pelvane.Scenes.Parts;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes;

/// <summary>
/// Scenes for looking at the roster's cars (<c>--scene carline</c>, <c>carline-tuned</c>, <c>carline-wheels</c>):
/// five cars from the stored car number on in a row in the test course's top car park, normal or tuned, lit by the
/// stored time of day (lamps, light bars and pop-up lamps up from sunset on); or the stored car with all its rim
/// designs laid out in front of it.
/// </summary>
public static class RosterPreviewScene
{
    public const string Line = "carline", RearLine = "carline-rear", TunedLine = "carline-tuned", TunedRearLine = "carline-tuned-rear", Wheels = "carline-wheels";

    /// <summary>One car close up (the stored one), from the front or the rear quarter, normal or tuned.</summary>
    public const string One = "carview", OneRear = "carview-rear", OneTuned = "carview-tuned", OneTunedRear = "carview-tuned-rear";

    public static void BuildOne() => BuildSingle(tuned: false, rear: false);

    public static void BuildOneRear() => BuildSingle(tuned: false, rear: true);

    public static void BuildOneTuned() => BuildSingle(tuned: true, rear: false);

    public static void BuildOneTunedRear() => BuildSingle(tuned: true, rear: true);

    private static void BuildSingle(bool tuned, bool rear)
    {
        var (centre, facing, lit) = Stage();
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, facing), right = Vector3.Transform(Vector3.UnitX, facing);
        CarSpec car = CarRoster.Cars[Math.Clamp(ProgressStore.GetInt(StoreKeys.ChosenCar), 0, CarRoster.Cars.Length - 1)];
        Place(tuned && car.TunedShape is { } t ? t : car.Shape, car, lit, centre, facing);
        Vector3 focus = centre + Vector3.UnitY * 0.6f;
        float side = rear ? -1f : 1f;
        Camera(centre + ahead * (4.6f * side) + right * (3.4f * side) + Vector3.UnitY * (rear ? 3.4f : 2.1f), focus);
    }

    /// <summary>The course and the weather; where the cars stand and which way they face; whether lamps are lit.</summary>
    private static (Vector3 centre, Quaternion facing, bool lit) Stage()
    {
        Light sun = Daylight.Apply();
        var world = new GameObject("course");
        TestCourse.Build(world.transform);
        int time = ProgressStore.GetInt(StoreKeys.TimeOfDay);
        var weather = new GameObject("weather").AddComponent<TimeSeteer>();
        weather.light = sun;
        weather.rainobj = RainEffect.Template;
        RoadPath.Sample first = TestCourse.Path().Samples(2f)[0];
        Vector3 centre = first.Position - first.Forward * (TestCourse.PlazaRadius - 2f);
        centre.Y = first.Position.Y + 0.02f;
        return (centre, Quaternion.Euler(0f, first.Heading + 180f, 0f), time is >= 1 and <= 4);
    }

    public const int PerRow = 5;

    public static void BuildLine() => Build(tuned: false, rear: false, wheels: false);

    public static void BuildRearLine() => Build(tuned: false, rear: true, wheels: false);

    public static void BuildTunedLine() => Build(tuned: true, rear: false, wheels: false);

    public static void BuildTunedRearLine() => Build(tuned: true, rear: true, wheels: false);

    public static void BuildWheels() => Build(tuned: false, rear: false, wheels: true);

    /// <summary>The row starts at the stored car number; for tuned bodies it counts the cars that have one.</summary>
    private static void Build(bool tuned, bool rear, bool wheels)
    {
        var (centre, facing, lit) = Stage();
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, facing), right = Vector3.Transform(Vector3.UnitX, facing);

        int from = Math.Clamp(ProgressStore.GetInt(StoreKeys.ChosenCar), 0, CarRoster.Cars.Length - 1);
        Vector3 focus;
        if (wheels)
        {
            CarSpec car = CarRoster.Cars[from];
            Place(car.Shape, car, lit, centre, facing);
            Material[] designs = CarLooks.WheelDesigns(car.Shape);
            Mesh wheel = CarMeshFactory.Wheel(0.42f, 0.24f);
            Material tyre = CarLooks.Tyre();
            for (int k = 0; k < designs.Length; k++)
            {
                var w = new GameObject("design" + k);
                float x = (2f - k % 5) * 0.95f; // the camera looks back along the row: +x is on the left of the picture
                float y = k < 5 ? 1.45f : 0.48f;
                w.transform.SetPositionAndRotation(centre + ahead * 3.2f + right * x + Vector3.UnitY * y, facing * Quaternion.Euler(0f, -90f, 0f));
                w.AddComponent<MeshFilter>().sharedMesh = wheel;
                w.AddComponent<MeshRenderer>().materials = new[] { tyre, designs[k] };
            }
            focus = centre + ahead * 2.2f + Vector3.UnitY * 0.5f;
            Camera(focus + ahead * 4.2f + Vector3.UnitY * 0.6f, focus);
            return;
        }
        CarSpec[] cars = tuned ? CarRoster.Cars.Where(c => c.TunedShape is not null).ToArray() : CarRoster.Cars;
        from = Math.Min(from, cars.Length - 1);
        for (int k = 0; k < PerRow && from + k < cars.Length; k++)
        {
            CarSpec car = cars[from + k];
            CarShape shape = tuned && car.TunedShape is { } t ? t : car.Shape;
            Vector3 at = centre + right * ((k - 2f) * 2.7f) - ahead * (MathF.Abs(k - 2f) * 1.2f);
            Place(shape, car, lit, at, facing);
        }
        focus = centre + Vector3.UnitY * 0.4f;
        if (rear) Camera(centre - ahead * 9.5f - right * 3.5f + Vector3.UnitY * 2.2f, focus - ahead * 1.2f);
        else Camera(centre + ahead * 8.5f + right * 2.5f + Vector3.UnitY * 2.2f, focus - ahead * 1.2f);
    }

    private static void Place(CarShape shape, CarSpec car, bool lit, Vector3 at, Quaternion facing)
    {
        GameObject root = CarShowcase.Build(car with { Shape = shape }, lampsLit: lit);
        root.transform.SetPositionAndRotation(at, facing);
        // The picture has its pop-up lamps, light bar and plate already: open the lamps with the light, show the plate.
        if (root.GetComponentInChildren<SkinnedMeshRenderer>() is { } skin) skin.SetBlendShapeWeight(0, lit ? 0f : 100f);
        if (root.GetComponentInChildren<Vehicle.Setup.LicensePlate>(true) is { } plate) plate.transform.parent!.gameObject.SetActive(true);
    }

    private static void Camera(Vector3 eye, Vector3 focus)
    {
        var camObject = new GameObject("Main Camera");
        Parts.MainCamera.Add(camObject, 50f);
        camObject.transform.SetPositionAndRotation(eye, Quaternion.LookRotation(Vector3.Normalize(focus - eye), Vector3.UnitY));
    }
}
