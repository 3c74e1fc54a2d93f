using System.Numerics;
using Pelvane.Assets.Scenery;
using Pelvane.Courses;
using Pelvane.Courses.Kit;
using Pelvane.Engine;

namespace Pelvane.Scenes.Driving;

/// <summary>The endless random road, downhill from high on the mountain or uphill from low in the valley.</summary>
public sealed class EndlessCourse(bool uphill) : ICourse
{
    public static readonly EndlessCourse Downhill = new(false), Uphill = new(true);

    public CourseLayout Lay(RaceSetup race)
    {
        var origin = new Vector3(0f, uphill ? 100f : 900f, 0f);
        GameObject far = Backdrop.Build(null, origin, origin.Y - 160f);
        far.AddComponent<FollowView>();

        // The road generator: its transform is the laying cursor, in the road frame.
        var roadObject = new GameObject("road");
        roadObject.transform.SetPositionAndRotation(origin, RoadFrame.Cursor(0f));
        var road = roadObject.AddComponent<MakeRoad>();
        road.Road = uphill ? RoadKit.UphillRandom() : RoadKit.DownhillRandom();
        RoadKit.WarmUp();
        road.Checkpoint = KitObjects.Checkpoint;
        road.Target = KitObjects.Target;
        // Waypoints are laid for the computer driver: the opponent's, or the player's scripted one.
        road.VS = race.Rival != RivalRule.None || GameOptions.AutoDrive;

        var (player, rival, camera, facing) = StartGrid.Lay(origin, 0f);
        return new CourseLayout { PlayerStart = player, RivalStart = rival, CameraStart = camera, Facing = facing, Road = road, Uphill = uphill };
    }

    public void Join(DrivingScene scene)
    {
    }
}
