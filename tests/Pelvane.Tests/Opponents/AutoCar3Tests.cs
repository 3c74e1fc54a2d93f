using System.Numerics;
using Pelvane.Engine;
using Pelvane.Opponents;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Opponents;

public class AutoCar3Tests
{
    private readonly HeadlessHost _host = new(0.02f);

    public AutoCar3Tests()
    {
        ProgressStore.OpenInMemory();
        Physics.gravity = Vector3.Zero;
    }

    /// <summary>A computer car at the origin facing +Z, and a bare marker named as the scene's pace marker.</summary>
    private (Carmain car, AutoCar3 driver, GameObject marker) Rig(Vector3 markerAt)
    {
        var marker = new GameObject("MovingTarget");
        marker.transform.position = markerAt;
        Carmain car = TestCar.Build(Vector3.Zero, maxs: 40f, auto: true);
        var driver = car.gameObject.AddComponent<AutoCar3>();
        return (car, driver, marker);
    }

    private static Vector3 Bearing(float degrees, float distance)
        => new(MathF.Sin(degrees * MathF.PI / 180f) * distance, 0f, MathF.Cos(degrees * MathF.PI / 180f) * distance);

    [Theory]
    [InlineData(0.8f, 0.88f)] // the default strength
    [InlineData(0.89f, 0.889f)]
    [InlineData(0.9f, 0.99f)]
    [InlineData(1.0f, 1.0f)]
    [InlineData(1.5f, 1.05f)]
    public void TheTopSpeedFollowsTheOpponentStrength(float strength, float factor)
    {
        ProgressStore.SetFloat(StoreKeys.CpuStrength, strength);
        var (car, _, _) = Rig(new Vector3(0f, 0f, 8f));
        _host.Frame();
        Assert.Equal(40f * factor, car.maxs, 4);
    }

    [Fact]
    public void ThePlayersScriptedDriverKeepsTheCarsTopSpeed()
    {
        ProgressStore.SetFloat(StoreKeys.CpuStrength, 0.8f);
        var (car, driver, _) = Rig(new Vector3(0f, 0f, 8f));
        driver.scaleBySkill = false;
        _host.Frame();
        Assert.Equal(40f, car.maxs);
    }

    // steer: 1 right, -1 left, 0 centred; pedal: run, coast or reverse (a brake step, then the throttle)
    [Theory]
    [InlineData(3f, 10f, 0, 0, "run")]    // inside the 5° dead band
    [InlineData(-3f, 10f, 0, 0, "run")]
    [InlineData(8f, 10f, 0, 1, "run")]
    [InlineData(-8f, 10f, 0, -1, "run")]
    [InlineData(40f, 10f, 0, 1, "run")]
    [InlineData(60f, 10f, 0, 1, "coast")] // far off the heading and quick: coast
    [InlineData(-120f, 10f, 0, -1, "coast")]
    [InlineData(60f, 3f, 0, 1, "run")]    // far off but slow: throttle
    [InlineData(60f, 10f, 21, 1, "reverse")] // and once every 20 steps a reversing step
    [InlineData(-60f, 3f, 25, -1, "reverse")]
    [InlineData(40f, 10f, 25, 1, "run")]
    [InlineData(90f, 0f, 0, 0, "run")]    // at rest the heading is unknown: centre and go
    public void TheDriverSteersAtTheMarkerWithADeadBand(float bearing, float speed, int stepsSinceReverse, int steer, string pedal)
    {
        var (car, driver, _) = Rig(Bearing(bearing, 8f));
        driver.time = stepsSinceReverse;
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, speed);
        _host.Frame();

