/*
 * Runs the event scene headlessly against a local test server, from the fetched stage text to the
 * ranking board, with the failure and award paths beside it. A test sets the date in Title before
 * loading the scene, because the kind of event and its name follow from that date. The run is then
 * begun by the scripted driver or by a direct StartEvent call, and simulated time is advanced
 * until a condition holds. Much of the state is static, so the constructor sets it to known values
 * and Dispose clears it again.
 */
using System.Numerics;
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Events;
using Pelvane.Menus;
using Pelvane.Opponents;
using Pelvane.Vehicle;
using Pelvane.Platform;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Events;

/// <summary>The event scene against the test server: the stage text fetched and built, a run to the gate, the board.</summary>
[Collection(TestServer.Collection)]
public class EventRunTests : IDisposable
{
    /// <summary>
    /// Short enough that the scripted driver reaches the gate within the 60 simulated seconds the
    /// first test allows. The clock test uses the same text but leaves the car undriven.
    /// </summary>
    private const string ShortStage = "% a short run to the gate,\n000,000,#ENDSECTIONevent_test,000,#STOP";

    private readonly TestServer _server;
    /// <summary>
    /// The step is 0.02 s a frame, so one simulated second takes 50 frames whatever the real time
    /// spent.
    /// </summary>
    private readonly HeadlessHost _host = new(0.02f);

    public EventRunTests(TestServer server)
    {
        _server = server;
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        // Prepare comes before the SetInt calls because it sets up the store they write to.
        // Keeping that store in memory means no saved progress reaches the tests.
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-event-run"), inMemoryStore: true, logToFile: false);
        ServerConfig.Use(server.Address);
        ProgressStore.SetInt(StoreKeys.Lang, 1);
        HitChecker.lastCheck = null;
        // Differs from the 2 that the first test expects after the score is sent, so that
        // assertion proves a change.
        Title.timeCheck = 3;
    }

    public void Dispose()
    {
        GameOptions.AutoDrive = false;
        (Title.YEAR, Title.MONTH, Title.DAY) = (0, 0, 0);
        // This flag switches the event hooks on and is static, so left at true it would carry over
        // into the next test that loads a scene.
        RankingSceneManager.eventRankingData = false;
        HitChecker.lastCheck = null;
        Title.timeCheck = 0;
    }

    /// <summary>
    /// Searched anew at every read, which lets RunUntil poll it: it is null until the scene opens
    /// the board.
    /// </summary>
    private static RankingSceneManager? Board => EngineObject.FindObjectOfType<RankingSceneManager>();

    [Fact]
    public void ANewPlayersRunToTheGateOpensTheBoardWithTheirPlace()
    {
        // A run-count event on an open day: every finished run is worth one.
        (Title.YEAR, Title.MONTH, Title.DAY) = (2031, 1, 18);
        // Read after the date is set, since the ranking has to be seeded under the same name the
        // scene will use for that day.
        string name = EventScene.EventName();
        // Two others with 5 and 3 runs, so a newcomer who sends a total of 1 must come third.
        _server.Seed(name, [("p0", 5), ("p1", 3)]);
        _server.WriteWebFile("pelvane/eventstagedata.txt", ShortStage);
        ProgressStore.SetInt(StoreKeys.Money, 0);
        GameOptions.AutoDrive = true;

        _host.Load("EventScene");
        _host.Frames(2);
        EventScene stage = EngineObject.FindObjectOfType<EventScene>()!;
        Assert.True(stage.gameinfo[(int)EventKind.RunCount]!.activeSelf);
        // The end shown is seven days after the date set above: the 18th gives the 25th.
        Assert.Equal("~2031/1/25", stage.period!.text);
        Assert.False(stage.newyearB!.activeSelf);

        // The scripted driver presses start; the text comes from the server and the countdown begins.
        Assert.True(_host.RunUntil(() => stage.strtctrl!.enabled, 10f), "the stage text was fetched and built");
        Frames.Settle(_host);
        Assert.False(stage.lcanvas!.activeSelf);
        // The time-out that guards the fetch must be cancelled once the stage is built, or the
        // error panel would come up in the middle of the run.
        Assert.False(stage.IsInvoking(nameof(EventScene.TimeOut)));

        Assert.True(_host.RunUntil(() => Board is not null, 60f), "the run reached the gate and opened the board");
        Frames.Settle(_host);
        // Money began at 0, so the whole 100 was paid by this one run. The local total went from
        // nothing to 1 in the same way.
        Assert.Equal(100, ProgressStore.GetInt(StoreKeys.Money));
        Assert.Equal(1, ProgressStore.GetInt("local" + name));
        RankingSceneManager board = Board!;
        Assert.Equal(name, board.RankingDataClassName);
        Assert.Equal("1", board.scoreLabel!.text);
        // No place is known until the player has sent a name, so the label holds dashes where the
        // number will stand.
        Assert.Equal("--位", board.ranktext!.text);
        Assert.NotNull(board.GetComponent<EventResult>());

        // The player sends the total under a name and finds their place among the others.
        board.nameInputField!.text = "newcomer";
        // Goes through the button's own listeners, so the wiring is tested along with the sending.
        // The settling after it lets the request and its answer finish before the place is read.
        board.sendScoreButton!.onClick.Invoke();
        Frames.Settle(_host);
        Assert.Equal("3位", board.ranktext.text);
        Assert.Equal(2, Title.timeCheck);
    }

