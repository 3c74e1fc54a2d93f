using Pelvane.Menus;
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Kit;
using Pelvane.Engine;
using Pelvane.Opponents;
using Pelvane.Vehicle;
using Xunit;
using Xunit.Abstractions;

namespace Pelvane.Tests.Opponents;

/// <summary>
/// A computer car wedged in a hairpin of the kit road, at rest (or once at walking pace): nose into the outer wall at an angle, or alongside
/// it with its outer wheels down in the gutter. The race is the real VS scene (the downhill road, whose hairpin has
/// the rock face and its gutter outside, or the uphill one, whose hairpin has the rail outside), its first chunk a
/// straight and then the hairpin; the car is the rival on a roster car or the player's car under the autopilot, the
/// other car held on the grid. Within <see cref="FreeWithin"/> s of game time the car must be racing again: more
/// than <see cref="FreeAhead"/> m along the road beyond the wedge, moving, its pace marker within reach; and a car
/// put back on the road is never put ahead of road it has not driven.
/// </summary>
public class WedgedCarTests : IDisposable
{
    /// <summary>
    /// Game time a wedged car has to get free in, seconds: it backs out after 7 s held in one place and is put back
    /// on the road after 10; a car that backs out of the hairpin's entry wall, turns round and runs into its inside
    /// takes one more round of that (about 30 s in all).
    /// </summary>
    private const float FreeWithin = 40f;

    /// <summary>How far along the road beyond the wedge a free car is, metres.</summary>
    private const float FreeAhead = 20f;

    /// <summary>Speed of a car that is racing, m/s, and the farthest its marker is from it.</summary>
    private const float Moving = 5f, MarkerReach = 25f;

    /// <summary>A car put back on the road lands at the waypoint behind its marker's next, and the marker waits
    /// within 10 m of its car: at most this far beyond where the car had got to (a hairpin's waypoints are 5 m
    /// apart). Further on, and the car has been put ahead of road it never drove.</summary>
    private const float PutAheadSkip = 15f;

    private readonly ITestOutputHelper _out;

    public WedgedCarTests(ITestOutputHelper output)
    {
        _out = output;
        Log.ToConsole = false;
        GameOptions.AutoDrive = true;
    }

    public void Dispose()
    {
        GameOptions.AutoDrive = false;
        Title.vscarNum = -1;
        MakeRoad.Dice = new Random();
        HitChecker.lastCheck = null;
    }

    /// <summary>Deals the scripted draws, then those of a seeded random source.</summary>
    private sealed class RoadDice(int[] first) : Random(5)
    {
        private int _dealt;

        public override int Next(int maxValue) => _dealt < first.Length ? first[_dealt++] : base.Next(maxValue);
    }

    /// <summary>The hairpin's centre line at <paramref name="turned"/> (0 entry, 1 exit, as driven) in the world:
    /// the point, the driving direction and the outward direction of the bend, both level.</summary>
    private static (Vector3 at, Vector3 ahead, Vector3 outward) InHairpin(GameObject piece, float turned)
    {
        Transform model = piece.transform.Find("shape/model")!;
        List<Pelvane.Courses.Roads.RoadPath.Sample> samples = RoadKit.Hairpin.Samples;
        bool backwards = piece.name.EndsWith("-up") || piece.name.EndsWith("-rev");
        const float arcStart = 10f, arcLength = 13f * MathF.PI;
        float d = arcStart + arcLength * (backwards ? 1f - turned : turned);
        int i = Math.Clamp(samples.FindIndex(s => s.Distance >= d), 1, samples.Count - 2);
        Vector3 W(int k) => model.TransformPoint(samples[k].Position);
        static Vector3 Level(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        Vector3 ahead = Level(W(i + 1) - W(i - 1)) * (backwards ? -1f : 1f);
        // The chord of a bend lies on its inside.
        Vector3 outward = Level(W(i) - (W(i - 1) + W(i + 1)) * 0.5f);
        return (W(i), ahead, outward);
    }

    /// <summary>Sets <paramref name="car"/> down at rest against the outer wall of the hairpin, at
    /// <paramref name="turned"/> of the turn, its nose <paramref name="angle"/> degrees into the wall.</summary>
    private static Vector3 Wedge(Carmain car, Pelvane.Assets.Cars.CarShape shape, GameObject piece, float turned, float angle)
    {
        var (at, ahead, outward) = InHairpin(piece, turned);
        Assert.True(Physics.Raycast(at + Vector3.UnitY * 1f, outward, out RaycastHit hit, 10f), "no wall outside the hairpin");
        Assert.Equal("wall", hit.collider!.tag);
        float toWall = hit.distance;
        float a = angle * MathF.PI / 180f;
        Vector3 forward = Vector3.Normalize(ahead * MathF.Cos(a) + outward * MathF.Sin(a));
        Quaternion facing = Quaternion.LookRotation(forward, Vector3.UnitY);
        // The body's corners, the one farthest out a hand's breadth off the wall.
        float front = shape.Stations[^1].Z, rear = shape.Stations[0].Z, half = shape.Stations.Max(s => s.HalfWidth);
        float reach = new[] { new Vector3(half, 0f, front), new Vector3(-half, 0f, front), new Vector3(half, 0f, rear), new Vector3(-half, 0f, rear) }
            .Max(c => Vector3.Dot(Vector3.Transform(c, facing), outward));
        Vector3 p = at + outward * (toWall - 0.1f - reach);
        Assert.True(Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out RaycastHit ground, 8f), "no road under the wedge");
        car.transform.SetPositionAndRotation(new Vector3(p.X, ground.point.Y + 0.3f, p.Z), facing);
        car.rb!.position = car.transform.position;
        car.rb.rotation = facing;
        car.rb.velocity = Vector3.Zero;
        car.rb.angularVelocity = Vector3.Zero;
        return car.transform.position;
    }

