/*
 * Lays the test road, passes the points it returns to a guide that becomes the layout's line, and
 * derives the start of both cars and the camera from one road sample; joining the scene connects
 * nothing more.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Courses.Roads;
using Pelvane.Engine;

namespace Pelvane.Scenes.Driving;

/// <summary>The test course, with the car facing down the road from the top car park.</summary>
public sealed class TestDriveCourse : ICourse
{
    public CourseLayout Lay(RaceSetup race)
    {
        var world = new GameObject("course");
        List<Vector3> line = TestCourse.Build(world.transform);
        var guide = new GameObject("guide").AddComponent<RoadGuide>();
        guide.SetPoints(line);

        // At 2 m spacing index 3 is about 6 m down the road; a path with fewer than four samples
        // would throw here.
        RoadPath.Sample start = TestCourse.Path().Samples(2f)[3];
        Quaternion facing = Quaternion.Euler(0f, start.Heading, 0f);
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, facing);
        Vector3 player = start.Position - start.Right * StartGrid.LaneOffset + Vector3.UnitY * 0.05f;
        return new CourseLayout
        {
            PlayerStart = player,
            RivalStart = start.Position + start.Right * StartGrid.LaneOffset + Vector3.UnitY * 0.05f,
            CameraStart = player - ahead * 3f + Vector3.UnitY * 0.5f,
            Facing = facing,
            Line = guide,
        };
    }

    public void Join(DrivingScene scene)
    {
    }
}
