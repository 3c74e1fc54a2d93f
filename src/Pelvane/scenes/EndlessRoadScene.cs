using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Scenery;
using Pelvane.Courses;
using Pelvane.Courses.Kit;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Opponents;
using Pelvane.Scenes.Parts;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Vehicle;

namespace Pelvane.Scenes;

/// <summary>
/// The scenes of the endless road: "main" (downhill against the clock, ranked), "free" (downhill, no clock),
/// "hillclimb" (uphill, no clock), "vs" (a downhill battle against the computer car) and "vsclimb" (the same
/// uphill). Each has the road generator, the start controller with the car placer and the weather on "Start", the
/// cameras, the driving screen and, in VS, the opponent holder and the pace marker.
/// </summary>
public static class EndlessRoadScene
{
    public sealed record Mode(string Name, bool Uphill, bool Free, bool Vs, bool Ranked);

    public static readonly Mode Main = new("main", false, false, false, true);
    public static readonly Mode FreeRun = new("free", false, true, false, false);
    public static readonly Mode HillClimbMode = new("hillclimb", true, true, false, false);
    public static readonly Mode Vs = new("vs", false, false, true, false);
    public static readonly Mode VsClimb = new("vsclimb", true, false, true, false);

    public static readonly Mode[] All = { Main, FreeRun, HillClimbMode, Vs, VsClimb };

    /// <summary>Where the road begins: high on the mountain for the descents, low in the valley for the climbs.</summary>
    private static Vector3 Origin(Mode m) => new(0f, m.Uphill ? 100f : 900f, 0f);

    public static void Build(Mode mode)
    {
        Light sun = Daylight.Apply();
        Vector3 origin = Origin(mode);
        GameObject far = Backdrop.Build(null, origin, origin.Y - 160f);
        far.AddComponent<FollowView>();

        // The road generator: its transform is the laying cursor, in the road frame.
        var roadObject = new GameObject("road");
        roadObject.transform.SetPositionAndRotation(origin, RoadFrame.Cursor(0f));
        var road = roadObject.AddComponent<MakeRoad>();
        road.Road = mode.Uphill ? RoadKit.UphillRandom() : RoadKit.DownhillRandom();
        RoadKit.WarmUp();
        road.Checkpoint = KitObjects.Checkpoint;
        road.Target = KitObjects.Target;
        // Waypoints are laid for the computer driver: the opponent's, or the player's scripted one.
        road.VS = mode.Vs || GameOptions.AutoDrive;
        // The grid: a level stretch before the first piece, closed behind by a barrier; the cars start on it,
        // behind the first waypoint.
        Vector3 grid = origin - new Vector3(0f, 0f, RoadKit.Flat.Length);
        RoadKit.Forward(RoadKit.Flat).Instantiate(grid, RoadFrame.Cursor(0f));
        StartingBlock(grid);

        // The start: car placer, race start and weather on one object.
        Vector3 carStart = origin + new Vector3(0f, 0.05f, -9f);
        var start = new GameObject("Start");
        // The player starts in the left lane; a rival takes the right one.
        start.transform.SetPositionAndRotation(carStart - new Vector3(1.4f, 0f, 0f), Quaternion.Identity);
        var placer = start.AddComponent<PutCar>();
        placer.car = new[] { CarTemplate.For(CarRoster.TestCar) };
        var ctrl = start.AddComponent<StartCtrl>();
        var beep = start.AddComponent<AudioSource>();
        beep.clip = SoundBank.CountBeep;
        beep.playOnAwake = false;
        ctrl.ads = beep;
        ctrl.vs = mode.Vs;
        var weather = start.AddComponent<TimeSeteer>();
        weather.light = sun;
        weather.rainobj = RainEffect.Template;
        if (mode.Uphill) start.AddComponent<HillClimb>();
        if (GameOptions.AutoDrive) start.AddComponent<Autopilot>();

        // Cameras and the screen.
        DrivingRig rig = DrivingRig.Build(null, carStart - new Vector3(0f, -0.5f, 3f), Quaternion.Identity);
        DrivingHud hud = DrivingHud.Build();
        RaceHud race = RaceHud.Build(hud);
        rig.WireScreen(hud);
        race.WireStart(ctrl, rig, hud);
        if (mode.Free) race.TimeLeft.transform.parent!.gameObject.SetActive(false);

        placer.gya = hud.SquealBadge;
        placer.ecm = rig.EffectCamera;
        placer.mojiDisp = race.Notices(hud, road);
        placer.mojiDisp.all = race.Total;
        placer.mojiDisp.tmp = race.TimeLeft;
        placer.mojiDisp.free = mode.Free;
        placer.mojiDisp.dbp = mode.Vs;
        placer.mojiDisp.dbpclimb = mode.Vs && mode.Uphill;

        if (mode.Vs)
        {
            Vector3 rivalStart = carStart + new Vector3(1.4f, 0f, 0f);
            var mover = new GameObject("MovingTarget");
            mover.transform.SetPositionAndRotation(rivalStart + new Vector3(0f, 0f, 2f), Quaternion.Identity);
            mover.AddComponent<MovingTarget>();
            ctrl.vscars = Opponents(rivalStart);
        }

        // The ranked run reports its score to the first board.
        var ranking = new GameObject("RankingLoader").AddComponent<RankingLoader>();
        ranking.setting = ScoreTypeSetting.DrivingTime();
        if (!mode.Ranked) ranking.gameObject.SetActive(false);

        bool ja = Language.Japanese;
        string title = mode.Name switch
        {
            "main" => ja ? "タイムアタック" : "TIME ATTACK",
            "free" => ja ? "フリー走行" : "FREE RUN",
            "hillclimb" => ja ? "ヒルクライム" : "HILL CLIMB",
            "vs" => ja ? "バトル" : "BATTLE",
            _ => ja ? "バトル ヒルクライム" : "BATTLE · HILL CLIMB",
        };
        Ui.Label(hud.Root, title, 30f, UiStyle.accent, TextAnchor.MiddleLeft).Place(AnchorPreset.TopLeft, 24f, -40f, 420f, 44f);
    }

    /// <summary>A solid barrier behind the start, so the road cannot be left backwards.</summary>
    private static void StartingBlock(Vector3 origin)
    {
        GameObject block = KitObjects.Checkpoint.Instantiate(origin, RoadFrame.Cursor(0f));
        block.tag = "Untagged";
        block.GetComponent<MeshRenderer>()!.enabled = true;
        block.GetComponent<BoxCollider>()!.isTrigger = false;
        block.transform.Find("banner")?.gameObject.SetActive(false);
    }

    /// <summary>The opponent holder: every opponent car, inactive, at the opponent's start.</summary>
    private static Template Opponents(Vector3 at) => new("vscars", () =>
    {
        var holder = new GameObject("vscars");
        var list = holder.AddComponent<AutocarList>();
        list.acar = new GameObject?[CarRoster.Opponents.Length];
        for (int k = 0; k < CarRoster.Opponents.Length; k++)
        {
            GameObject rival = CarTemplate.Opponent(CarRoster.Opponents[k]).Instantiate(at, Quaternion.Identity, holder.transform);
            rival.SetActive(false);
            list.acar[k] = rival;
        }
        return holder;
    });
}
