using Pelvane.Engine;

namespace Pelvane.Courses;

/// <summary>
/// A waypoint. Every waypoint registers itself, just before its first frame, in the process-wide ring that the
/// computer car's pace marker walks in slot order; when the ring is full the newest overwrite the oldest.
/// </summary>
public sealed class Point : Behaviour
{
    /// <summary>Slots of the ring before any road has sized it.</summary>
    public const int StartSlots = 50;

    /// <summary>The waypoint ring. The random road sizes it for the waypoints of every chunk it keeps
    /// (<see cref="MakeRoad.RingFor"/>); a stage-script scene gives it 1000 slots.</summary>
    public static Point?[] points = new Point?[StartSlots];

    /// <summary>The slot the next waypoint takes.</summary>
    public static int putnum;

    public Point? next;

    public Point? GetNextPoint() => next;

    public void SetNextPoint(Point n) => next = n;

    protected override void Start()
    {
        points[putnum] = this;
        putnum += 1;
        if (putnum == points.Length) putnum = 0;
    }
}
