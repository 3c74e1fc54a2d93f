using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Scenery;
using Pelvane.Content;
using Pelvane.Courses;
using Pelvane.Courses.Kit;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Opponents;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes.Parts;

/// <summary>
/// The race part of a stage-script scene: the stage controller on "stage" (its transform the laying cursor, with
/// the kit and the stage-model loader), a level grid behind the first piece with the car on it, the start
/// controller (held until the stage is built) with the car placer and the weather on "Start", the cameras, the
/// driving screen with the section times, and the opponent holder with its pace marker for "#VS".
/// </summary>
public sealed class StageRace<T> where T : UserStage, new()
{
    public required T Stage { get; init; }
    public required StartCtrl Start { get; init; }
    public required TimeSeteer Weather { get; init; }
    public required Light Sun { get; init; }
    public required DrivingRig Rig { get; init; }
    public required DrivingHud Hud { get; init; }
    public required RaceHud Race { get; init; }

    /// <param name="origin">Where the first piece begins.</param>
    /// <param name="heading">Which way it leaves, degrees (0: along +Z).</param>
    /// <param name="title">The stage's name on the driving screen, shown when the race starts.</param>
    public static StageRace<T> Build(Vector3 origin, float heading, string title)
    {
        Light sun = Parts.Daylight.Apply();
        // Every piece's meshes are built now, not in the frame of the load button.
        RoadKit.WarmUp();
        Quaternion facing = Quaternion.Euler(0f, heading, 0f);
        Vector3 ahead = Vector3.Transform(Vector3.UnitZ, facing), right = Vector3.Transform(Vector3.UnitX, facing);

        var stageObject = new GameObject("stage");
        stageObject.transform.SetPositionAndRotation(origin, RoadFrame.Cursor(heading));
        T stage = stageObject.AddComponent<T>();
        StageChecker.Wire(stage);
        stage.waypoints = GameOptions.AutoDrive;

        // The grid: a level stretch before the first piece, closed behind by a barrier.
        Vector3 grid = origin - ahead * RoadKit.Flat.Length;
        RoadKit.Forward(RoadKit.Flat).Instantiate(grid, RoadFrame.Cursor(heading));
        GameObject block = KitObjects.Checkpoint.Instantiate(grid, RoadFrame.Cursor(heading));
        block.tag = "Untagged";
        block.GetComponent<MeshRenderer>()!.enabled = true;
        block.GetComponent<BoxCollider>()!.isTrigger = false;
        block.transform.Find("banner")?.gameObject.SetActive(false);

        Vector3 carStart = origin - ahead * 9f + Vector3.UnitY * 0.05f;
        var start = new GameObject("Start");
        start.transform.SetPositionAndRotation(carStart - right * 1.4f, facing);
        var placer = start.AddComponent<PutCar>();
        placer.car = new[] { CarTemplate.For(CarRoster.TestCar) };
        var ctrl = start.AddComponent<StartCtrl>();
        // The countdown waits for the stage to be built.
        ctrl.enabled = false;
        var beep = start.AddComponent<AudioSource>();
        beep.clip = SoundBank.CountBeep;
        beep.playOnAwake = false;
        ctrl.ads = beep;
        var weather = start.AddComponent<TimeSeteer>();
        weather.light = sun;
        weather.rainobj = RainEffect.Template;
        if (GameOptions.AutoDrive) start.AddComponent<Autopilot>();

        var models = stageObject.AddComponent<LoadStageModel>();
        models._startctrl = ctrl;
        models.buzz = SoundBank.Buzz;

        DrivingRig rig = DrivingRig.Build(null, carStart - ahead * 3f + Vector3.UnitY * 0.5f, facing);
        DrivingHud hud = DrivingHud.Build();
        RaceHud race = RaceHud.Build(hud);
        rig.WireScreen(hud);
        race.WireStart(ctrl, rig, hud);
        // A stage keeps no clock of its own: the section times are the race.
        race.TimeLeft.transform.parent!.gameObject.SetActive(false);
        race.Total.gameObject.SetActive(false);

        placer.gya = hud.SquealBadge;
        placer.ecm = rig.EffectCamera;
        placer.mojiDisp = race.Notices(hud, stage);
        placer.mojiDisp.free = true;

        // "#VS": the rival starts in the right lane, its pace marker just ahead.
        Vector3 rivalStart = carStart + right * 1.4f;
        var mover = new GameObject("MovingTarget");
        mover.transform.SetPositionAndRotation(rivalStart + ahead * 2f, facing);
        mover.AddComponent<MovingTarget>();
        ctrl.vscars = OpponentHolder.At(rivalStart, facing);

        // The touch controls, the light button and the title wait for the race.
        GameObject android = Ui.Object(hud.Root, "android").Fill().gameObject;
        android.transform.SetAsFirstSibling();
        foreach (GameObject? b in new[] { hud.Input.b1, hud.Input.b2, hud.Input.b3, hud.Input.b4 })
            b?.transform.SetParent(android.transform, false);
        android.SetActive(false);
        hud.LightButton.gameObject.SetActive(false);
        Text name = Ui.Label(hud.Root, title, 30f, UiStyle.accent, TextAnchor.MiddleLeft);
        name.rectTransform.Place(AnchorPreset.TopLeft, 24f, -40f, 520f, 44f);
        name.supportRichText = false;
        name.gameObject.SetActive(false);

        stage.strtctrl = ctrl;
        stage.timeSeteer = weather;
        stage.laptext = race.Laps;
        stage.adcrl = hud.Input;
        stage.android = android;
        stage.lightb = hud.LightButton.gameObject;
        stage.starttext = name.gameObject;
        stage.pc = ProgressStore.GetInt(StoreKeys.Controller) == 1;

        return new StageRace<T> { Stage = stage, Start = ctrl, Weather = weather, Sun = sun, Rig = rig, Hud = hud, Race = race };
    }
}