    private static Pelvane.Assets.Cars.CarShape ShapeOf(Carmain car)
        => CarRoster.Opponents.Concat(CarRoster.Cars).OrderByDescending(c => c.Name.Length).First(c => car.name.StartsWith(c.Name)).Shape;

    /// <summary>Sets the marker where it runs on from the waypoint nearest behind <paramref name="at"/> (it passes
    /// each waypoint 1 m to its right, heading as it does), on to the waypoints after it: where it waits for a car
    /// that has run wide there.</summary>
    private static void MarkerBehind(MovingTarget mover, Vector3 at)
    {
        int slot = -1;
        float best = float.MaxValue;
        for (int s = 0; s < Point.points.Length; s++)
        {
            if (Point.points[s] is not { } w || w == null) continue;
            Vector3 d = at - w.transform.position;
            if (Vector3.Dot(d, w.transform.forward) <= 0f || d.LengthSquared() >= best) continue;
            best = d.LengthSquared();
            slot = s;
        }
        Transform from = Point.points[slot]!.transform;
        mover.transform.SetPositionAndRotation(from.position + Vector3.Normalize(from.right), from.rotation);
        mover.t = 0f;
        mover.pointnum = (slot + 1) % Point.points.Length;
        mover.next = Point.points[mover.pointnum];
        if (mover.pointnum == Point.points.Length - 1) mover.pointnum = -1;
        mover.SetNewLine();
    }

