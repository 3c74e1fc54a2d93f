using Pelvane.Menus;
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
/// time each on many seeded roads, downhill and uphill. The cars must really race: the race clock kept going by
/// checkpoints, height made, the rival keeping up, and no car standing still for long. A car that runs into the
/// outer wall of a tight bend or tips into a gutter backs out, and if that does not free it, is put back on the road
/// behind its marker: no car falls out of any race. Set PELVANE_RACE_SEEDS to race other roads.
/// </summary>
public class OpponentDriveTests : IDisposable
{
    /// <summary>A stand-still this long, within a few metres, is a car that has fallen out of the race.</summary>
    private const int StuckSeconds = 15;

    private readonly ITestOutputHelper _out;

    public OpponentDriveTests(ITestOutputHelper output)
    {
        _out = output;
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

    /// <summary>A race scene on the road of <paramref name="seed"/>, one frame in.</summary>
    private static (HeadlessHost host, StartCtrl start) Load(string scene, int seed)
    {
        HitChecker.lastCheck = null;
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-drive"), inMemoryStore: true, logToFile: false);
        MakeRoad.Dice = new Random(seed);
        host.Load(scene);
        host.Frame();
        return (host, GameObject.Find("Start")!.GetComponent<StartCtrl>()!);
    }

    private (Track player, Track rival, int checkpoints, bool wrapped, int putBacks) Race(string scene, int seed, int seconds = 120)
    {
        var (host, start) = Load(scene, seed);
        Carmain player = start.cm!, rival = start.atc!.cm!;
        HitChecker timed = player.transform.Find("hitbox")!.GetComponent<HitChecker>()!;
        MovingTarget pace = GameObject.Find("MovingTarget")!.GetComponent<MovingTarget>()!;
        var mine = new Track(player);
        var theirs = new Track(rival);
        bool wrapped = false;
        // Two minutes (or as long as asked), or until the race clock runs out.
        for (int second = 0; second < seconds && player.enabled; second++)
        {
            for (int f = 0; f < 50; f++)
            {
                host.Frame();
                wrapped |= pace.pointnum == -1;
            }
            mine.Sample();
            theirs.Sample();
        }
        return (mine, theirs, timed.i, wrapped, player.GetComponent<AutoCar3>()!.putBacks + rival.GetComponent<AutoCar3>()!.putBacks);
    }

    /// <summary>The first seed of the races (PELVANE_RACE_SEEDS, 1 unless set).</summary>
    private static int FirstSeed => int.TryParse(Environment.GetEnvironmentVariable("PELVANE_RACE_SEEDS"), out int s) ? s : 1;

    [Fact]
    public void BothComputerCarsRaceOnTheRandomRoad()
    {
        var races = Enumerable.Range(FirstSeed, 20).Select(s => ("vs", s)).Concat(Enumerable.Range(FirstSeed, 10).Select(s => ("vsclimb", s))).ToArray();
        var fellOut = new List<string>();
        foreach (var (scene, seed) in races)
        {
            var (mine, theirs, checkpoints, _, putBacks) = Race(scene, seed);
            _out.WriteLine($"{scene} {seed}: {mine.Seconds} s, {checkpoints} checkpoints, height {mine.Height:F0} m / rival {theirs.Height:F0} m, longest stand-still {mine.LongestStandStill(5f)} s / {theirs.LongestStandStill(5f)} s, put back on the road {putBacks} times");
            bool mineRaced = mine.Raced(50f) && mine.Seconds >= 100 && checkpoints >= 3, theirsRaced = theirs.Raced(50f);
            if (!mineRaced) fellOut.Add($"{scene} {seed}: the autopilot's car");
            if (!theirsRaced) fellOut.Add($"{scene} {seed}: the rival");
            if (mineRaced && theirsRaced)
            {
                // A race both cars drove: the rival keeps up.
                Assert.True(theirs.Height > 0.6f * mine.Height, $"{scene} {seed}: the rival fell far behind");
            }
        }
        Assert.True(fellOut.Count == 0, "fell out of the race: " + string.Join("; ", fellOut));
    }

    [Fact]
    public void InALongRaceTheRivalsMarkerComesRoundTheWaypointRing()
    {
        // The ring holds the waypoints of every chunk kept; some eight minutes of road fill it.
        var (mine, theirs, _, wrapped, _) = Race("vs", FirstSeed, seconds: 480);
        Assert.True(mine.Raced(50f) && theirs.Raced(50f), $"stand-still {mine.LongestStandStill(5f)} s / {theirs.LongestStandStill(5f)} s");
        Assert.True(wrapped, "the rival's pace marker never came round the ring");
    }

    /// <summary>
    /// One car is held on the grid after GO until the other has passed two checkpoints (over a chunk ahead); then
    /// both race on for a minute and a half. The one behind keeps its road, its waypoints and its marker, and both
    /// make height. The race clock is topped up, as in a long race.
    /// </summary>
    [Theory]
    [InlineData("rival", 1)]
    [InlineData("rival", 2)]
    [InlineData("rival", 3)]
    [InlineData("player", 1)]
    [InlineData("player", 2)]
    [InlineData("player", 3)]
    public void WhenOneCarLeadsByOverAChunkBothRaceOn(string held, int seed)
    {
        var (host, start) = Load("vs", seed);
        Carmain player = start.cm!, rival = start.atc!.cm!;
        HitChecker clock = player.transform.Find("hitbox")!.GetComponent<HitChecker>()!;
        var (slow, fast) = held == "rival" ? (rival, player) : (player, rival);
        HitChecker leader = fast == player ? clock : fast.GetComponent<HitChecker>()!;
        AutoCar3 driver = slow.GetComponent<AutoCar3>()!;
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                host.Frame();
                if (clock.time < 30) clock.time = 30;
            }
        }

        Frames(165); // past GO
        driver.enabled = false;
        slow.dontRun = true;
        Vector3 grid = slow.transform.position;
        for (int second = 0; second < 90 && leader.i < 2; second++) Frames(50);
        Assert.True(leader.i >= 2, $"the {held}'s rival passed only {leader.i} checkpoints");
        Assert.True(Vector3.Distance(grid, slow.transform.position) < 5f, "the held car moved");

        driver.enabled = true;
        slow.dontRun = false;
        var behind = new Track(slow);
        var ahead = new Track(fast);
        float farthest = 0f;
        for (int second = 0; second < 90; second++)
        {
            Frames(50);
            behind.Sample();
            ahead.Sample();
            farthest = MathF.Max(farthest, Vector3.Distance(driver.nextTarget!.transform.position, slow.transform.position));
        }
        _out.WriteLine($"{held} held, seed {seed}: height {behind.Height:F0} m behind / {ahead.Height:F0} m ahead, longest stand-still {behind.LongestStandStill(5f)} s / {ahead.LongestStandStill(5f)} s, marker at most {farthest:F0} m off, put back {driver.putBacks} times");
        Assert.True(behind.Raced(50f) && ahead.Raced(50f), $"the car behind raced {behind.Raced(50f)}, the car ahead {ahead.Raced(50f)}");
        // A marker that skips a waypoint it cannot curve to is some tens of metres ahead for a moment; one that has
        // lapped the ring is hundreds.
        Assert.True(farthest < 100f, $"the marker of the car behind ran {farthest:F0} m ahead of it");
    }
}
