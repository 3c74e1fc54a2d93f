using System.Numerics;
using Pelvane.Courses.Kit;
using Pelvane.Engine;

namespace Pelvane.Scenes.Driving;

/// <summary>
/// The grid of a road course: a level stretch before the first piece, closed behind by a barrier. The cars start on
/// it behind the first waypoint, the player in the left lane and a rival in the right one, the camera behind them.
/// </summary>
public static class StartGrid
{
    /// <summary>How far from the middle of the road each lane's car stands.</summary>
    public const float LaneOffset = 1.4f;

    /// <summary>Lays the grid before <paramref name="origin"/>, where the first piece begins heading <paramref name="heading"/>.</summary>
    public static (Vector3 player, Vector3 rival, Vector3 camera, Quaternion facing) Lay(Vector3 origin, float heading)
    {
        Quaternion facing = Quaternion.Euler(0f, heading, 0f);
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, facing), right = Vector3.Transform(Vector3.UnitX, facing);
        Vector3 grid = origin - ahead * RoadKit.Flat.Length;
        RoadKit.Forward(RoadKit.Flat).Instantiate(grid, RoadFrame.Cursor(heading));
        KitObjects.Barrier(grid, RoadFrame.Cursor(heading));

        Vector3 middle = origin - ahead * 9f + Vector3.UnitY * 0.05f;
        return (middle - right * LaneOffset, middle + right * LaneOffset, middle - ahead * 3f + Vector3.UnitY * 0.5f, facing);
    }
}
