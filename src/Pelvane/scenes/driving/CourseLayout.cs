using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Roads;

namespace Pelvane.Scenes.Driving;

/// <summary>What a laid course tells the builder: where the cars and the camera start, and what drives the road.</summary>
public sealed class CourseLayout
{
    /// <summary>The player's start, which is where "Start" stands.</summary>
    public required Vector3 PlayerStart { get; init; }

    /// <summary>The rival's start, beside the player's.</summary>
    public required Vector3 RivalStart { get; init; }

    public required Vector3 CameraStart { get; init; }

    public required Quaternion Facing { get; init; }

    /// <summary>The road controller (the endless road or the stage), or null for a fixed course.</summary>
    public MakeRoad? Road { get; init; }

    /// <summary>A driving line for the scripted driver where the course lays no waypoints.</summary>
    public RoadGuide? Line { get; init; }

    /// <summary>The road climbs: gravity is a little weaker, and a VS race is won by height.</summary>
    public bool Uphill { get; init; }

    /// <summary>The countdown waits until the course is built (a stage text is laid when the player loads it).</summary>
    public bool StartWaitsForCourse { get; init; }
}
