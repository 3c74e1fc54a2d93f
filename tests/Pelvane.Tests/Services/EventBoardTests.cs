/*
 * Tests the event ranking from two sides: in the award period the player's place is looked up and
 * an award given, and while the event is open the running total can be sent. Two stored numbers
 * drive it: the key named after the event holds the last total sent, and the same key with "local"
 * in front holds the running total. The constructor redirects the static event name, day state and
 * extras to this test, and Dispose resets them.
 */
using Pelvane.Scenes;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Services;

[Collection(TestServer.Collection)]
public class EventBoardTests : IDisposable
{
    private readonly TestServer _server;
    private readonly BoardHarness _game;
    /// <summary>
    /// Each test gets a board name of its own, so records from other tests do not affect the
    /// places.
    /// </summary>
    private readonly string _event = TestServer.NewClass("event");
    private int _dayState = EventBoard.Open;

    public EventBoardTests(TestServer server)
    {
        _server = server;
        _game = new BoardHarness(server);
        EventBoard.CurrentName = () => _event;
        // Reads the field at each call, so a test may set _dayState after construction, as long as
        // it does so before opening the board.
        EventBoard.DayState = () => _dayState;
        RankingScenes.EventBoardExtras = (m, _) => m.gameObject.AddComponent<TestAward>();
        // Must come after the harness is made, because its constructor sets this flag to false.
        RankingSceneManager.eventRankingData = true;
    }

    public void Dispose()
    {
        RankingSceneManager.eventRankingData = false;
        RankingScenes.EventBoardExtras = null;
        EventBoard.CurrentName = () => "event";
        EventBoard.DayState = () => EventBoard.Open;
    }

    /// <summary>
    /// Looked up on the manager, so it is usable only after the board has been opened.
    /// </summary>
    private TestAward Award => _game.Manager.GetComponent<TestAward>()!;

    [Theory]
    // Two records hold the player's last sent total: the first of them is the player's place.
    [InlineData(new[] { 500, 300, 300, 200 }, 300, "2位", 2)]
    [InlineData(new[] { 300, 300 }, 300, "1位", 1)]
    // Not among the thirty shown: no place, and the participation award.
    [InlineData(new[] { 900, 800, 700 }, 5, "--位", -1)]
    public void InTheAwardPeriodThePlayersPlaceIsFoundAndAwardedOnce(int[] scores, int lastSent, string place, int award)
    {
        _dayState = EventBoard.AwardPeriod;
        _server.Seed(_event, scores.Select((s, i) => ($"p{i}", (double)s)));
        ProgressStore.SetInt(_event, lastSent);
        // The running total is 50 above the last one sent, which shows that the place is found by
        // the sent total: with 300 sent and 350 kept, the place among 500, 300, 300, 200 is 2.
        ProgressStore.SetInt("local" + _event, lastSent + 50);

        _game.Open(lastSent + 50, 2);

        Assert.Equal(_event, _game.Manager.RankingDataClassName);
        Assert.Equal(place, _game.Manager.ranktext!.text);
        Assert.Equal([award], Award.Given);
        Assert.False(_game.CanSend);
    }

    [Fact]
    public void APlayerBelowTheThirtyShownHasNoPlace()
    {
        _dayState = EventBoard.AwardPeriod;
        // The scores run from 100 to 130, so the player's 100 is the lowest of 31 and falls just
        // outside the thirty rows.
        _server.Seed(_event, Enumerable.Range(0, 31).Select(i => ($"p{i}", 100.0 + i)));
        ProgressStore.SetInt(_event, 100);

        _game.Open(100, 2);

        Assert.Equal(30, _game.Rows.Count);
        Assert.Equal("--位", _game.Manager.ranktext!.text);
        Assert.Equal([-1], Award.Given);
    }

    [Theory]
    // No running total kept yet: no best shown; sending follows the event being open.
    [InlineData(false, 0, 40, EventBoard.Open, "-----", true)]
    [InlineData(false, 0, 40, EventBoard.AwardPeriod, "-----", false)]
    // A total kept: the last sent total is the best; only a higher total may be sent, and only while open.
    [InlineData(true, 40, 41, EventBoard.Open, "40", true)]
    [InlineData(true, 40, 40, EventBoard.Open, "40", false)]
    [InlineData(true, 40, 90, EventBoard.AwardPeriod, "40", false)]
    public void TheRunningTotalIsKeptAndOnlyAHigherOneIsSentWhileTheEventIsOpen(bool kept, int lastSent, int total, int dayState, string best, bool canSend)
    {
        _dayState = dayState;
        // Without this the keys do not exist, which is different from a stored 0: the best is then
        // shown as dashes.
        if (kept)
        {
            ProgressStore.SetInt(_event, lastSent);
            ProgressStore.SetInt("local" + _event, lastSent);
        }

        _game.Open(total, 2);

        Assert.Equal(best, _game.Best);
        Assert.Equal(total.ToString(), _game.Manager.scoreLabel!.text);
        Assert.Equal(canSend, _game.CanSend);
        // Opening the board is enough to store the running total, even when it may not be sent.
        Assert.Equal(total, ProgressStore.GetInt("local" + _event));
        Assert.Empty(Award.Given);
        if (!canSend) return;

        _game.Send("");
        // Only after sending does the last sent total follow the running one. The name is left
        // blank, and the record must still arrive and take first place on the empty board.
        Assert.Equal(total, ProgressStore.GetInt(_event));
        Assert.Equal("1位", _game.Manager.ranktext!.text);
        Assert.Equal(total, Assert.Single(_server.Records(_event)).GetProperty("hiscore").GetDouble());
    }
}
