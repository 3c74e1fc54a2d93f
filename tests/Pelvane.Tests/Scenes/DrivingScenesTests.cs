/*
 * Loads the driving scenes headless and checks what a player would find in them: the start, the
 * wired car, the displays, the autopilot, the chosen car and gravity. The constructor prepares a
 * fresh in-memory store and resets the static options. Most tests then go through Load, which also
 * gets past the stage menu where there is one and returns the scene's StartCtrl. Settings such as
 * the chosen car or AutoDrive have to be written before the scene is loaded.
 */
using Pelvane.Menus;
using Pelvane.Assets;
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Opponents;
using Pelvane.Store;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Scenes;

/// <summary>
/// Every driving scene as the player meets it: one start, one placed car wired to the screen, the clock displays its
/// race keeps, the rival's marker where a rival can race, the title, and each key and button bound once.
/// </summary>
public class DrivingScenesTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public DrivingScenesTests()
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        // Comes before the SetInt calls, because it sets up the in-memory store they write to.
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-driving-scenes"), inMemoryStore: true, logToFile: false);
        // Titles and button captions are matched as literal text below, so the language has to be
        // fixed.
        ProgressStore.SetInt(StoreKeys.Lang, 0);
        ProgressStore.SetInt(StoreKeys.TimeOfDay, 0);
        Title.vscarNum = -1;
        HitChecker.lastCheck = null;
    }

    public void Dispose()
    {
        // These are static and would outlive this test: an autopilot left on would drive the car
        // in the next one.
        GameOptions.AutoDrive = false;
        HitChecker.lastCheck = null;
        _host.Input.ReleaseAll();
    }

    /// <summary>Loads the scene and, on a stage scene, starts a stage the way the player does.</summary>
    private StartCtrl Load(string scene)
    {
        _host.Load(scene);
        _host.Frames(2);
        // Only scenes with a stage menu have a UserStage. In the others the search gives null and
        // the scene is used as loaded.
        if (EngineObject.FindObjectOfType<UserStage>() is { } stage)
        {
            // RealRarev is found as a UserStage too, but it starts from its own button and needs
            // no stage text.
            if (stage is RealRarev) Button("DRIVE").onClick.Invoke();
            else
            {
                // The text has to be in the field before Load is clicked, since the click is what
                // starts the stage.
                stage.inputField!.text = "#SECTION,000,100,000,#ENDSECTIONmine";
                Button("Load").onClick.Invoke();
            }
            // Gives the clicked button's work two frames before the start is looked up.
            _host.Frames(2);
        }
        return GameObject.Find("Start")!.GetComponent<StartCtrl>()!;
    }

    /// <summary>
    /// The caption is a Text below its button, so the button is found by walking up from it. A
    /// missing caption fails here with a null reference.
    /// </summary>
    private static Button Button(string caption) => Label(caption)!.GetComponentInParent<Button>()!;

    /// <summary>
    /// Matches by prefix, so "TOTAL:" is found whatever time follows it. Gives null when no text
    /// matches, which the race screen test reads as the display being absent.
    /// </summary>
    private static Text? Label(string startsWith) =>
        EngineObject.FindObjectsOfType<Text>().FirstOrDefault(t => t.text.StartsWith(startsWith, StringComparison.Ordinal));

    /// <summary>
    /// The columns are independent: a free run shows a total but no clock, while a user stage shows
    /// neither and still has a rival's marker.
    /// </summary>
    [Theory]
    [InlineData("testdrive", false, false, false, "TEST DRIVE")]
    [InlineData("main", true, true, false, "TIME ATTACK")]
    [InlineData("free", false, true, false, "FREE RUN")]
    [InlineData("hillclimb", false, true, false, "HILL CLIMB")]
    [InlineData("vs", true, true, true, "BATTLE")]
    [InlineData("vsclimb", true, true, true, "BATTLE · HILL CLIMB")]
    [InlineData("loadstage", false, false, true, "USER STAGE")]
    [InlineData("RealRarev", false, false, true, "KIRISAME PASS")]
    public void EachSceneHasOneStartOneWiredCarAndItsRaceScreen(string scene, bool clock, bool total, bool rival, string title)
    {
        StartCtrl start = Load(scene);

        Assert.Single(EngineObject.FindObjectsOfType<StartCtrl>());
        Assert.Single(EngineObject.FindObjectsOfType<PutCar>());
        // A car marked auto is left out, so exactly one Carmain that is not automatic may exist.
        // Single also returns it for the checks below.
        Carmain car = Assert.Single(EngineObject.FindObjectsOfType<Carmain>(), c => !c.auto);
        Assert.Equal("car", car.name);
        Assert.Same(car, start.cm);
        Assert.Same(car.transform, start.smf!.target);
        // The car writes its speed on the driving screen.
        Assert.Equal("HUD", car.speedText!.GetComponentInParent<Canvas>()!.name);

        // A clock that is missing and one that is switched off both count as not shown.
        Assert.Equal(clock, GameObject.Find("clock")?.activeInHierarchy ?? false);
        Assert.Equal(total, Label("TOTAL:")?.gameObject.activeInHierarchy ?? false);
        Assert.Equal(rival, GameObject.Find("MovingTarget") is not null);
        Assert.Equal(rival, start.vscars is not null);
        Assert.Equal(title, GameObject.Find("title")!.GetComponent<Text>()!.text);
        // One music source, drawing from the driving music.
        Assert.Equal(MusicTracks.Driving, Assert.Single(EngineObject.FindObjectsOfType<OptionSetter>()).bgm);

        // The view key is bound once: one press is one change of view.
        Assert.Single(EngineObject.FindObjectsOfType<Pelvane.Scenes.Parts.KeyShortcut>(), k => k.key == KeyCode.V);
        Assert.False(start.pov);
        // The key is down for exactly one frame. A second binding would switch the view twice and
        // leave pov false again, and the two frames after the release would reveal a late switch.
        _host.Input.Hold(KeyCode.V);
        _host.Frame();
        _host.Input.Release(KeyCode.V);
        _host.Frames(2);
        Assert.True(start.pov);
    }

    [Fact]
    public void TheTestDriveStartsAtOnceAndCountsNoRun()
    {
        // Read before the scene is loaded, so that a run counted at the start would show as well.
        int runs = ProgressStore.GetInt(StoreKeys.DailyRuns);
        StartCtrl start = Load("testdrive");
        Assert.False(start.cm!.dontRun);
        Assert.Equal("", start.count!.text);
        Assert.False(start.cm.transform.Find("hitbox")!.GetComponent<HitChecker>()!.enabled, "a free drive keeps no run");

        _host.Input.Hold(KeyCode.UpArrow);
        _host.Run(2f);
        Assert.True(start.cm.speed > 5f, $"speed {start.cm.speed} after two seconds of throttle");
        // Drives on for three more seconds, so a run counted only after some driving would also be
        // caught.
        _host.Run(3f);
        Assert.Equal(runs, ProgressStore.GetInt(StoreKeys.DailyRuns));
    }

    [Theory]
    [InlineData("testdrive", typeof(DrivingLineFollower))]
    [InlineData("free", typeof(AutoCar3))]
    [InlineData("loadstage", typeof(AutoCar3))]
    public void TheAutopilotTakesTheDriverTheCourseCanGuide(string scene, Type driver)
    {
        // Set before Load, because the autopilot is chosen while the scene is being set up.
        GameOptions.AutoDrive = true;
        StartCtrl start = Load(scene);
        Behaviour autopilot = start.autopilot!;
        Assert.IsType(driver, autopilot);
        Assert.Same(start.cm!.gameObject, autopilot.gameObject);
        // The driver's input components must be off, or they would compete with the autopilot for
        // the car. This also passes in a scene that has none.
        Assert.All(EngineObject.FindObjectsOfType<AndroidCtrl>(), input => Assert.False(input.enabled));
    }

    [Fact]
    public void TheStageMakingViewLaysTheCourseWithNoRace()
    {
        // Starts from 5 rather than 0, so both a reset and an increase would show.
        ProgressStore.SetInt(StoreKeys.DailyOnline, 5);
        // Loaded through the host, because the Load helper expects a Start object and this scene
        // must not have one.
        _host.Load("gasaki_make");
        _host.Frames(2);
        _host.Run(25f);
        // Writing a stage over the pass is not time online: the daily online mission counts only in a room.
        Assert.Equal(5, ProgressStore.GetInt(StoreKeys.DailyOnline));
        Tougegasaki_Rarev stage = EngineObject.FindObjectOfType<Tougegasaki_Rarev>()!;
        // The course is laid while time passes, so the count is read only after the 25 seconds
        // above.
        Assert.True(stage.roadnum > 10, $"only {stage.roadnum} pieces laid");
        Assert.Null(GameObject.Find("Start"));
        Assert.Null(GameObject.Find("car"));
    }

    /// <summary>
    /// A stored number that names a car in the roster is used as it is; 66 does not, and falls back
    /// to car 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 6)]
    [InlineData(19, 19)]
    [InlineData(66, 0)]
    public void TheChosenCarIsTheOneThatDrives(int stored, int placed)
    {
        ProgressStore.SetInt(StoreKeys.ChosenCar, stored);
        StartCtrl start = Load("free");
        // The car's name is the same whichever model was chosen, so the model is recognised by its
        // roster value.
        Assert.Equal(CarRoster.Cars[placed].Maxs, start.cm!.maxs);
        Assert.Equal("car", start.cm.name);
    }

    [Theory]
    [InlineData("loadstage")]
    [InlineData("RealRarev")]
    public void TheDrivingScreenStaysUnderTheStageMenuUntilTheRace(string scene)
    {
        // Loaded without the helper, which would start the stage and hide the state being checked.
        _host.Load(scene);
        _host.Frames(2);
        // Looked up through the parent's transform, so that the child can be found while it is
        // inactive.
        Assert.False(GameObject.Find("HUD")!.transform.Find("hud")!.gameObject.activeSelf);
        // Loads the scene afresh and this time starts a stage, after which the driving screen must
        // be on.
        Load(scene);
        Assert.True(GameObject.Find("HUD")!.transform.Find("hud")!.gameObject.activeSelf);
    }

    [Fact]
    public void ADescentAfterAClimbHasFullGravityAgain()
    {
        // Gravity is a static setting that outlives the scene, so both scenes are loaded in one
        // test: the climb lowers it to -9, and the descent has to put -9.81 back itself.
        Load("hillclimb");
        _host.Frames(2);
        Assert.Equal(-9f, Physics.gravity.Y);
        Load("main");
        _host.Frames(2);
        Assert.Equal(-9.81f, Physics.gravity.Y);
    }
}