        // Under way the driver reads the marker's bearing; at rest it cannot tell its heading and reads 0.
        Assert.Equal(speed > 0f ? bearing : 0f, driver.deg, 1);
        float wheel = car.ftl!.transform.localEulerAngles.Y;
        Assert.Equal(steer switch { 1 => 40f, -1 => 320f, _ => 0f }, wheel, 1);
        Assert.Equal(steer == 0, car.ct == 0);
        switch (pedal)
        {
            case "run":
                Assert.True(car.a > 0f);
                Assert.Equal(stepsSinceReverse + 1, driver.time);
                break;
            case "coast":
                Assert.Equal(0f, car.a);
                Assert.Equal(stepsSinceReverse + 1, driver.time);
                break;
            default:
                Assert.True(car.tlight!.activeSelf);
                Assert.True(car.a > 0f);
                Assert.Equal(0, driver.time);
                break;
        }
    }

    [Fact]
    public void ACarFarFromTheMarkerIsTurnedToFaceIt()
    {
        var (car, _, marker) = Rig(new Vector3(100f, 0f, 10f)); // about 100.5 m away, beyond 94.9 m
        _host.Frame();
        Vector3 towards = Vector3.Normalize(marker.transform.position - car.transform.position);
        Assert.True(Vector3.Dot(car.transform.forward, towards) > 0.999f);
    }

    [Fact]
    public void ACarNearerTheMarkerIsLeftToSteer()
    {
        var (car, _, _) = Rig(new Vector3(90f, 0f, 10f)); // about 90.6 m
        _host.Frame();
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitZ) > 0.99f);
    }

    [Theory]
    [InlineData("0,0,0,0,0", "1,2,3,4,100")]       // five checks within a metre: back out
    [InlineData("0.5,0.9,0.9,3,3.5", "1,2,3,0,1")] // a metre moved resets the count
    [InlineData("5,5,5,5,5,5", "0,1,2,3,4,100")]   // the first check compares with the origin
    [InlineData("0,0,0,0,0,2", "1,2,3,4,100,0")]   // moving during the back-out ends it
    public void TheStuckCountCountsChecksWithinAMetre(string positions, string counts)
    {
        var (car, driver, _) = Rig(new Vector3(0f, 0f, 8f));
        _host.Frame();
        float[] z = positions.Split(',').Select(float.Parse).ToArray();
        float[] expected = counts.Split(',').Select(float.Parse).ToArray();
        for (int k = 0; k < z.Length; k++)
        {
            car.transform.position = new Vector3(0f, 0f, z[k]);
            driver.StuckCheck();
            Assert.Equal(expected[k], driver.stuckTime);
        }
    }

    [Theory]
    [InlineData("0,0,0,0", "0,1,2,3")]
    [InlineData("0,0,0,6,6", "0,1,2,0,1")]                      // more than 5 m from every earlier check: counted afresh
    [InlineData("-4.5,0,1,1,1,3,3,3", "0,1,1,2,3,4,5,6")]       // rolled in, came to rest, rocks along the wall:
                                                               // counted from where it stopped, not from -4.5
    [InlineData("0,4,-3,4,-3", "0,1,2,3,4")]                    // rocking to and fro about one place is wedged
    [InlineData("0,3,6,9,12,15", "0,1,1,1,1,1")]                // crawling on is not
    public void TheWedgeCountCountsChecksWithinFiveMetresOfWhereTheCarStopped(string positions, string counts)
    {
        var (car, driver, _) = Rig(new Vector3(0f, 0f, 8f));
        _host.Frame();
        float[] z = positions.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        int[] expected = counts.Split(',').Select(int.Parse).ToArray();
        for (int k = 0; k < z.Length; k++)
        {
            car.transform.position = new Vector3(0f, 0f, z[k]);
            // The marker stays with the car: never lost.
            driver.nextTarget!.transform.position = car.transform.position + new Vector3(0f, 0f, 8f);
            driver.StuckCheck();
            Assert.True(expected[k] == driver.wedgedChecks, $"check {k}: {driver.wedgedChecks} checks, not {expected[k]}");
        }
    }

    [Fact]
    public void ACarHeldAgainstAWallBacksOutAndThenDrivesOn()
    {
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.8f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 1f, 2.6f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 4f, 1f);
        var (car, driver, _) = Rig(new Vector3(0f, 0f, 15f));

        _host.Run(4.9f);
        Assert.Equal(0f, driver.stuckTime); // the first check comes 5 s after the start
        _host.Run(4f);
        Assert.True(4f == driver.stuckTime, $"stuck {driver.stuckTime} at {car.transform.position}");
        Assert.True(car.transform.position.Length() < 1f, $"the wall let the car through to {car.transform.position}");

        _host.Run(0.2f); // the fifth check: backing out, one step at a time
        Assert.InRange(driver.stuckTime, 41f, 99f);
        Assert.Equal(-1, car.back);
        Assert.True(car.tlight!.activeSelf);
        Assert.True(Vector3.Dot(car.rb!.velocity, car.transform.forward) < 0f);

        _host.Run(1f); // the next check, at 10 s, finds it has moved a metre: drive on
        Assert.Equal(0f, driver.stuckTime);
        Assert.True(car.transform.position.Z < -1f);
        Assert.True(_host.RunUntil(() => car.transform.position.Z > -0.5f, 3f), "the car did not drive back up to the wall");
    }

    [Fact]
    public void ABackOutLastsSixtySteps()
    {
        var (car, driver, _) = Rig(new Vector3(0f, 0f, 8f));
        _host.Frame();
        driver.stuckTime = 100f;
        _host.Frames(59);
        Assert.Equal(41f, driver.stuckTime);
        Assert.Equal(-1, car.back);
        _host.Frame();
        Assert.Equal(40f, driver.stuckTime);
        _host.Frame();
        Assert.Equal(40f, driver.stuckTime);
        Assert.Equal(1, car.back);
    }
}
