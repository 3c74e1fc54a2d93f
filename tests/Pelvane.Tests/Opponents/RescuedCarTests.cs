using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Opponents;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Opponents;

/// <summary>
/// A computer car that its rescue puts back on the road (off the road, on its nose or in the air) is put back by its
/// driver's waypoints, its pace marker just ahead, and races on; not seconds of road behind where it left it with
/// its marker waiting far ahead, maybe across a hairpin, which the driver then heads straight for.
/// </summary>
public class RescuedCarTests : IDisposable
{
    public RescuedCarTests()
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        Title.vscarNum = -1;
    }

    public void Dispose()
    {
        GameOptions.AutoDrive = false;
        MakeRoad.Dice = new Random();
        HitChecker.lastCheck = null;
    }

    [Theory]
    [InlineData("vs", "rival")]
    [InlineData("vsclimb", "rival")]
    [InlineData("vs", "autopilot")]
    public void ARescuedComputerCarGoesBackByItsWaypointsAndRacesOn(string scene, string driver)
    {
        HitChecker.lastCheck = null;
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-rescued"), inMemoryStore: true, logToFile: false);
        MakeRoad.Dice = new Random(3);
        host.Load(scene);
        host.Frame();
        StartCtrl start = GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
        Carmain car = driver == "rival" ? start.atc!.cm! : start.cm!;
        HitChecker clock = start.cm!.transform.Find("hitbox")!.GetComponent<HitChecker>()!;
        AutoCar3 at = car.GetComponent<AutoCar3>()!;
        FallRescue rescue = car.GetComponent<FallRescue>()!;
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                host.Frame();
                if (clock.time < 30) clock.time = 30;
            }
        }

        Frames(165 + 250); // GO, and five seconds of racing
        Assert.True(car.speed > 10f, $"the car runs at only {car.speed:F1} m/s");
        // What the rescue does for a car off the road, on its nose or in the air, and what R does for the player.
        rescue.Rescue("was put back by the test");
        // The player's car goes through its fade first.
        Assert.True(host.RunUntil(() => rescue.rescues > 0, 1f), "the car was never put back");

        Assert.Equal(1, at.putBacks);
        MovingTarget marker = at.nextTarget!.GetComponent<MovingTarget>()!;
        Vector3 toMarker = marker.transform.position - car.transform.position;
        Assert.True(toMarker.Length() < 6f, $"the marker is {toMarker.Length():F1} m from the rescued car");
        Assert.True(Vector3.Dot(toMarker, car.transform.forward) > 0f, "the marker is behind the rescued car");
        Assert.True(car.transform.up.Y > 0.95f, "the rescued car is not on its wheels");

        // And it races on: well along the road within ten seconds, its marker with it.
        float driven = 0f, farthest = 0f;
        for (int f = 0; f < 500; f++)
        {
            Vector3 was = car.transform.position;
            Frames(1);
            driven += Vector3.Distance(was, car.transform.position);
            farthest = MathF.Max(farthest, Vector3.Distance(marker.transform.position, car.transform.position));
        }
        Assert.True(driven > 100f, $"the car drove only {driven:F0} m in ten seconds");
        Assert.True(farthest < AutoCar3.LostDistance, $"the marker was {farthest:F0} m from the car");
    }
}
