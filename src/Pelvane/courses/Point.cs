using Pelvane.Engine;

namespace Pelvane.Courses;

/// <summary>
/// A waypoint. Every waypoint registers itself, just before its first frame, in the process-wide ring that the
/// computer car's pace marker walks in slot order; when the ring is full the newest overwrite the oldest.
/// </summary>
public sealed class Point : Behaviour
{
    /// <summary>The waypoint ring: 50 slots, 1000 while a stage-script scene runs.</summary>
    public static Point?[] points = new Point?[50];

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
