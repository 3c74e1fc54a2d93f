using System.Numerics;
using Pelvane.Assets;
using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes.Parts;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes;

/// <summary>
/// "testdrive": the test course by day with the player's car at the top car park, the chase camera with its two
/// views, the rear-view mirror and the driving screen. Free driving, no clock.
/// </summary>
public static class TestDriveScene
{
    public const string Name = "testdrive";

    public static void Build()
    {
        Daylight.Apply();
        var world = new GameObject("course");
        List<Vector3> line = TestCourse.Build(world.transform);
        var guide = new GameObject("guide").AddComponent<RoadGuide>();
        guide.SetPoints(line);

        // The car, facing down the road from the top car park.
        RoadPath.Sample start = TestCourse.Path().Samples(2f)[3];
        GameObject car = CarTemplate.Build(CarRoster.TestCar);
        car.name = "car";
        Vector3 lane = start.Position - start.Right * 1.4f;
        car.transform.SetPositionAndRotation(lane + Vector3.UnitY * 0.05f, Quaternion.Euler(0f, start.Heading, 0f));
        var cm = car.GetComponent<Carmain>()!;
        // A free drive keeps no run: the car's run checker stays off.
        if (car.transform.Find("hitbox")?.GetComponent<HitChecker>() is { } checker) checker.enabled = false;

        DrivingRig rig = DrivingRig.Build(car);
        DrivingHud hud = DrivingHud.Build();
        rig.Wire(cm, hud);

        if (GameOptions.AutoDrive)
        {
            hud.Input.enabled = false;
            var driver = car.AddComponent<AutoDriver>();
            driver.car = cm;
            driver.guide = guide;
        }

        // A short line of what the keys do.
        bool ja = Language.Japanese;
        Text help = Ui.Text(hud.Root, ja
            ? "上/W アクセル　下/S ブレーキ　左右/A D ハンドル　L ライト　V 視点　C 後方　F11 全画面　F12 撮影"
            : "Up/W throttle   Down/S brake   Left/Right/A/D steer   L lights   V view   C rear view   F11 full screen   F12 screenshot",
            17f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft).Place(AnchorPreset.TopLeft, 24f, -24f, 900f, 30f);
        help.supportRichText = false;
        help.shadowOffset = new Vector2(0f, 2f);
        Ui.Label(hud.Root, "TEST DRIVE", 30f, UiStyle.accent, TextAnchor.MiddleLeft).Place(AnchorPreset.TopLeft, 24f, -56f, 400f, 40f);
    }
}