    /// <summary>Distance along the road (the waypoints in ring order) of the point of it nearest to <paramref name="p"/>.</summary>
    private static float AlongRoad(Vector3 p)
    {
        var line = Point.points.Where(w => w is not null && w != null).Select(w => w!.transform.position).ToList();
        float best = float.MaxValue, along = 0f, run = 0f;
        for (int k = 0; k + 1 < line.Count; k++)
        {
            Vector3 a = line[k], ab = line[k + 1] - a;
            float len = ab.Length(), u = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(len * len, 1e-6f), 0f, 1f);
            float d = Vector3.DistanceSquared(p, a + ab * u);
            if (d < best)
            {
                best = d;
                along = run + u * len;
            }
            run += len;
        }
        return along;
    }

    // scene: "vs" downhill (the hairpin's outer wall is the rock face, with the gutter at its foot) or "vsclimb"
    // uphill (the outer wall is the rail); mirrored: the hairpin turns left; driver: "rival" on roster car k, or
    // "autopilot" (the player's car); turned: where in the turn (0 entry, 1 exit); angle: of the nose into the wall
    // (5° to 20° leaves the car alongside it, on the downhill road its outer wheels down in the gutter); initial: the
    // car's at the start, m/s, along its nose.
    [Theory]
    [InlineData("vs", false, "rival", 0, 0.5f, 60f, 0f)]      // nose into the rock face at the apex
    [InlineData("vs", false, "rival", 3, 0.7f, 90f, 0f)]      // head on into the rock face past the apex
    [InlineData("vs", true, "rival", 0, 0.5f, 90f, 0f)]
    [InlineData("vs", true, "rival", 0, 0.1f, 5f, 0f)]        // in the gutter at the entry
    [InlineData("vs", true, "rival", 3, 0.1f, 20f, 4f)]       // into the gutter at walking pace
    [InlineData("vsclimb", true, "rival", 0, 0.9f, 90f, 0f)]  // head on into the outer rail at the exit
    [InlineData("vsclimb", false, "rival", 0, 0.1f, 5f, 0f)]  // along the outer rail at the entry
    [InlineData("vs", false, "autopilot", 0, 0.9f, 90f, 0f)]
    [InlineData("vs", true, "autopilot", 0, 0.1f, 5f, 0f)]    // in the gutter
    [InlineData("vsclimb", true, "autopilot", 0, 0.9f, 90f, 0f)]
    [InlineData("vs", false, "rival", 3, 0.1f, 45f, 0f)]      // nose into the wall at the entry, rocking in place
    [InlineData("vs", false, "rival", 3, 0.1f, 90f, 0f)]
    [InlineData("vs", true, "rival", 3, 0.1f, 60f, 0f)]
    [InlineData("vsclimb", false, "rival", 3, 0.1f, 75f, 0f)]
    public void AWedgedComputerCarIsRacingAgainSoon(string scene, bool mirrored, string driver, int car, float turned, float angle, float initial)
    {
        Title.vscarNum = car;
        // The first chunk: a straight, the hairpin, straights.
        MakeRoad.Dice = new RoadDice(new[] { 0, mirrored ? 5 : 4, 0, 1, 0, 1, 0, 1, 0, 1 });
        HitChecker.lastCheck = null;
        var host = new HeadlessHost(0.02f);
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-wedge"), inMemoryStore: true, logToFile: false);
        host.Load(scene);
        host.Frame();
        StartCtrl start = GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
        Carmain player = start.cm!, rival = start.atc!.cm!;
        HitChecker clock = player.transform.Find("hitbox")!.GetComponent<HitChecker>()!;
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                host.Frame();
                if (clock.time < 30) clock.time = 30;
            }
        }
        Frames(165); // past GO
        var (tried, held) = driver == "rival" ? (rival, player) : (player, rival);
        held.GetComponent<AutoCar3>()!.enabled = false;
        held.dontRun = true;

        GameObject hairpin = GameObject.Find("road")!.GetComponent<MakeRoad>()!.index[1]!;
        Assert.StartsWith("hairpin", hairpin.name);
        AutoCar3 ai = tried.GetComponent<AutoCar3>()!;
        MovingTarget mover = ai.nextTarget!.GetComponent<MovingTarget>()!;
        CarSpec model = driver == "rival" ? CarRoster.Opponents[car] : CarRoster.Cars[start.dcar];
        Vector3 wedge = Wedge(tried, model.Shape, hairpin, turned, angle);
        MarkerBehind(mover, wedge);
        tried.rb!.velocity = tried.transform.forward * initial;
        ai.stuckTime = 0f;
        ai.time = 0;
        ai.lastpos = wedge;
        float from = AlongRoad(wedge);

        float ahead = 0f, speed = 0f, marker = 0f, seconds = 0f, reached = 0f, skipped = 0f;
        var trace = new List<string>();
        bool free = false;
        for (int step = 0; step < FreeWithin / 0.02f && !free; step++)
        {
            Frames(1);
            seconds += 0.02f;
            float was = ahead;
            ahead = AlongRoad(tried.transform.position) - from;
            // Driven, a car makes at most a metre a frame; more, and it was put on the road there.
            if (step > 0 && ahead - was > 5f) skipped = MathF.Max(skipped, ahead - reached);
            else reached = MathF.Max(reached, ahead);
            speed = tried.rb!.velocity.Length();
            marker = Vector3.Distance(mover.transform.position, tried.transform.position);
            free = ahead > FreeAhead && speed > Moving && marker < MarkerReach;
            if (step % 50 == 0) trace.Add($"  {seconds:F0} s: {ahead:F1} m on, {speed:F1} m/s, marker {marker:F1} m off, put back {ai.putBacks} times");
        }
        _out.WriteLine($"{scene} {(mirrored ? "mirrored" : "plain")} {driver} {tried.name} at {turned} of the turn, {angle}°: " +
                       $"{(free ? $"free after {seconds:F1} s" : "still wedged")}, {ahead:F1} m on, {speed:F1} m/s, marker {marker:F1} m off");
        if (!free || skipped >= PutAheadSkip) trace.ForEach(_out.WriteLine);
        Assert.True(skipped < PutAheadSkip, $"the car was put on the road {skipped:F0} m beyond where it had got to");
        Assert.True(free, $"after {seconds:F0} s the car is {ahead:F1} m along the road from the wedge at {speed:F1} m/s, its marker {marker:F1} m off");
    }
}
