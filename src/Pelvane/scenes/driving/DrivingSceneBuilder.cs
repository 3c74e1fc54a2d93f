using System.Numerics;
using Pelvane.Assets;
using Pelvane.Assets.Scenery;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Opponents;
using Pelvane.Scenes.Parts;
using Pelvane.Services;
using Pelvane.Vehicle;

namespace Pelvane.Scenes.Driving;

/// <summary>
/// Builds every driving scene from its <see cref="RaceSetup"/>, one part after the other and each wired once: the
/// light and the course, "Start" (car placer, race start, weather), the car (placed by the placer when the scene
/// starts), the cameras, the driving screen and the race screen, the opponents, the pause menu with its photo mode,
/// the ranking. With two players (<see cref="RaceSetup.Players"/>) it adds the split screen: the second car and
/// chase camera, the two halves of the window and the car choice (<see cref="SplitScreen"/>), which then places
/// the cars instead of the car placer and starts the match instead of the race start. A scene's own screens
/// go on top of what this returns.
/// </summary>
public static class DrivingSceneBuilder
{
    /// <summary>The seconds-driven board of the ranked run.</summary>
    public const string RankingObject = "RankingLoader";

    public static DrivingScene Build(RaceSetup setup)
    {
        Light sun = Daylight.Apply();
        CourseLayout course = setup.Course.Lay(setup);

        // The start: car placer, race start and weather on one object, where the player's car starts.
        var start = new GameObject("Start");
        start.transform.SetPositionAndRotation(course.PlayerStart, course.Facing);
        bool split = setup.Players == PlayerCount.Two;
        var placer = start.AddComponent<PutCar>();
        placer.enabled = !split;
        // Every car of the roster by its number, and after them the player-model slot (the car the player's model
        // is put on; with no model chosen it opens the garage).
        placer.car = CarRoster.Cars.Select(CarTemplate.For).ToArray();
        placer.modcar = Content.Cars.ModelCar.Template();
        var ctrl = start.AddComponent<StartCtrl>();
        ctrl.enabled = !course.StartWaitsForCourse && !split;
        ctrl.vs = setup.Rival == RivalRule.Always;
        ctrl.freeDrive = setup.Clock == RaceClock.None;
        var beep = start.AddComponent<AudioSource>();
        beep.clip = SoundBank.CountBeep;
        beep.playOnAwake = false;
        ctrl.ads = beep;
        TimeSeteer? weather = AddWeather(start, sun, setup.Time);
        // Gravity is the world's, not the scene's: a climb before this race weakened it, so every race sets it.
        Physics.gravity = Physics.DefaultGravity;
        if (course.Uphill) start.AddComponent<HillClimb>();
        if (GameOptions.AutoDrive) start.AddComponent<PlayerAutopilot>().line = course.Line;

        // The cameras wait behind the grid; the race start points them at the car.
        DrivingRig rig = DrivingRig.Build(null, course.CameraStart, course.Facing);

        DrivingHud hud = DrivingHud.Build();
        RaceHud race = RaceHud.Build(hud);
        rig.WireScreen(hud);
        race.WireStart(ctrl, rig, hud);
        ShowClock(race, setup.Clock);
        placer.gya = hud.SquealBadge;
        placer.ecm = rig.EffectCamera;
        placer.mojiDisp = race.Notices(hud, course.Road);
        bool counted = setup.Clock is RaceClock.Countdown or RaceClock.Open;
        placer.mojiDisp.all = counted ? race.Total : null;
        placer.mojiDisp.tmp = counted ? race.TimeLeft : null;
        placer.mojiDisp.free = setup.Clock != RaceClock.Countdown;
        placer.mojiDisp.dbp = setup.Rival == RivalRule.Always;
        placer.mojiDisp.dbpclimb = setup.Rival == RivalRule.Always && course.Uphill;
        placer.mojiDisp.eventmode = setup.Event;

        Text title = LanguagePatch.On(Ui.Label(hud.Root, "", 30f, UiStyle.accent, TextAnchor.MiddleLeft), setup.Title.Japanese, setup.Title.English);
        // Left of the rear-view mirror, which takes the top centre from about 400 canvas units in on the narrowest window.
        title.rectTransform.Place(AnchorPreset.TopLeft, 24f, -40f, 370f, 44f);
        title.supportRichText = false;
        title.gameObject.name = "title";

        // The rival starts in the right lane, its pace marker just ahead; a stage's "#VS" uses the same holder.
        if (setup.Rival != RivalRule.None)
        {
            var mover = new GameObject("MovingTarget");
            mover.transform.SetPositionAndRotation(course.RivalStart + Forward(course) * 2f, course.Facing);
            mover.AddComponent<MovingTarget>();
            ctrl.vscars = OpponentHolder.At(course.RivalStart, course.Facing);
        }

        // Every run leads somewhere: the result panel with Retry and Title; a battle's shows once its reward is closed.
        RunEnd runEnd = RunResultScreen.Build(start, setup.Scene);
        race.ResultClose.onClick.AddListener(runEnd.Show);

        // Pause and photo mode: Escape, Start or the pause button; the photo mode's orbit camera goes on the main camera.
        PauseScreen pause = PauseScreen.Build(hud, rig);

        // The ranked run reports its score to the first board.
        if (setup.Ranked) new GameObject(RankingObject).AddComponent<RankingLoader>().setting = ScoreTypeSetting.DrivingTime();

        // The music. The run checker's notices are texts it shows by "etext" itself: there are no effect images to hand over.
        OptionSetter music = OptionSetter.AddTo(new GameObject("Music"), MusicTracks.Driving);

        var scene = new DrivingScene
        {
            Setup = setup,
            Course = course,
            Sun = sun,
            Start = ctrl,
            Placer = placer,
            Weather = weather,
            Rig = rig,
            Hud = hud,
            Race = race,
            Title = title,
            Pause = pause,
            RunEnd = runEnd,
            Music = music,
        };
        if (split) scene.Split = SplitScreen.Add(scene);
        setup.Course.Join(scene);
        return scene;
    }