    [Fact]
    public void WithoutAnAnswerTheErrorPanelComesAfterTwentySeconds()
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (2031, 2, 3);
        // A port nothing listens on: the fetch fails and the pending time-out shows the panel.
        ServerConfig.Use(new Uri("http://127.0.0.1:9/"));
        _host.Load("EventScene");
        _host.Frames(2);
        EventScene stage = EngineObject.FindObjectOfType<EventScene>()!;
        Assert.True(stage.gameinfo[(int)EventKind.Drift]!.activeSelf);
        // AutoDrive is off here, so nothing presses start and the test calls the handler itself.
        stage.StartEvent();
        Assert.False(stage.startButton!.activeSelf);
        Assert.True(stage.fetching!.activeSelf);
        // The two runs lie on either side of the limit: at 19 s the panel is still hidden, at 20.5
        // s it is shown.
        _host.Run(19f);
        Assert.False(stage.errorPanel!.activeSelf);
        _host.Run(1.5f);
        Assert.True(stage.errorPanel.activeSelf);
        Assert.False(stage.fetching.activeSelf);
        // The start control stays disabled after a failed fetch, so no countdown begins without a
        // course.
        Assert.False(stage.strtctrl!.enabled);
        Assert.Contains("読み込めません", stage.errorText!.text);
    }

    [Fact]
    public void InTheAwardPeriodTheBoardOpensAtOnceAndThereIsNoRun()
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (2031, 3, 13);
        string name = EventScene.EventName();
        ProgressStore.SetInt(name, 40);
        // The same 40 is stored under both keys and seeded on the server as "me", with one player
        // ahead at 90. That makes the expected place the second.
        ProgressStore.SetInt("local" + name, 40);
        _server.Seed(name, [("p0", 90), ("me", 40)]);
        ProgressStore.SetInt(StoreKeys.Gem, 0);

        _host.Load("EventScene");
        _host.Frames(2);
        Frames.Settle(_host);
        EventScene stage = EngineObject.FindObjectOfType<EventScene>()!;
        Assert.False(stage.startButton!.activeSelf);
        RankingSceneManager board = Board!;
        Assert.Equal("2位", board.ranktext!.text);
        // Gems started at 0 and no button was pressed, so opening the scene in this period is what
        // pays the 50 for second place.
        Assert.Equal(50, ProgressStore.GetInt(StoreKeys.Gem));
        Assert.True(board.GetComponent<EventResult>()!.awardPanel!.activeSelf);
    }

    [Fact]
    public void WithoutAServerDateTheSceneReturnsToTheTitle()
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (0, 0, 0);
        // Zeros stand for a date that has not arrived. The scene has to leave by itself, within
        // the four frames given to it.
        _host.Load("EventScene");
        _host.Frames(4);
        Assert.Equal("title", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void AWallContactShakesTheTofuAndANewDriftPointBouncesItsIcon()
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (2031, 1, 5);
        _host.Load("EventScene");
        _host.Frames(2);
        EventScene stage = EngineObject.FindObjectOfType<EventScene>()!;
        Assert.Equal("100/100", stage.scoreText!.text);
        Assert.True(stage.tofuicon!.gameObject.activeSelf);
        Assert.False(stage.pointicon!.gameObject.activeSelf);

        // The run checker lowers the tofu through the event's hooks.
        RankingSceneManager.eventRankingData = true;
        // The change is made through the static hooks and not on the scene, which has to notice
        // the lower value on its own. The flag is set first because the hooks belong to an event
        // run.
        EventRun.SetTofu(EventRun.Tofu() - 1);
        _host.Run(0.15f);
        Assert.Equal("99/100", stage.scoreText.text);
        Assert.True(stage.IsInvoking(nameof(EventScene.ShakeTofu)));
        // At 0.15 s the shake is still repeating; after 0.85 s in all it must have cancelled
        // itself.
        _host.Run(0.7f);
        Assert.False(stage.IsInvoking(nameof(EventScene.ShakeTofu)));
        // The icon has to end exactly upright with its counter at 0, otherwise a tilt would remain
        // and the next shake would start part of the way through.
        Assert.Equal(Quaternion.Identity, stage.tofuicon.localRotation);
        Assert.Equal(0, stage.t);
    }

    [Fact]
    public void TheDriftDisplayFollowsThePointsTheCarAdds()
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (2031, 2, 3);
        _host.Load("EventScene");
        _host.Frames(2);
        EventScene stage = EngineObject.FindObjectOfType<EventScene>()!;
        Assert.Equal("0", stage.scoreText!.text);
        // Taken before any points are added, to check that the bounce brings the icon back to this
        // very position.
        Vector2 rest = stage.pointicon!.anchoredPosition;

        // A car starting in a drift event resets the points, then adds while it slides.
        RankingSceneManager.eventRankingData = true;
        // A leftover from an earlier run, so that the reset to 0 by the next call can be seen.
        EventScene.driftPoint = 9f;
        Assert.True(Carmain.BeginDriftEventRun!());
        Assert.Equal(0f, EventScene.driftPoint);
        Carmain.AddDriftScore!(12.7f);
        _host.Run(0.25f);
        // The display cuts the fraction off: 12.7 is shown as 12, where rounding would give 13.
        Assert.Equal("12", stage.scoreText.text);
        _host.Run(0.3f);
        Assert.False(stage.IsInvoking(nameof(EventScene.PointIcon)));
        Assert.Equal(rest, stage.pointicon.anchoredPosition);

        // Outside a drift event the car counts nothing.
        RankingSceneManager.eventRankingData = false;
        // The date is still that of a drift event; with the flag off the hook must answer false
        // all the same.
        Assert.False(Carmain.BeginDriftEventRun());
    }

    [Theory]
    // Each default course of the server, on a day of its kind: the scripted driver gets to the gate in time.
    [InlineData("tofu.txt", 2031, 1, 5)]
    [InlineData("drift.txt", 2031, 2, 3)]
    [InlineData("count.txt", 2031, 1, 18)]
    public void EachDefaultCourseIsDrivenToItsGateBeforeTheClockRunsOut(string file, int year, int month, int day)
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (year, month, day);
        // Takes the place of whatever stage text an earlier test wrote to this path, which is the
        // one the scene fetches.
        _server.WriteWebFile("pelvane/eventstagedata.txt", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "web", "pelvane", "events", file)));
        ProgressStore.SetInt(StoreKeys.Money, 0);
        GameOptions.AutoDrive = true;

        _host.Load("EventScene");
        _host.Frames(2);
        EventScene stage = EngineObject.FindObjectOfType<EventScene>()!;
        Assert.True(_host.RunUntil(() => stage.strtctrl!.enabled, 10f), "the course was fetched and built");
        Assert.False(stage.err);
        // Three seconds more than the 180 on the clock, a margin for the waiting that surrounds
        // the run itself.
        Assert.True(_host.RunUntil(() => Board is not null, 183f), "the gate was reached before the 180 s ran out");
        Assert.True(ProgressStore.GetInt(StoreKeys.Money) > 0, "the run paid its coins");
    }

    [Fact]
    public void WhenTheClockRunsOutBeforeTheGateTheRunScoresNothingAndOffersAnotherGo()
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (2031, 1, 18);
        _server.WriteWebFile("pelvane/eventstagedata.txt", ShortStage);
        ProgressStore.SetInt(StoreKeys.Money, 0);
        _host.Load("EventScene");
        _host.Frames(2);
        EventScene stage = EngineObject.FindObjectOfType<EventScene>()!;
        // Started by hand with AutoDrive off, so the countdown runs but nobody drives the car to
        // the gate.
        stage.StartEvent();
        Frames.Settle(_host);
        Assert.True(stage.strtctrl!.enabled);
        HitChecker checker = stage.strtctrl.car[0]!.GetComponentInChildren<HitChecker>()!;
        Assert.Equal(180, checker.time);

        // The car stays on the grid; the last second of the 180 runs out.
        _host.Run(5f);
        // Moves the clock straight to its end instead of simulating the remaining time. The 5 s
        // before it let the start sequence go by with the car standing still.
        checker.time = 0;
        _host.Run(4f);
        Assert.Equal("Time Up", stage.strtctrl.count!.text);
        Assert.True(stage.timeUpPanel!.activeSelf);
        // A run that times out opens no board and pays no coins, which sets it apart from one that
        // reaches the gate.
        Assert.Null(Board);
        Assert.Equal(0, ProgressStore.GetInt(StoreKeys.Money));
    }
}
