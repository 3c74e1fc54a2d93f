using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Opponents;
using Pelvane.Vehicle;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Tests.Opponents;

/// <summary>
/// The computer driver on the random road: VS races with both cars driven by it (--autodrive), two minutes of game
/// time each on a few seeded roads, downhill and uphill. The cars must really race: the race clock kept going by
/// checkpoints, height made, the rival keeping up, and no car standing still for long.
/// </summary>
public class OpponentDriveTests : IDisposable
{
    /// <summary>
    /// Races (of the eight) in which a car may fall out. A car that runs into the outer wall of a tight bend, or
    /// tips into a gutter, sometimes stays wedged there, going neither forward nor back; the rival at the default
    /// strength does so in about one race in thirty, the player's car at the autopilot's full speed in about one
    /// in ten (and its race clock then runs out). Lower these once that is cured.
    /// </summary>
    private const int RivalFallOuts = 1, AutopilotFallOuts = 3;

    /// <summary>A stand-still this long, within a few metres, is a car that has fallen out of the race.</summary>
    private const int StuckSeconds = 15;

    private readonly ITestOutputHelper _out;

    public OpponentDriveTests(ITestOutputHelper output)
    {
        _out = output;
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
        StartCtrl.ChosenOpponent = -1;
    }

    public void Dispose()
    {
        GameOptions.AutoDrive = false;
        MakeRoad.Dice = new Random();
        HitChecker.lastCheck = null;
    }

    /// <summary>Where a car was, once a second.</summary>
    private sealed class Track(Carmain car)
    {
        private readonly List<Vector3> _at = new() { car.transform.position };

        public void Sample() => _at.Add(car.transform.position);

        public int Seconds => _at.Count - 1;

        /// <summary>Height lost downhill or made uphill.</summary>
        public float Height => MathF.Abs(_at[^1].Y - _at[0].Y);

        /// <summary>The longest time it stayed within <paramref name="metres"/> of one place.</summary>
        public int LongestStandStill(float metres)
        {
            int longest = 0;
            for (int a = 0; a < _at.Count; a++)
            {
                int b = a;
                while (b + 1 < _at.Count && Vector3.Distance(_at[a], _at[b + 1]) < metres) b++;
                longest = Math.Max(longest, b - a);
            }
            return longest;
        }

        /// <summary>No long stand-still, and the height made unless the race was cut short by the other car.</summary>
        public bool Raced(float height) => LongestStandStill(5f) < StuckSeconds && (Height >= height || Seconds < 100);
    }

    private (Track player, Track rival, int checkpoints, bool wrapped) Race(string scene, int seed)
    {
        HitChecker.lastCheck = null;
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-drive"), inMemoryStore: true, logToFile: false);
        MakeRoad.Dice = new Random(seed);
        host.Load(scene);
        host.Frame();
        StartCtrl start = GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
        Carmain player = start.cm!, rival = start.atc!.cm!;
        HitChecker timed = player.transform.Find("hitbox")!.GetComponent<HitChecker>()!;
        MovingTarget pace = GameObject.Find("MovingTarget")!.GetComponent<MovingTarget>()!;
        var mine = new Track(player);
        var theirs = new Track(rival);
        bool wrapped = false;
        // Two minutes, or until the race clock runs out.
        for (int second = 0; second < 120 && player.enabled; second++)
        {
            for (int f = 0; f < 50; f++)
            {
                host.Frame();
                wrapped |= pace.pointnum == -1;
            }
            mine.Sample();
            theirs.Sample();
        }
        return (mine, theirs, timed.i, wrapped);
    }

    [Fact]
    public void BothComputerCarsRaceOnTheRandomRoad()
    {
        var races = new[] { ("vs", 1), ("vs", 2), ("vs", 3), ("vs", 4), ("vs", 5), ("vsclimb", 1), ("vsclimb", 2), ("vsclimb", 3) };
        int rivalOut = 0, autopilotOut = 0;
        foreach (var (scene, seed) in races)
        {
            var (mine, theirs, checkpoints, wrapped) = Race(scene, seed);
            _out.WriteLine($"{scene} {seed}: {mine.Seconds} s, {checkpoints} checkpoints, height {mine.Height:F0} m / rival {theirs.Height:F0} m, longest stand-still {mine.LongestStandStill(5f)} s / {theirs.LongestStandStill(5f)} s, marker round the ring {wrapped}");
            bool mineRaced = mine.Raced(50f) && mine.Seconds >= 100 && checkpoints >= 3, theirsRaced = theirs.Raced(50f);
            if (!mineRaced) autopilotOut++;
            if (!theirsRaced) rivalOut++;
            if (mineRaced && theirsRaced)
            {
                // A race both cars drove: the rival keeps up and its pace marker came round the waypoint ring.
                Assert.True(theirs.Height > 0.6f * mine.Height, $"{scene} {seed}: the rival fell far behind");
                Assert.True(wrapped, $"{scene} {seed}: the rival's pace marker never came round the ring");
            }
        }
        Assert.True(rivalOut <= RivalFallOuts, $"the rival fell out of {rivalOut} of {races.Length} races");
        Assert.True(autopilotOut <= AutopilotFallOuts, $"the autopilot's car fell out of {autopilotOut} of {races.Length} races");
    }
}
