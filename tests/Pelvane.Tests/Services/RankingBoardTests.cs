/*
 * Plays the ranking board against a test server: opening it with a score, sending a name, and
 * reading the rows back. BoardHarness opens the board and exposes what the player would see, while
 * _server gives the records as stored, so a test can compare both sides. The server is shared
 * between tests, so each case takes a new class name to start from an empty board. The id of the
 * player's own record lives in ProgressStore and links one opening of the board to the next.
 */
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Xunit;

namespace Pelvane.Tests.Services;

[Collection(TestServer.Collection)]
public class RankingBoardTests
{
    private readonly TestServer _server;
    private readonly BoardHarness _game;

    public RankingBoardTests(TestServer server)
    {
        _server = server;
        _game = new BoardHarness(server);
    }

    /// <summary>
    /// The third case has an id that matches no record in the new class: the send must create one
    /// and overwrite that id. An empty name is stored as the fallback name.
    /// </summary>
    [Theory]
    [InlineData("", "峠の走り屋", "峠の走り屋")]
    [InlineData("", "", "名無し")]
    [InlineData("an id remembered from another board", "", "名無し")]
    public void TheFirstSendCreatesTheRecordAndRemembersItsId(string remembered, string typed, string stored)
    {
        string cls = TestServer.NewClass();
        ProgressStore.SetString(StoreKeys.RankingRecordId, remembered);
        _game.Open(123, 0, cls);
        Assert.Equal("123", _game.Manager.scoreLabel!.text);
        Assert.Equal("-----", _game.Best);
        Assert.True(_game.CanSend);
        // An empty board still has one row, the notice that nothing was found.
        Assert.Equal(["NotFound"], _game.RowKinds);

        _game.Send(typed);

        var record = Assert.Single(_server.Records(cls));
        Assert.Equal(stored, record.GetProperty("name").GetString());
        Assert.Equal(123, record.GetProperty("hiscore").GetDouble());
        // The id the server gave must be remembered, or the next send could not find the record to
        // update.
        Assert.Equal(record.GetProperty("objectId").GetString(), ProgressStore.GetString(StoreKeys.RankingRecordId));
        Assert.Equal("123", _game.Best);
        Assert.Equal([("1", stored, "123")], _game.Rows);
        Assert.False(_game.CanSend);
    }

    /// <summary>
    /// Equal scores are refused in both orders. Against a stored 100, descending accepts 101 and
    /// ascending accepts 99.
    /// </summary>
    [Theory]
    [InlineData(ScoreOrder.OrderByDescending, 100, 100, false)]
    [InlineData(ScoreOrder.OrderByDescending, 100, 101, true)]
    [InlineData(ScoreOrder.OrderByDescending, 100, 99, false)]
    [InlineData(ScoreOrder.OrderByAscending, 100, 100, false)]
    [InlineData(ScoreOrder.OrderByAscending, 100, 99, true)]
    [InlineData(ScoreOrder.OrderByAscending, 100, 101, false)]
    public void OnlyAStrictlyBetterScoreCanBeSent(ScoreOrder order, double stored, double pending, bool canSend)
    {
        string cls = TestServer.NewClass();
        var mine = new BackendObject(cls) { ["name"] = "Aki", ["hiscore"] = stored };
        mine.Save();
        // The save has to finish before the next line, since ObjectId is needed there.
        Frames.Settle(_game.Host);
        ProgressStore.SetString(StoreKeys.RankingRecordId, mine.ObjectId!);

        // The stored 100 is shown through this format as "100 s".
        _game.Open(pending, 0, cls, order, "#,0' s'");
        Assert.Equal($"{stored:0} s", _game.Best);
        Assert.Equal("Aki", _game.Manager.nameInputField!.text);
        Assert.Equal(canSend, _game.CanSend);
        if (!canSend) return;

        // A better score updates the same record.
        _game.Send("Aki");
        // Single proves that no second record was made; the matching id proves that the first one
        // was changed.
        var record = Assert.Single(_server.Records(cls));
        Assert.Equal(mine.ObjectId, record.GetProperty("objectId").GetString());
        Assert.Equal(pending, record.GetProperty("hiscore").GetDouble());
    }

