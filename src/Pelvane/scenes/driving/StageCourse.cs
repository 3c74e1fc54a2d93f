using System.Numerics;
using Pelvane.Assets;
using Pelvane.Content;
using Pelvane.Courses.Kit;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes.Parts;
using Pelvane.Store;

namespace Pelvane.Scenes.Driving;

/// <summary>
/// A course written as a stage text: the stage controller on "stage" (its transform the laying cursor) with the
/// road-piece kit and the stage-model loader, and the grid before its first piece. The text is laid when the scene
/// asks (the load button, a pass chosen), and the countdown waits for it.
/// </summary>
public sealed class StageCourse<T>(Vector3 origin, float heading, Action<T>? setup = null) : ICourse where T : UserStage, new()
{
    /// <summary>The stage controller, once laid.</summary>
    public T? Stage { get; private set; }

    public CourseLayout Lay(RaceSetup race)
    {
        // Every piece's meshes are built now, not in the frame of the load button.
        RoadKit.WarmUp();
        var stageObject = new GameObject("stage");
        stageObject.transform.SetPositionAndRotation(origin, RoadFrame.Cursor(heading));
        T stage = stageObject.AddComponent<T>();
        StageChecker.Wire(stage);
        stage.waypoints = GameOptions.AutoDrive;
        var models = stageObject.AddComponent<LoadStageModel>();
        models.buzz = SoundBank.Buzz;
        setup?.Invoke(stage);
        Stage = stage;

        var (player, rival, camera, facing) = StartGrid.Lay(origin, heading);
        return new CourseLayout
        {
            PlayerStart = player,
            RivalStart = rival,
            CameraStart = camera,
            Facing = facing,
            Road = stage,
            StartWaitsForCourse = true,
        };
    }

    public void Join(DrivingScene scene)
    {
        T stage = Stage ?? throw new InvalidOperationException("the stage course is joined before it is laid");
        stage.GetComponent<LoadStageModel>()!._startctrl = scene.Start;
        DrivingHud hud = scene.Hud;

        // The touch controls, the light button and the title wait for the race.
        GameObject android = Ui.Object(hud.Root, "android").Fill().gameObject;
        android.transform.SetAsFirstSibling();
        foreach (GameObject? b in new[] { hud.Input.b1, hud.Input.b2, hud.Input.b3, hud.Input.b4 })
            b?.transform.SetParent(android.transform, false);
        android.SetActive(false);
        hud.LightButton.gameObject.SetActive(false);
        scene.Title.gameObject.SetActive(false);
        var cover = hud.Canvas.gameObject.AddComponent<MenuCover>();
        cover.stage = stage;
        cover.screen = hud.Root.gameObject;

        stage.strtctrl = scene.Start;
        stage.timeSeteer = scene.Weather;
        stage.laptext = scene.Race.Laps;
        stage.adcrl = hud.Input;
        stage.android = android;
        stage.lightb = hud.LightButton.gameObject;
        stage.starttext = scene.Title.gameObject;
        stage.pc = ProgressStore.GetInt(StoreKeys.Controller) == 1;
    }
}
