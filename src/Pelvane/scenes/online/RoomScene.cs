using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Passes;
using Pelvane.Assets.Scenery;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Multiplayer;
using Pelvane.Scenes.Driving;

namespace Pelvane.Scenes.Online;

/// <summary>
/// "room": an online room on the rooms' pass at the time of day the server's clock gives ("on_time"). The course,
/// its coins and music; where the cars start, the room's <see cref="GameManager"/>, which makes this player's car
/// (the car brings its input panel and cameras); and the canvas "Canvas" the players' name tags go on.
/// </summary>
public static class RoomScene
{
    public const string Name = SceneNames.Room;

    /// <summary>The canvas every name tag attaches to.</summary>
    public const string TagCanvas = "Canvas";

    public static readonly Vector3 Origin = new(0f, 600f, 0f);

    public static void Build()
    {
        var course = new StageCourse<Tougegasaki_Rarev>(Origin, 0f, stage => stage.tougegasaki = TextAsset.Stage("tougegasaki.txt"));
        RoomCourse room = DrivingSceneBuilder.BuildRoom(new RaceSetup
        {
            Scene = Name,
            Course = course,
            Time = SceneTime.Online,
        });
        GameObject far = Backdrop.Build(null, Origin, Origin.Y - 200f);
        far.AddComponent<FollowViewLevel>();

        Tougegasaki_Rarev stage = course.Stage!;
        stage.gameObject.AddComponent<RoomCoins>().stage = stage;

        // Below the name tags' canvas: every other screen (the input panel) sorts above it.
        Ui.Canvas(TagCanvas, 0);

        var start = new GameObject("GameManager");
        start.transform.SetPositionAndRotation(room.Course.PlayerStart, room.Course.Facing);
        start.AddComponent<RoomStartSlot>();
        var manager = start.AddComponent<GameManager>();
        manager.playerPrefab = OnlineCarTemplates.NameOf(0);
    }
}