    /// <summary>
    /// A shared course with no race on it, for the online room: the light, the course, the weather by the
    /// setup's time of day and the music. The players' cars, their screens and cameras come with the cars.
    /// </summary>
    public static RoomCourse BuildRoom(RaceSetup setup)
    {
        Light sun = Daylight.Apply();
        CourseLayout course = setup.Course.Lay(setup);
        var start = new GameObject("Start");
        start.transform.SetPositionAndRotation(course.PlayerStart, course.Facing);
        TimeSeteer? weather = AddWeather(start, sun, setup.Time);
        Physics.gravity = Physics.DefaultGravity;
        OptionSetter music = OptionSetter.AddTo(new GameObject("Music"), MusicTracks.Driving);
        return new RoomCourse { Course = course, Sun = sun, Weather = weather, Music = music };
    }

    /// <summary>The course alone under a clear day, with no race on it (the stage-making view adds its own cameras).</summary>
    public static CourseView BuildCourseView(RaceSetup setup)
    {
        Light sun = Daylight.Apply();
        return new CourseView { Course = setup.Course.Lay(setup), Sun = sun };
    }

    /// <summary>The weather and time of day on "Start", unless the scene keeps a clear day.</summary>
    private static TimeSeteer? AddWeather(GameObject start, Light sun, SceneTime time)
    {
        if (time == SceneTime.AlwaysDay) return null;
        var weather = start.AddComponent<TimeSeteer>();
        weather.light = sun;
        weather.rainobj = RainEffect.Template;
        weather.online = time == SceneTime.Online;
        return weather;
    }

    /// <summary>The run clock's displays: time left only against the countdown, the total only where the run counts.</summary>
    private static void ShowClock(RaceHud race, RaceClock clock)
    {
        if (clock != RaceClock.Countdown) race.HideClock();
        if (clock is RaceClock.None or RaceClock.Sections) race.Total.gameObject.SetActive(false);
    }

    private static Vector3 Forward(CourseLayout course) => Vector3.Transform(Vector3.UnitZ, course.Facing);
}
