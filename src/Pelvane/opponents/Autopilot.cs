using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Vehicle;

namespace Pelvane.Opponents;

/// <summary>
/// Puts the computer driver at the wheel of the player's car (--autodrive): its own pace marker, the input panel
/// off, released at "GO" by the race start. Runs after the car placer.
/// </summary>
[ExecutionOrder(-55)]
public sealed class Autopilot : Behaviour
{
    public const string MoverName = "MovingTarget2";

    protected override void Start()
    {
        GameObject? car = GameObject.Find("car");
        var cm = car?.GetComponent<Carmain>();
        if (car is null || cm is null) return;
        var mover = new GameObject(MoverName);
        mover.transform.SetPositionAndRotation(car.transform.position + car.transform.forward * 2f, car.transform.rotation);
        mover.AddComponent<MovingTarget>();
        var driver = car.AddComponent<AutoCar3>();
        driver.cm = cm;
        driver.moverName = MoverName;
        driver.scaleBySkill = false;
        driver.enabled = false;
        if (GetComponent<StartCtrl>() is { } start) start.autopilot = driver;
        // The player's pedals and wheel are off, and so are their buttons on the screen.
        foreach (AndroidCtrl input in FindObjectsOfType<AndroidCtrl>())
        {
            input.enabled = false;
            foreach (GameObject? button in new[] { input.b1, input.b2, input.b3, input.b4 }) button?.SetActive(false);
        }
    }
}
