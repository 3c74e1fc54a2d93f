/*
 * Tests the pace marker that a computer car follows round the course. The marker moves along
 * curves: SetNewLine picks an end beside the next waypoint, GetControlPos finds where the two
 * headings cross, and GetTargetPos gives the point at t. Its speed comes from the car behind it,
 * through the driver in ac. Waypoints live in the static Point.points, which Ring refills for a
 * test and Dispose empties again, so a test must set up its ring before calling EngineStart.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Opponents;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Opponents;

public class MovingTargetTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public MovingTargetTests()
    {
        ProgressStore.OpenInMemory();
        // These cars have no ground under them, so gravity would pull them away from the marker.
        Physics.gravity = Vector3.Zero;
    }

    public void Dispose()
    {
        // The slots and their counter are static, so the next test would otherwise find this
        // ring's waypoints.
        Point.points = new Point?[Point.StartSlots];
        Point.putnum = 0;
    }

    private static Transform Pose(float x, float y, float z, float heading, float pitch = 0f)
    {
        var go = new GameObject("pose");
        go.transform.SetPositionAndRotation(new Vector3(x, y, z), Quaternion.Euler(pitch, heading, 0f));
        return go.transform;
    }

    private static MovingTarget Marker(Vector3 at, float heading)
    {
        var go = new GameObject("MovingTarget");
        go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, heading, 0f));
        return go.AddComponent<MovingTarget>();
    }

    /// <summary>A ring of exactly these waypoints, registered in order.</summary>
    private void Ring(int slots, params (Vector3 at, float heading)[] waypoints)
    {
        // Array and counter are reset together so that the first waypoint lands in slot 0. Slots
        // beyond the given waypoints stay null, which is how a test makes a ring with an end.
        Point.points = new Point?[slots];
        Point.putnum = 0;
        foreach (var (at, heading) in waypoints)
        {
            var go = new GameObject("waypoint");
            go.transform.SetPositionAndRotation(at, Quaternion.Euler(0f, heading, 0f));
            go.AddComponent<Point>();
        }
        // One frame lets the new waypoints start before a test reads the slots.
        _host.Frame();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each heading is a line in plan, and the height is the mean of both ends. In the first case
    /// the start runs along x = 0 and the end along z = 10, so they cross at (0, 10) with height (0
    /// + 4) / 2 = 2. In the second the lines x = z and x + z = 10 meet at (5, 5).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f, 4f, 10f, 90f, 0f, 2f, 10f)]
    [InlineData(0f, 0f, 0f, 45f, 0f, 10f, 0f, 0f, 135f, 5f, 0f, 5f)]
    [InlineData(3f, 1f, -2f, 0f, 0f, 13f, 7f, 18f, 90f, 3f, 4f, 18f)]
    [InlineData(0f, 0f, 0f, 90f, 0f, 10f, 0f, 20f, 0f, 10f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 30f, 10f, 6f, 10f, 90f, 0f, 3f, 10f)]  // a pitched heading is flattened
    [InlineData(0f, 0f, 0f, 0f, -20f, 10f, 6f, 10f, -90f, 0f, 3f, 10f)]
    public void TheControlPointIsWhereTheTwoHeadingsCrossInPlan(
        float sx, float sy, float sz, float sHeading, float sPitch, float ex, float ey, float ez, float eHeading,
        float cx, float cy, float cz)
    {
        MovingTarget m = Marker(Vector3.Zero, 0f);
        Vector3 c = m.GetControlPos(Pose(sx, sy, sz, sHeading, sPitch), Pose(ex, ey, ez, eHeading));
        Near(new Vector3(cx, cy, cz), c);
    }

    /// <summary>
    /// With t = 0.5 the weights are 0.25, 0.5 and 0.25: x = 0.25 * 10 = 2.5 and z = 0.5 * 10 + 0.25
    /// * 10 = 7.5. Height is 0.5 * 10 = 5, so the control point's height of 50 has no effect.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 10f, 10f, 10f)]
    [InlineData(0.5f, 2.5f, 5f, 7.5f)]   // the control point pulls in plan only; height runs straight
    [InlineData(0.25f, 0.625f, 2.5f, 4.375f)]
    public void TheCurveIsQuadraticInPlanAndStraightInHeight(float t, float x, float y, float z)
    {
        MovingTarget m = Marker(Vector3.Zero, 0f);
        m.startpos = Vector3.Zero;
        m.control = new Vector3(0f, 50f, 10f);
        m.endpos = new Vector3(10f, 10f, 10f);
        Near(new Vector3(x, y, z), m.GetTargetPos(t));
    }

    [Theory]
    [InlineData(20f, 0f)]  // gentle: aim 1 m right of the waypoint
    [InlineData(40f, 0f)]
    [InlineData(45f, 2f)]  // sharp right: 3 m right
    [InlineData(60f, 2f)]
    [InlineData(-45f, -2f)] // sharp left: 1 m left
    [InlineData(-60f, -2f)]
    public void TheCurveEndsBesideTheWaypointAndFurtherOutBeforeSharpBends(float heading, float linediff)
    {
        MovingTarget m = Marker(Vector3.Zero, 0f);
        var wp = new GameObject("waypoint");
        wp.transform.SetPositionAndRotation(new Vector3(0f, 2f, 30f), Quaternion.Euler(0f, heading, 0f));
        m.next = wp.AddComponent<Point>();
        // Set away from zero so that the reset to the curve's start can be seen below.
        m.t = 0.7f;
        m.SetNewLine();

        Assert.Equal(linediff, m.linediff);
        // The base offset is 1 m to the waypoint's right and linediff is added to it: 2 gives 3 m
        // right, -2 gives 1 m left.
        Near(wp.transform.position + wp.transform.right * (1f + linediff), m.endpos);
        Near(m.endpos, m.target!.transform.position);
        Assert.True(Quaternion.Dot(wp.transform.rotation, m.target.transform.rotation) > 0.9999f);
        Near(Vector3.Zero, m.startpos);
        // The control point is worked out from the target's new pose, so the target has to be
        // placed before it.
        Near(m.GetControlPos(m.transform, m.target.transform), m.control);
        Assert.Equal(0f, m.t);
        // Laying the curve does not move on to another waypoint when this one can be reached.
        Assert.Same(wp.GetComponent<Point>(), m.next);
    }

    [Fact]
    public void AWaypointItCannotCurveToIsSkipped()
    {
        // Slot 0 lies off to the right, heading only 30° right: the headings cross behind the marker.
        Ring(4, (new Vector3(10f, 0f, 10f), 30f), (new Vector3(20f, 0f, 40f), 0f));
        // The marker runs along x = 0. Following the 30° line back from (10, 10) to x = 0 gives z
        // = 10 - 10 / tan 30°, about -7.3, and the 1 m offset to the right moves the crossing
        // further back still.
        MovingTarget m = Marker(Vector3.Zero, 0f);
        m.EngineStart();
        Point skipped = Point.points[0]!, taken = Point.points[1]!;
        // After a skip the new curve starts 0.1 m past the skipped waypoint, along that waypoint's
        // own heading.
        Near(skipped.transform.position + skipped.transform.forward * 0.1f, m.startpos);
        Assert.Same(taken, m.next);
        Assert.Equal(1, m.pointnum);
        // A dot product of zero or more means that the control point now chosen is not behind the
        // marker.
        Assert.True(Vector3.Dot(m.transform.forward, m.control - m.transform.position) >= 0f);
    }

    /// <summary>A driver for the marker: a computer car that does not drive itself.</summary>
    private static AutoCar3 Driver(Vector3 at, float speed)
    {
        Carmain car = TestCar.Build(at, auto: true);
        car.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, speed);
        var driver = car.gameObject.AddComponent<AutoCar3>();
        // Switched off so that its steering cannot change the speed set above; the marker can
        // still read the car through it.
        driver.enabled = false;
        return driver;
    }

    [Theory]
    [InlineData(12f, 10f, 0f)]  // the car more than 10 m behind: wait
    [InlineData(5f, 10f, 10f)]  // between: the car's pace
    [InlineData(2f, 10f, 20f)]  // within 3 m: twice the car's pace
    [InlineData(5f, 0f, 0f)]
    public void TheMarkerWaitsForTheCarAndHurriesWhenItClosesIn(float gap, float carSpeed, float markerSpeed)
    {
        // The waypoint is too far to reach in one frame, and its line crosses the marker's about
        // 17 m before it, well ahead, so it is not skipped.
        Ring(Point.StartSlots, (new Vector3(2f, 0f, 200f), 10f));
        MovingTarget m = Marker(Vector3.Zero, 0f);
        AutoCar3 driver = Driver(new Vector3(0f, 0f, -gap), carSpeed);
        // The car and driver get a frame to start before the marker is given the driver and begins
        // to read it.
        _host.Frame();
        m.ac = driver;
        m.EngineStart();
        Vector3 before = m.transform.position;
        _host.Frame();

        Assert.Equal(markerSpeed, m.speed, 3);
        // One frame is 0.02 s, so 20 m/s must move the marker 0.4 m. This ties speed to metres
        // travelled, not to steps of t.
        Assert.Equal(markerSpeed * 0.02f, Vector3.Distance(before, m.transform.position), 3);
    }

    [Fact]
    public void WithoutADriverTheMarkerStandsStill()
    {
        Ring(Point.StartSlots, (new Vector3(2f, 0f, 200f), 10f));
        MovingTarget m = Marker(Vector3.Zero, 0f);
        m.EngineStart();
        _host.Frames(20);
        Assert.Equal(Vector3.Zero, m.transform.position);
    }

    /// <summary>Runs a marker round a ring of waypoints on a circle, the car kept two metres behind it.</summary>
    private List<int> RoundTheRing(int waypoints, int slots, float seconds)
    {
        const float radius = 40f;
        var ring = new List<(Vector3, float)>();
        for (int k = 0; k < waypoints; k++)
        {
            // Angles run clockwise from +Z, and adding 90° gives the tangent. With 12 waypoints,
            // number 3 stands at (40, 0, 0) and heads 180°.
            float a = 360f * k / waypoints;
            float r = a * MathF.PI / 180f;
            ring.Add((new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * radius, a + 90f)); // clockwise seen from above
        }
        Ring(slots, ring.ToArray());
        // The marker starts on the circle 15° before waypoint 0, and its heading of 75° is the
        // tangent there.
        float s = -15f * MathF.PI / 180f;
        MovingTarget m = Marker(new Vector3(MathF.Sin(s), 0f, MathF.Cos(s)) * radius, 75f);
        AutoCar3 driver = Driver(m.transform.position - m.transform.forward * 2f, 12f);
        _host.Frame();
        m.ac = driver;
        m.EngineStart();

        var visited = new List<int> { Array.IndexOf(Point.points, m.next) };
        Rigidbody body = driver.cm!.rb!;
        for (int f = 0; f < seconds / 0.02f; f++)
        {
            // The car is put back 2 m behind on each frame, inside the 3 m limit, so the marker
            // runs at twice 12 m/s, which is 24 m/s. The velocity is turned with it to match the
            // marker's heading.
            driver.cm.transform.position = m.transform.position - m.transform.forward * 2f;
            body.velocity = m.transform.forward * 12f;
            _host.Frame();
            // When next is null, IndexOf finds the first empty slot. With 6 waypoints in 12 slots
            // that is 6, which marks the end of the ring in the list.
            int slot = Array.IndexOf(Point.points, m.next);
            if (slot != visited[^1]) visited.Add(slot);
            float off = MathF.Abs(new Vector2(m.transform.position.X, m.transform.position.Z).Length() - radius);
            // Going clockwise, a waypoint's right points at the centre, so the curves end 1 m
            // inside the circle, or 3 m at sharp bends. The 6 m bound leaves room for that.
            Assert.True(off < 6f, $"the marker left the circle by {off} m");
        }
        return visited;
    }

    [Fact]
    public void TheMarkerWalksTheRingInSlotOrderAcrossTheWrap()
    {
        List<int> visited = RoundTheRing(12, 12, 30f);
        // At 24 m/s for 30 s the marker covers 720 m, nearly three laps of about 250 m, so more
        // than 24 entries show that it passed the wrap from slot 11 to slot 0 twice.
        Assert.True(visited.Count > 24, $"only {visited.Count} waypoints reached");
        for (int k = 0; k < visited.Count; k++) Assert.Equal(k % 12, visited[k]);
    }

    [Fact]
    public void PastTheLastWaypointTheMarkerStops()
    {
        List<int> visited = RoundTheRing(6, 12, 20f);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, visited); // slot 6 is empty: no next waypoint
    }
}
