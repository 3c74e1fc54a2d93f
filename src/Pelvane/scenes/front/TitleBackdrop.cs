using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Scenery;
using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;
using Pelvane.Scenes.Parts;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes.Front;

/// <summary>
/// The menus' 3D backdrop: the player's car standing on the mountain road at the time of day last chosen (its lamps
/// lit from sunset on), seen by a slowly sweeping camera; and the Christmas decoration, a lit tree in the snow
/// beside the car with its own view.
/// </summary>
public sealed class TitleBackdrop
{
    /// <summary>Where on the road the car stands (metres from the top).</summary>
    private const float StandDistance = 176f;

    public required GameObject Camera { get; init; }
    public required Vector3 CarPosition { get; init; }
    public required Template Christmas { get; init; }

    public static TitleBackdrop Build()
    {
        Light sun = Daylight.Apply();
        var world = new GameObject("course");
        TestCourse.Build(world.transform);
        int time = ProgressStore.GetInt(StoreKeys.TimeOfDay);
        var weather = new GameObject("weather").AddComponent<TimeSeteer>();
        weather.light = sun;
        weather.rainobj = RainEffect.Template;

        RoadPath.Sample stand = TestCourse.Path().Samples(2f)[(int)(StandDistance / 2f)];
        Vector3 carAt = stand.Position - stand.Right * 1.6f + Vector3.UnitY * 0.02f;
        (CarSpec chosen, int? stored) = ChosenCar();
        GameObject car = CarShowcase.Build(chosen, lampsLit: time is >= 1 and <= 4, storedLookOf: stored);
        car.transform.SetPositionAndRotation(carAt, stand.Rotation);

        var camObject = new GameObject("Main Camera");
        Camera cam = MainCamera.Add(camObject, 50f);
        var sweep = camObject.AddComponent<BackdropCamera>();
        sweep.focus = carAt;
        sweep.startAngle = stand.Heading + 135f;
        // The first frame already looks at the car (the sweep moves it from its second frame).
        camObject.transform.position = carAt + new Vector3(0f, 1.6f, -7f);

        return new TitleBackdrop
        {
            Camera = camObject,
            CarPosition = carAt,
            Christmas = new Template("cmas", () => ChristmasDecoration.Build(carAt, stand)),
        };
    }

    /// <summary>The stored car of the roster with its number (whose look it wears); car 0 as built for the model slot
    /// or a number out of range.</summary>
    private static (CarSpec car, int? number) ChosenCar()
    {
        int n = ProgressStore.GetInt(StoreKeys.ChosenCar);
        return n >= 0 && n < CarRoster.Cars.Length ? (CarRoster.Cars[n], n) : (CarRoster.Cars[0], null);
    }
}
