using Pelvane.Engine;

namespace Pelvane.Courses;

/// <summary>
/// A waypoint. Every waypoint registers itself, just before its first frame, in the process-wide ring that the
/// computer car's pace marker walks in slot order; when the ring is full the newest overwrite the oldest.
/// </summary>
public sealed class Point : Behaviour
{
    /// <summary>Slots of the ring on the random road. Our pieces add waypoints inside their bends, so three chunks
    /// of ten pieces can hold well over 50; 100 keeps every waypoint ahead of the pace marker in the ring.</summary>
    public const int FreeRoadSlots = 100;

    /// <summary>The waypoint ring: <see cref="FreeRoadSlots"/> slots, 1000 while a stage-script scene runs.</summary>
    public static Point?[] points = new Point?[FreeRoadSlots];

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
