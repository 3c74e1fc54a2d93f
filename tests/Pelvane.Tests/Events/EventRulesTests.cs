/*
 * Checks what an event run adds to the player's total, what an award pays and where a replay
 * leads. The date in Title decides which event is on and whether its awards are due, so each test
 * sets it through Today before asking for an event name or opening the board. Date, pacing and
 * scene registrations are static; Dispose puts them back for the tests that follow.
 */
using Pelvane.Engine;
using Pelvane.Events;
using Pelvane.Menus;
using Pelvane.Services;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Events;

/// <summary>The three scorings, the awards by place and their single payment, and the replay pacing.</summary>
public class EventRulesTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02f);

    public EventRulesTests()
    {
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-event-rules"), inMemoryStore: true, logToFile: false);
        // An empty scene is enough here, since each test creates the few objects it needs.
        SceneManager.Register("eventrules", () => { });
        _host.Load("eventrules");
        Title.timeCheck = 0;
        Title.timeReload = false;
    }

    public void Dispose()
    {
        (Title.YEAR, Title.MONTH, Title.DAY) = (0, 0, 0);
        Title.timeCheck = 0;
        Title.timeReload = false;
        RankingSceneManager.eventRankingData = false;
        // The replay test registers its own loaders under "EventScene" and "title"; registering
        // the whole catalogue again brings the game's scenes back.
        Pelvane.Scenes.SceneCatalog.RegisterAll();
    }

    private static void Today(int year, int month, int day) => (Title.YEAR, Title.MONTH, Title.DAY) = (year, month, day);

    /// <summary>
    /// By row: 400 + 93 = 493; 400 + 152 = 552, with 152.9 cut to 152 and not rounded; 400 + 1 =
    /// 401, because that event counts runs, while the coins still come from the 100 points. A kept
    /// value of -1 stores no total at all.
    /// </summary>
    [Theory]
    // A tofu run with 7 wall contacts; a drift run of 152.9 points; a run of the run-count event.
    [InlineData(2026, 12, 20, 93, 0f, 400, 493, 93)]
    [InlineData(2027, 2, 3, 100, 152.9f, 400, 552, 152)]
    [InlineData(2027, 1, 18, 100, 0f, 400, 401, 100)]
    // No total kept yet: the run's points are the total.
    [InlineData(2026, 12, 20, 100, 0f, -1, 100, 100)]
    public void ARunToTheGateAddsItsPointsToTheTotalAndPaysItsCoins(int year, int month, int day, int tofu, float drift, int kept, int total, int coins)
    {
        Today(year, month, day);
        string name = EventScene.EventName();
        // The total is kept under the event's own name, which comes from the date, so Today has to
        // be called before this.
        if (kept >= 0) ProgressStore.SetInt("local" + name, kept);
        ProgressStore.SetInt(StoreKeys.Money, 1000);
        ProgressStore.SetInt(StoreKeys.DailyEvents, 1);
        var loader = new GameObject("RankingLoader").AddComponent<RankingLoader>();
        loader.setting = ScoreTypeSetting.EventPoints();
        EventScene.tofu = tofu;
        EventScene.driftPoint = drift;

        EventScene.EventGameOver();

        Assert.Equal(total, loader.Score!.Value);
        Assert.Equal(1000 + coins, ProgressStore.GetInt(StoreKeys.Money));
        Assert.Equal(2, ProgressStore.GetInt(StoreKeys.DailyEvents));
    }

    [Fact]
    public void AClaimedEventMissionIsLeftAlone()
    {
        Today(2026, 12, 20);
        // A daily counter of -1 marks a claimed mission. Adding one as usual would give 0 and open
        // the mission again.
        ProgressStore.SetInt(StoreKeys.DailyEvents, -1);
        new GameObject("RankingLoader").AddComponent<RankingLoader>().setting = ScoreTypeSetting.EventPoints();
        EventScene.EventGameOver();
        Assert.Equal(-1, ProgressStore.GetInt(StoreKeys.DailyEvents));
    }

    /// <summary>
    /// First place pays 100 gems, or 300 in January; places 2 to 5 pay 50. Sixth place and -1, a
    /// player without a place, both get the 20 for taking part.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 28, 100, "Congratulations!\n1位\n+100gem")]
    [InlineData(1, 1, 12, 300, "Congratulations!\n1位\n+300gem")]
    [InlineData(2, 3, 12, 50, "Congratulations!\n2位\n+50gem")]
    [InlineData(5, 3, 12, 50, "Congratulations!\n5位\n+50gem")]
    [InlineData(6, 3, 12, 20, "Congratulations!\n参加賞\n+20gem")]
    [InlineData(-1, 1, 12, 20, "Congratulations!\n参加賞\n+20gem")]
    public void TheAwardsByPlace(int rank, int month, int day, int gems, string text)
        => Assert.Equal(new Award(gems, text), EventAwards.For(rank, month, day));

    /// <summary>
    /// The dates all fall in award periods. With 7 gems to begin with, first place in January 2027
    /// leaves 7 + 300 = 307.
    /// </summary>
    [Theory]
    [InlineData(1, 2027, 1, 12, 300)]
    [InlineData(5, 2026, 3, 13, 50)]
    [InlineData(6, 2026, 3, 28, 20)]
    [InlineData(-1, 2026, 3, 28, 20)]
    public void AnAwardIsPaidOncePerEvent(int rank, int year, int month, int day, int gems)
    {
        Today(year, month, day);
        ProgressStore.SetInt(StoreKeys.Gem, 7);
        EventResult result = Desk();

        result.GiveAward(rank);
        Assert.Equal(7 + gems, ProgressStore.GetInt(StoreKeys.Gem));
        Assert.Equal(1, ProgressStore.GetInt(EventScene.EventName() + "award"));
        Assert.True(result.awardPanel!.activeSelf);
        Assert.EndsWith($"+{gems}gem", result.award!.text);

        // A second visit to the board pays nothing.
        result.CloseAward();
        // Asks for first place on a fresh desk, so a second payment would show in the gems. The
        // stored "award" key is what stops it, not anything the first desk remembers.
        Desk().GiveAward(1);
        Assert.Equal(7 + gems, ProgressStore.GetInt(StoreKeys.Gem));
        Assert.False(result.awardPanel.activeSelf);
    }

    [Fact]
    public void NothingIsPaidWhileRunsStillCount()
    {
        Today(2026, 12, 20);
        ProgressStore.SetInt(StoreKeys.Gem, 7);
        EventResult result = Desk();
        result.GiveAward(1);
        Assert.Equal(7, ProgressStore.GetInt(StoreKeys.Gem));
        // On 20 December the event is still open. The key must stay unset, or the player would be
        // refused the award once it falls due.
        Assert.False(ProgressStore.HasKey(EventScene.EventName() + "award"));
        Assert.False(result.awardPanel!.activeSelf);
    }

    [Theory]
    // Each board opened lowers the pacing; while it is 0 or more a replay loads the event at once, below it goes
    // through the title, which reads the clock and passes straight on to the event.
    [InlineData(3, "EventScene", false)]
    [InlineData(1, "EventScene", false)]
    [InlineData(0, "title", true)]
    public void AReplayGoesThroughTheTitleOnceThePacingRunsOut(int timeCheck, string next, bool reload)
    {
        Today(2026, 12, 20);
        string? loaded = null;
        SceneManager.Register("EventScene", () => loaded = "EventScene");
        SceneManager.Register("title", () => loaded = "title");
        Title.timeCheck = timeCheck;
        EventResult result = Desk();
        // Opening the desk has already taken one off, and the replay goes by what is left: 1
        // becomes 0 and still loads the event directly, 0 becomes -1 and goes through the title.
        Assert.Equal(timeCheck - 1, Title.timeCheck);

        result.RePlayEvent();
        Assert.True(result.loading!.activeSelf);
        _host.Frames(3);
        Assert.Equal(next, loaded);
        Assert.Equal(reload, Title.timeReload);
    }

    /// <summary>The award desk on a board object of its own, started.</summary>
    private EventResult Desk()
    {
        var board = new GameObject("board");
        EventResult result = board.AddComponent<EventResult>();
        result.awardPanel = new GameObject("awardPanel");
        result.awardPanel.SetActive(false);
        result.loading = new GameObject("loading");
        result.loading.SetActive(false);
        result.award = Engine.UI.Ui.Text(Engine.UI.Ui.Canvas("c"), "");
        // The component starts in this frame, so its panels and label are assigned before it. The
        // same frame lowers Title.timeCheck by one.
        _host.Frame();
        return result;
    }
}
