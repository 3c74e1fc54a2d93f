/*
 * Drives whole scenes in the headless host to the end of a run and follows the player's way out of
 * it. The tests load a scene, bring about the end by setting the checker's time to zero or by
 * driving to the goal, and then read the shared RunEnd.Current. They leave through the same button
 * callbacks a player would trigger, and a few frames later look at which scene is active. Held
 * keys and the remembered stage text outlive a scene, so they are cleared after each test.
 */
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Scenes;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Vehicle;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Courses;

/// <summary>
/// Every run leads somewhere: time-up in the ranked run goes through its board to the title, a battle and a stage
/// end on the result panel, Retry loads the same scene again, and a course ends at a barrier, not in the air.
/// </summary>
public class RunEndTests : IDisposable
{
    /// <summary>
    /// One straight piece, code 000, between a section start and its end: the shortest course with
    /// a goal to drive to.
    /// </summary>
    private const string StraightStage = "#SECTION,000,000,#ENDSECTIONstraight";

    private readonly HeadlessHost _host = new(0.02f);

    public RunEndTests() => DrivingGame.Prepare("pelvane-run-end");

    public void Dispose()
    {
        _host.Input.ReleaseAll();
        // Static state: a text left here would carry over into the next test that loads the stage
        // scene.
        UserStage.textBeforeReset = null;
    }

    private HitChecker StartRun(string scene)
    {
        // Two frames pass before the car is looked up, because the scene's objects need to start
        // and place it first.
        _host.Load(scene);
        _host.Frames(2);
        return GameObject.Find("car")!.GetComponentInChildren<HitChecker>()!;
    }

    /// <summary>
    /// Looks only at active captions, since hidden panels may carry the same one, and climbs from
    /// the text to the button around it. First throws when no such caption is showing, which fails
    /// the test at that point.
    /// </summary>
    private static Button ButtonLabelled(string caption) =>
        EngineObject.FindObjectsOfType<Text>().First(t => t.text == caption && t.gameObject.activeInHierarchy).GetComponentInParent<Button>()!;

    [Fact]
    public void TimeUpInTheRankedRunGoesThroughItsBoardToTheTitle()
    {
        HitChecker checker = StartRun("main");
        // Zero remaining time ends the run at once instead of waiting for the clock; the board
        // then has up to 6 seconds to open as a scene of its own.
        checker.time = 0;
        Assert.True(_host.RunUntil(() => SceneManager.GetSceneByName(RankingLoader.BoardScene) is not null, 6f), "the board opens at time-up");
        Assert.True(RunEnd.Current!.over);
        Assert.False(RunEnd.Current.panel!.activeSelf, "the board has the screen, not the result panel");

        EngineObject.FindObjectOfType<RankingSceneManager>()!.OnCloseButtonClick();
        _host.Frames(2);
        Assert.Equal(SceneNames.Title, SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData("vs")]
    [InlineData("vsclimb")]
    public void ABattleEndsOnItsResultPanelOnceTheRewardIsClosed(string scene)
    {
        HitChecker checker = StartRun(scene);
        _host.Run(4f);
        checker.time = 0;
        Assert.True(_host.RunUntil(() => RunEnd.Current!.over, 3f));
        RunEnd end = RunEnd.Current!;
        // The run is already over here, yet the panel waits until the reward window's CLOSE is
        // pressed.
        Assert.False(end.panel!.activeSelf, "the reward window comes first");

        ButtonLabelled("CLOSE").onClick.Invoke();
        Assert.True(end.panel.activeSelf);
        // The battle is cut short with no control over who leads, so either heading is accepted.
        Assert.Contains(end.heading!.text, new[] { "YOU WIN!", "YOU LOSE" });
        Assert.EndsWith("coin", end.detail!.text);
        Assert.False(end.bestRow!.activeSelf);

        ButtonLabelled("Title").onClick.Invoke();
        _host.Frames(2);
        Assert.Equal(SceneNames.Title, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void AStageEndsAtItsGoalWithTheBestAndRetryLoadsItAgain()
    {
        // Keyboard driving; the first frames after Load leave the stage text's field.
        ProgressStore.SetInt(StoreKeys.Controller, 1);
        _host.Load(LoadStageScene.Name);
        _host.Frames(2);
        UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
        // The text must be in the field before LoadButton, which builds the course from it; the
        // end barrier exists straight afterwards.
        stage.inputField!.text = StraightStage;
        stage.LoadButton();
        Assert.NotNull(GameObject.Find(UserStage.CourseEndName));

        Carmain car = GameObject.Find("car")!.GetComponent<Carmain>()!;
        _host.Frames(2);
        _host.Input.Hold(KeyCode.UpArrow);
        // The key stays held past the goal, so the later stop has to come from the game and not
        // from the test letting go.
        Assert.True(_host.RunUntil(() => RunEnd.Current!.over, 40f), $"the car reaches the end gate (stopped at {car.transform.position})");
        RunEnd end = RunEnd.Current!;
        Assert.True(end.panel!.activeSelf);
        Assert.Equal("FINISH!", end.heading!.text);
        // A first finish is its own record, so both fields show the same time.
        Assert.Equal(end.time!.text, end.best!.text);
        Assert.Equal("New best time!", end.detail!.text);

        // The car stops at the barrier after the last piece, on the road.
        float startY = car.transform.position.Y;
        _host.Run(8f);
        Assert.True(car.speed < 1f, $"still at {car.speed} m/s after the goal");
        // A car that ran off the end would keep falling during these 8 seconds and leave the 3 m
        // band around its height at the goal.
        Assert.InRange(car.transform.position.Y, startY - 3f, startY + 3f);

        ButtonLabelled("Retry").onClick.Invoke();
        _host.Input.ReleaseAll();
        _host.Frames(2);
        Assert.Equal(LoadStageScene.Name, SceneManager.GetActiveScene().name);
        // Retry loads the scene afresh, so the typed stage text has to survive the load while the
        // finished state does not.
        Assert.Equal(StraightStage, EngineObject.FindObjectOfType<UserStage>()!.inputField!.text);
        Assert.False(RunEnd.Current!.over);
    }

    [Fact]
    public void TheLevelBoardsCloseLeadsOnWhereThereIsNoGarage()
    {
        _host.Load(RankingScenes.RegisterPreview(RankingLoader.LevelBoardScene, 12));
        _host.Frames(3);
        ButtonLabelled("CLOSE").onClick.Invoke();
        _host.Frames(2);
        // The expected target follows the registered scenes: the garage if there is one, otherwise
        // the title.
        Assert.Equal(SceneManager.IsRegistered(SceneNames.Garage) ? SceneNames.Garage : SceneNames.Title, SceneManager.GetActiveScene().name);
    }
}
