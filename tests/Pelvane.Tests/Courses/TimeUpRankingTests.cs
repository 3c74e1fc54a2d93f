/*
 * Plays the "main" scene on a headless host at 0.02 s a frame until its time runs out, then
 * follows the result from the stored coins and experience to the ranking board and on to the test
 * server. The constructor must run its setup before the scene loads, because the scene works from
 * the same static options, store and server address. HitChecker.lastCheck is static and outlives a
 * test, so it is cleared both before and after.
 */
using Pelvane.Courses;
using Pelvane.Engine;
using Pelvane.Engine.UI;
using Pelvane.Platform;
using Pelvane.Services;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Courses;

[Collection(TestServer.Collection)]
public class TimeUpRankingTests : IDisposable
{
    private readonly TestServer _server;
    private readonly HeadlessHost _host = new(0.02f);

    public TimeUpRankingTests(TestServer server)
    {
        _server = server;
        Log.ToConsole = false;
        GameOptions.AutoDrive = false;
        GameStartup.Prepare(Path.Combine(Path.GetTempPath(), "pelvane-timeup"), inMemoryStore: true, logToFile: false);
        ServerConfig.Use(server.Address);
        ProgressStore.SetInt(StoreKeys.Lang, 0);
        RankingSceneManager.eventRankingData = false;
        HitChecker.lastCheck = null;
    }

    public void Dispose() => HitChecker.lastCheck = null;

    [Fact]
    public void ATimedRunsTimeUpPaysAndOpensTheDrivingTimeBoard()
    {
        ProgressStore.SetInt(StoreKeys.Money, 500);
        _host.Load("main");
        _host.Frame();
        var car = GameObject.Find("car")!.GetComponent<Carmain>()!;
        HitChecker checker = car.transform.Find("hitbox")!.GetComponent<HitChecker>()!;

        // Nobody at the wheel: no checkpoint, so the run ends on the 41st tick, 44 s after the start.
        _host.Run(43.9f);
        // 43.9 s is just short of the end at 44 s, so the board must still be absent; the next 0.2
        // s carries the run to 44.1 s, past it.
        Assert.Null(SceneManager.GetSceneByName(RankingLoader.BoardScene));
        _host.Run(0.2f);
        Assert.Equal(0, checker.i);
        Assert.False(car.enabled);
        // The 500 coins stored above plus 41 for the ticks of the run make 541, and the same 41
        // goes to the experience of car 0.
        Assert.Equal(541, ProgressStore.GetInt(StoreKeys.Money));
        Assert.Equal(41, ProgressStore.GetInt(StoreKeys.CarExp(0)));

        Scene? board = SceneManager.GetSceneByName(RankingLoader.BoardScene);
        Assert.NotNull(board);
        Assert.Equal("main", SceneManager.GetActiveScene().name); // on top of the run
        Frames.Settle(_host);
        RankingSceneManager manager = EngineObject.FindObjectOfType<RankingSceneManager>()!;
        Assert.Equal("41 s", manager.scoreLabel!.text);
        Assert.True(manager.sendScoreButton!.interactable);

        // And the score goes to the server's board when sent.
        InputField name = manager.nameInputField!;
        name.text = "峠の新人";
        manager.SendScore();
        Frames.Settle(_host);
        // The server is shared by the whole test collection, so the record is looked up by name
        // and score together instead of by counting records.
        Assert.Contains(_server.Records(manager.RankingDataClassName),
            r => r.GetProperty("name").GetString() == "峠の新人" && r.GetProperty("hiscore").GetDouble() == 41);
    }
}
