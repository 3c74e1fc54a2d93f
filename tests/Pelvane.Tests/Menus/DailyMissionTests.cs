/*
 * Tests the daily mission board over an in-memory canvas and a store that records its writes.
 * Board puts the counters in the store, builds the board with the title's daily button and runs
 * one frame, after which labels, claim buttons and tint can be read. A counter rises to its goal,
 * can then be claimed for coins or gems, and is set to a claimed marker so that it pays once.
 * NewDay puts the counters back to zero.
 */
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Menus;
using Pelvane.Store;
using Pelvane.Tests.Support;
using Xunit;

namespace Pelvane.Tests.Menus;

public class DailyMissionTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly WriteLog _store = WriteLog.Open();
    private Image _dailyButton = null!;

    /// <summary>The board over a canvas with the title's daily button, refreshed once.</summary>
    private DailyMission Board(params (string key, int value)[] counters)
    {
        // The counters have to be in the store before the board is built, as its first refresh
        // reads them.
        foreach (var (key, value) in counters) ProgressStore.SetInt(key, value);
        Canvas canvas = Ui.Canvas("Title");
        _dailyButton = Ui.Image(canvas, null, Color.white, "daily");
        DailyMission board = DailyMissionBoard.Build(canvas, _dailyButton);
        _host.Frame();
        return board;
    }

    /// <summary>
    /// The order is total, event, online, versus, and the expected arrays in the tests below depend
    /// on it.
    /// </summary>
    private static string[] Labels(DailyMission b) => new[] { b.totalText!.text, b.eventText!.text, b.onlineText!.text, b.vsText!.text };

    /// <summary>
    /// The result follows the order of DailyTask.All, while claims is indexed by the kind's number,
    /// hence the lookup through Kind.
    /// </summary>
    private static bool[] Claimable(DailyMission b) => DailyTask.All.Select(t => b.claims[(int)t.Kind]!.interactable).ToArray();

    /// <summary>
    /// The rows sit around the goals: one short, exact, and past it. The online counter moves six
    /// steps a minute, so 59 shows 9 full minutes and 60 completes the ten. A value of -1 means the
    /// reward has been taken.
    /// </summary>
    public static TheoryData<string, int, string, bool> OneCounter() => new()
    {
        // key, value, the mission's label, claimable
        { StoreKeys.DailyRuns, 9, "9/10", false },
        { StoreKeys.DailyRuns, 10, "Get 10gem", true },
        { StoreKeys.DailyRuns, 12, "Get 10gem", true },
        { StoreKeys.DailyVs, 2, "2/3", false },
        { StoreKeys.DailyVs, 3, "Get 1000coin", true },
        { StoreKeys.DailyEvents, 4, "Get 1000coin", true },
        { StoreKeys.DailyOnline, 59, "9/10min", false },
        { StoreKeys.DailyOnline, 60, "Get 5gem", true },
        { StoreKeys.DailyOnline, -1, "Done", false },
    };

    [Theory]
    [MemberData(nameof(OneCounter))]
    public void EachLabelShowsProgressThenTheRewardThenDone(string key, int value, string label, bool claimable)
    {
        DailyMission board = Board((key, value));
        DailyTask task = DailyTask.All.Single(t => t.Key == key);
        Assert.Equal(label, board.LabelOf(task.Kind)!.text);
        Assert.Equal(claimable, board.claims[(int)task.Kind]!.interactable);
        // The title's button takes the waiting tint if a reward can be claimed, and otherwise
        // keeps the white it was built with.
        Assert.Equal(claimable ? DailyMission.WaitingTint : Color.white, _dailyButton.color);
    }

    [Fact]
    public void WithNoCountersNothingCanBeClaimedAndNothingIsPaid()
    {
        DailyMission board = Board();
        Assert.Equal(new[] { "0/10", "0/3", "0/10min", "0/3" }, Labels(board));
        Assert.All(Claimable(board), Assert.False);
        // Drops the writes made during setup, so an empty list afterwards proves that the four
        // claim calls stored nothing.
        _store.Written.Clear();
        board.GetTotalButton();
        board.GetVSButton();
        board.GetEventButton();
        board.GetOnlineButton();
        Assert.Empty(_store.Written);
        Assert.Equal(Color.white, _dailyButton.color);
    }

    [Theory]
    [InlineData(2, "Done")]
    [InlineData(1, "受取り済み")]
    public void TwelveRunsPayTenGemsOnceThenShowDone(int lang, string done)
    {
        DailyMission board = Board((StoreKeys.Lang, lang), (StoreKeys.DailyRuns, 12), (StoreKeys.Gem, 7));
        board.GetTotalButton();
        // The second claim must change nothing: 7 gems and one reward of 10 make 17, not 27.
        board.GetTotalButton();
        Assert.Equal(17, ProgressStore.GetInt(StoreKeys.Gem));
        Assert.Equal(DailyTask.Claimed, ProgressStore.GetInt(StoreKeys.DailyRuns));
        Assert.Equal(done, board.totalText!.text);
        Assert.False(board.claims[(int)DailyTaskKind.Total]!.interactable);
        Assert.Equal(DailyMission.QuietTint, _dailyButton.color);
    }

    [Fact]
    public void ClaimingOneOfTwoWaitingRewardsLeavesTheButtonRed()
    {
        // Both counters are at or past their goals, 3 of 3 and 75 of 60, so two rewards wait at
        // the same time.
        DailyMission board = Board((StoreKeys.DailyVs, 3), (StoreKeys.DailyOnline, 75), (StoreKeys.Money, 100), (StoreKeys.Gem, 0));
        board.GetVSButton();
        Assert.Equal(1100, ProgressStore.GetInt(StoreKeys.Money));
        // The online reward is still open, so claiming the other one must not quieten the button
        // yet.
        Assert.Equal(DailyMission.WaitingTint, _dailyButton.color);
        Assert.Equal(new[] { false, false, true, false }, Claimable(board));

        board.GetOnlineButton();
        Assert.Equal(5, ProgressStore.GetInt(StoreKeys.Gem));
        Assert.Equal(DailyMission.QuietTint, _dailyButton.color);
        Assert.Equal(new[] { "0/10", "0/3", "Done", "Done" }, Labels(board));
    }

    [Fact]
    public void TheBoardOpensClosesAndANewDayStartsEveryMissionAgain()
    {
        DailyMission board = Board((StoreKeys.DailyRuns, -1), (StoreKeys.DailyEvents, 2), (StoreKeys.DailyOnline, 30), (StoreKeys.DailyVs, -1));
        Assert.False(board.window!.activeSelf);
        board.OpenDailyMission();
        Assert.True(board.window.activeSelf);
        // The bar shows the counter over its goal: 30 of 60 steps fill half of it.
        Assert.Equal(0.5f, board.bars[(int)DailyTaskKind.Online]!.fillAmount);

        DailyMission.NewDay();
        // NewDay is static and resets the stored counters, claimed ones included. The board shows
        // the new values after this refresh.
        board.Display();
        Assert.Equal(new[] { "0/10", "0/3", "0/10min", "0/3" }, Labels(board));
        Assert.All(DailyTask.All, t => Assert.Equal(0, ProgressStore.GetInt(t.Key)));
        board.CloseDailyWindow();
        Assert.False(board.window.activeSelf);
    }
}
