using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Tests.Vehicle;

/// <summary>
/// Every car of the roster, chosen and driven by the autopilot. Round the test course under the driving-line
/// follower: down the mountain road, round the bottom car park, back up and round the top one, the whole lap in time
/// without once being put back on the road and without straying from it. And down the endless road under the
/// computer driver, as the opponents drive, never falling off and seldom wedged.
/// </summary>
public class RosterLapTests : IDisposable
{
    /// <summary>Game time a lap may take, seconds.</summary>
    private const int LapSeconds = 200;

    /// <summary>What the car may stand on: the road's asphalt and the car parks' (the road's gutters, verges and
    /// walls are off the road).</summary>
    private static readonly string[] OnTheRoad = { "roadsurface", "surface" };

    private readonly ITestOutputHelper _out;

    public RosterLapTests(ITestOutputHelper output)
    {
        _out = output;
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        HitChecker.lastCheck = null;
    }

    public void Dispose()
    {
        GameOptions.AutoDrive = false;
        HitChecker.lastCheck = null;
    }

    public static IEnumerable<object[]> CarNumbers => Enumerable.Range(0, CarRoster.Cars.Length).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(CarNumbers))]
    public void EveryCarDrivesALapOfTheTestCourse(int car)
    {
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-roster-lap"), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.ChosenCar, car);
        host.Load("testdrive");
        host.Frames(2);
        StartCtrl start = GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
        Carmain cm = start.cm!;
        Assert.Equal(CarRoster.Cars[car].Maxs, cm.maxs, 3);
        var follower = Assert.IsType<DrivingLineFollower>(start.autopilot);
        IReadOnlyList<Vector3> line = follower.guide!.Points;
        FallRescue rescue = cm.GetComponent<FallRescue>()!;

        // The lap is done once the car has been round the bottom car park (past the middle of the line) and has come
        // back to the line's last stretch, round the top one.
        int half = line.Count / 2, last = line.Count - 6;
        bool bottom = false, done = false;
        float top = 0f;
        int frames = 0;
        var grounds = new Dictionary<string, int>();
        for (; frames < LapSeconds * 50 && !done; frames++)
        {
            host.Frame();
            Vector3 at = cm.transform.position;
            top = MathF.Max(top, cm.speed);
            int i = follower.Index;
            bottom |= i > half && i < half + 20;
            done = bottom && i >= last;
            // Straight down from the car's floor (below its hull, between its axles): what it stands on.
            if (Physics.Raycast(at + Vector3.UnitY * 0.05f, -Vector3.UnitY, out RaycastHit ground, 3f))
            {
                string name = ground.collider!.gameObject.name;
                grounds[name] = grounds.GetValueOrDefault(name) + 1;
            }
        }
        _out.WriteLine($"car {car} {CarRoster.Cars[car].Name}: lap {(done ? "made" : "not made")} in {frames / 50f:F0} s, top speed {top:F1} m/s, put back {rescue.rescues} times; " + string.Join(", ", grounds.Select(g => g.Key + " " + g.Value)));
        Assert.True(done, $"car {car} did not make the lap in {LapSeconds} s (reached point {follower.Index} of {line.Count})");
        Assert.Equal(0, rescue.rescues);
        Assert.True(grounds.Keys.All(OnTheRoad.Contains), $"car {car} left the road: " + string.Join(", ", grounds.Keys));
    }

    /// <summary>Game time on the endless road, seconds, and the height the car must have come down in it.</summary>
    private const int RoadSeconds = 90;
    private const float RoadDrop = 40f;

    [Theory]
    [MemberData(nameof(CarNumbers))]
    public void EveryCarRacesDownTheEndlessRoadUnderTheComputerDriver(int car)
    {
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-roster-road"), inMemoryStore: true, logToFile: false);
        ProgressStore.SetInt(StoreKeys.ChosenCar, car);
        MakeRoad.Dice = new Random(3);
        try
        {
            host.Load("free");
            host.Frames(2);
            StartCtrl start = GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
            Carmain cm = start.cm!;
            var driver = Assert.IsType<Pelvane.Opponents.AutoCar3>(start.autopilot);
            FallRescue rescue = cm.GetComponent<FallRescue>()!;
            float startHeight = cm.transform.position.Y, top = 0f;
            for (int f = 0; f < RoadSeconds * 50; f++)
            {
                host.Frame();
                top = MathF.Max(top, cm.speed);
            }
            float drop = startHeight - cm.transform.position.Y;
            _out.WriteLine($"car {car} {CarRoster.Cars[car].Name}: {drop:F0} m down in {RoadSeconds} s, top speed {top:F1} m/s, put back {driver.putBacks} + {rescue.rescues} times");
            Assert.True(drop > RoadDrop, $"car {car} came only {drop:F0} m down the road");
            // The computer driver's own way out of a wedge (backing out, then being put back behind its marker) may
            // come once in a while, as it does for the opponents; more, and the car does not suit the driver.
            Assert.InRange(driver.putBacks, 0, 1);
            Assert.Equal(0, rescue.rescues);
        }
        finally
        {
            MakeRoad.Dice = new Random();
        }
    }
}