    [Theory]
    [InlineData(ScoreOrder.OrderByDescending)]
    [InlineData(ScoreOrder.OrderByAscending)]
    public void TheListShowsTheFirstThirtyInTheBoardsOrderAsPlainText(ScoreOrder order)
    {
        string cls = TestServer.NewClass();
        var records = Enumerable.Range(1, 35).Select(i => ($"<color=red>p{i}</color>", (double)(i * 10))).ToList();
        // Seeded in random order, so that the expected order can only come from the board's query
        // and not from insertion.
        _server.Seed(cls, records.OrderBy(_ => Guid.NewGuid()));

        _game.Open(1, 0, cls, order);
        _game.Manager.unit = "";
        List<(string No, string Name, string Score)> rows = _game.Rows;

        Assert.Equal(30, rows.Count);
        // 35 records for 30 rows: descending shows p35 down to p6 and drops the five lowest,
        // ascending shows p1 up to p30 and drops the five highest.
        IEnumerable<int> expected = order == ScoreOrder.OrderByDescending ? Enumerable.Range(6, 30).Reverse() : Enumerable.Range(1, 30);
        // k counts from 0 and the place from 1, so the first descending row is place 1, p35, 350.
        Assert.Equal(expected.Select((i, k) => ((k + 1).ToString(), $"<color=red>p{i}</color>", (i * 10).ToString())), rows);
        // Names from the server are shown as typed, never as markup.
        Assert.All(_game.RowTexts, t => Assert.False(t.supportRichText));
        Assert.DoesNotContain("NotFound", _game.RowKinds);
        Assert.DoesNotContain("Reading", _game.RowKinds);
    }

    [Fact]
    public void ScoresThatDoNotReadShowAnErrorAndTheUnitLeadsTheOthers()
    {
        string cls = TestServer.NewClass();
        // One score that reads and one that does not, so the test shows that a bad record spoils
        // its own row and not the list.
        _server.Seed(cls, [("ok", 50)]);
        // The server refuses a text score now; a board from before that may still hold one.
        _server.PlantOldRecord(cls, "broken", "fast");

        _game.Open(10, 0, cls);
        _game.Manager.unit = "+";
        // The rows are already drawn when the unit is set, so the board is loaded again to show 50
        // as "+50".
        _game.Manager.LoadRankingBoard();
        Frames.Settle(_game.Host);

        Assert.Contains(("1", "ok", "+50"), _game.Rows);
        Assert.Contains(_game.Rows, r => r.Name == "broken" && r.Score == "エラー");
        Assert.Contains("[warning] 不正なデータが渡されました。[fast]", Log.RecentLines());
    }

    // A server that refuses the connection, or takes it and never answers, is not an empty board.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoardWhoseServerCannotBeReachedSaysSo(bool silent)
    {
        using var quiet = new RawHttpServer(RawAnswer.Silent);
        // The closed address fails on connecting, while the silent server accepts and leaves the
        // call to run into its timeout.
        Uri address = silent ? quiet.Address : RawHttpServer.ClosedAddress();
        ProgressStore.SetString(StoreKeys.RankingRecordId, "remembered");
        ServerConfig.Use(address);
        TimeSpan usual = BackendClient.Current.CallTimeout;
        // Shortened so that the silent case ends after 300 milliseconds; the finally block
        // restores it even when Open throws, as other tests use the client too.
        BackendClient.Current.CallTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            _game.Open(123, 0, TestServer.NewClass());
        }
        finally
        {
            BackendClient.Current.CallTimeout = usual;
        }

        Assert.Equal("エラー", _game.Best);
        Assert.False(_game.CanSend);
        // "Failed" and not "NotFound": an unreachable server must not look like a board without
        // records.
        Assert.Equal(["Failed"], _game.RowKinds);
        Assert.Contains(_game.RowTexts, t => t.name == "Reason" && t.text == Language.Pick("ランキングのサーバーに接続できません", "The ranking server cannot be reached"));
    }
}
