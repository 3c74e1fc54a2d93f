using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;
using Pelvane.Vehicle;

namespace Pelvane.Opponents;

/// <summary>
/// Puts a computer driver at the wheel of the player's car (--autodrive): on a road with waypoints the opponent's
/// driver (<see cref="AutoCar3"/>) chasing a pace marker of its own; on a course that has only a driving line (the
/// test course) the <see cref="DrivingLineFollower"/>. The player's input panel goes off; the race start releases
/// the driver with the car. Runs after the car placer.
/// </summary>
[ExecutionOrder(-55)]
public sealed class PlayerAutopilot : Behaviour
{
    public const string MoverName = "MovingTarget2";

    /// <summary>The course's driving line, where it has one instead of waypoints.</summary>
    public RoadGuide? line;

    protected override void Start()
    {
        GameObject? car = GameObject.Find("car");
        var cm = car?.GetComponent<Carmain>();
        if (car is null || cm is null) return;
        Behaviour driver = line is not null ? FollowLine(car, cm, line) : ChaseMarker(car, cm);
        driver.enabled = false;
        if (GetComponent<StartCtrl>() is { } start) start.autopilot = driver;
        // The player's pedals and wheel are off, and so are their buttons on the screen.
        foreach (AndroidCtrl input in FindObjectsOfType<AndroidCtrl>())
        {
            input.enabled = false;
            foreach (GameObject? button in new[] { input.b1, input.b2, input.b3, input.b4 }) button?.SetActive(false);
        }
    }

    private static Behaviour FollowLine(GameObject car, Carmain cm, RoadGuide guide)
    {
        var driver = car.AddComponent<DrivingLineFollower>();
        driver.car = cm;
        driver.guide = guide;
        return driver;
    }

    private static Behaviour ChaseMarker(GameObject car, Carmain cm)
    {
        var mover = new GameObject(MoverName);
        mover.transform.SetPositionAndRotation(car.transform.position + car.transform.forward * 2f, car.transform.rotation);
        mover.AddComponent<MovingTarget>();
        var driver = car.AddComponent<AutoCar3>();
        driver.cm = cm;
        driver.moverName = MoverName;
        driver.scaleBySkill = false;
        return driver;
    }
}
