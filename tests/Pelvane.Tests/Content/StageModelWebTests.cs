/*
 * Loads stage models over HTTP from the game's own server, both through LoadStageModel directly
 * and through the load-stage scene with its text field, button and countdown. Direct tests start a
 * download, step frames until it settles, then look at the model, the log, the texture cache and
 * the server's request counts. Scene tests go through LoadStage and watch whether the countdown
 * waits, starts or gives way to an error text. Slow answers are held and released by the test
 * itself, so a hold has to be set before the load button is pressed.
 */
using System.Numerics;
using Pelvane.Content;
using Pelvane.Courses;
using Pelvane.Courses.Stages;
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Scenes;
using Pelvane.Store;
using Pelvane.Tests.Platform;
using Pelvane.Vehicle;
using Xunit;

namespace Pelvane.Tests.Content;

/// <summary>Stage models from web addresses, against the real server and the sample model it ships.</summary>
public sealed class StageModelWebTests : IClassFixture<ShippedWebServer>, IDisposable
{
    private readonly ShippedWebServer _server;
    private readonly HeadlessHost _host;
    /// <summary>
    /// Ties the loader to this test's server: an address such as /pelvane/stage/sample resolves
    /// against the server's own, and the cache file lies in this state's data folder.
    /// </summary>
    private readonly WebStageState _state;

    public StageModelWebTests(ShippedWebServer server)
    {
        _server = server;
        _host = new HeadlessHost(0.02f);
        _state = new WebStageState(server.Address);
    }

    /// <summary>
    /// Held answers are released first so that downloads still waiting can finish while frames are
    /// stepped. The web state goes last, after the work that uses it.
    /// </summary>
    public void Dispose()
    {
        _server.ReleaseSlowAnswers();
        Frames.Settle(_host);
        _state.Dispose();
    }

    /// <summary>The stage scene with <paramref name="text"/> in its field, the load button pressed (after <paramref name="before"/>).</summary>
    private UserStage LoadStage(string text, Action<UserStage>? before = null)
    {
        SceneManager.Register(LoadStageScene.Name, LoadStageScene.Build);
        _host.Load(LoadStageScene.Name);
        _host.Frame();
        UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
        // Runs once the stage exists but before the button is pressed, the moment to change a
        // setting such as modelWaitLimit for this load.
        before?.Invoke(stage);
        stage.inputField!.text = text;
        stage.LoadButton();
        return stage;
    }

    /// <summary>
    /// The name matters: the scene tests look the car up as "car". The starting position is fixed
    /// here so that the model's arrival has to bring the car to its mark.
    /// </summary>
    private static Carmain Car()
    {
        GameObject car = CarTemplate.Build(CarRoster.TestCar);
        car.name = "car";
        car.transform.position = new Vector3(0, 30, -60);
        if (car.transform.Find("hitbox")?.GetComponent<HitChecker>() is { } checker) checker.enabled = false;
        return car.GetComponent<Carmain>()!;
    }

    /// <summary>
    /// Disabled renderers are left out, since they draw nothing. One material without a main
    /// texture is enough to fail the model.
    /// </summary>
    private static bool Textured(GameObject model) => model.GetComponentsInChildren<MeshRenderer>()
        .Where(r => r.enabled)
        .All(r => r.materials.All(m => m.mainTexture is not null));

    [Fact]
    public void TheSampleArrivesWhereTheStagePutItTexturedAndALoadAgainTakesTheTextureFromTheCache()
    {
        Carmain car = Car();
        var stage = new GameObject("stage").AddComponent<LoadStageModel>();
        _host.Frame();

        // The stage gets the model's object at once and puts it at its cursor; the parts follow.
        StageModelDownload first = stage.BeginLoadFromURL(LoadStageModel.SampleAddress)!;
        var cursor = new Vector3(20f, 5f, 30f);
        // Moving the empty object before any frame runs shows that parts built later, and the
        // start mark the car is set on, follow the position the stage chose.
        first.model.transform.position = cursor;
        Assert.Equal(0, first.model.transform.childCount);
        Frames.Settle(_host);

        Assert.True(first.isDone && !first.failed, first.error);
        Assert.Contains(first.model.transform.children, c => c.name == "ROAD asphalt");
        Assert.True(Vector3.Distance(SampleStage.StartPosition + cursor, car.transform.position) < 0.1f, $"car at {car.transform.position}"); // settled onto the road since
        Assert.NotNull(first.texture);
        Assert.True(Textured(first.model));
        Assert.Contains("waiting texture", Log.RecentLines());
        Assert.Equal(LoadStageModel.CacheFile, LoadStageModel.cachePath);
        Assert.StartsWith(_state.Data, LoadStageModel.cachePath);
        // The cache remembers the texture's absolute address, which is how a later load can tell
        // whether the file belongs to it.
        Assert.Equal(new Uri(_server.Address, "pelvane/stage/sample.png").AbsoluteUri, LoadStageModel.cacheFileName);
        Assert.Equal(File.ReadAllBytes(SampleStageTests.ShippedFile("sample.png")), File.ReadAllBytes(LoadStageModel.cachePath!));
        Assert.Equal(1, _server.Requests("/pelvane/stage/sample.obj"));
        Assert.Equal(1, _server.Requests("/pelvane/stage/sample.png"));

        // A retry of the same stage: the text is fetched again, the texture comes from the cache file.
        Log.ClearRecent();
        GameObject again = stage.LoadFromURL(LoadStageModel.SampleAddress)!;
        Frames.Settle(_host);
        Assert.True(Textured(again));
        Assert.Contains("load from cache", Log.RecentLines());
        // The log was cleared before this load, so a "waiting texture" line left by the first one
        // cannot spoil the check.
        Assert.DoesNotContain("waiting texture", Log.RecentLines());
        // The model's count goes from 1 to 2 while the texture's stays at 1: the retry skips the
        // download of the picture only.
        Assert.Equal(2, _server.Requests("/pelvane/stage/sample.obj"));
        Assert.Equal(1, _server.Requests("/pelvane/stage/sample.png"));

        // Another web stage replaces what the cache holds.
        GameObject other = stage.LoadFromURL("/pelvane/mod/carry")!;
        Frames.Settle(_host);
        Assert.True(Textured(other));
        Assert.EndsWith("/pelvane/mod/carry.png", LoadStageModel.cacheFileName);
        // Comparing the bytes shows that the one cache file was overwritten, not just given a new
        // address.
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "web", "pelvane", "mod", "carry.png")), File.ReadAllBytes(LoadStageModel.cachePath!));
        Assert.Equal(1, _server.Requests("/pelvane/mod/carry.png"));
    }

    [Fact]
    public void TheStageStatementWithAnAddressLaysTheSampleInTheLoadStageScene()
    {
        SceneManager.Register(LoadStageScene.Name, LoadStageScene.Build);
        _host.Load(LoadStageScene.Name);
        _host.Frame();
        UserStage stage = EngineObject.FindObjectOfType<UserStage>()!;
        Vector3 cursor = stage.transform.position;
        stage.inputField!.text = "#OBJ /pelvane/stage/sample";
        stage.LoadButton();
        Frames.Settle(_host);

        Assert.False(stage.err);
        // The model object is named after the last part of the address, without an extension.
        GameObject model = GameObject.Find("sample")!;
        Assert.Equal(cursor, model.transform.position);
        Assert.True(Textured(model));
        Assert.NotNull(model.transform.Find("ROAD asphalt")!.GetComponent<MeshCollider>());
        // The placed car stands on the model's start mark.
        Transform car = GameObject.Find("car")!.transform;
        Assert.True(Vector3.Distance(SampleStage.StartPosition + cursor, car.position) < 0.1f, $"car at {car.position}");
    }

    [Fact]
    public void ASlowModelHoldsTheCountdownUntilItIsBuiltAndTheCarSetsOffFromItsMark()
    {
        _server.HoldSlowAnswers();
        // The server drops the /slow prefix before serving the file, but only after the hold ends,
        // so the ordinary sample arrives late.
        UserStage stage = LoadStage("000,#OBJ " + ShippedWebServer.Slow + LoadStageModel.SampleAddress);
        Vector3 cursor = stage.transform.position;
        StartCtrl start = stage.strtctrl!;
        Carmain car = GameObject.Find("car")!.GetComponent<Carmain>()!;

        // Seven seconds of the game while the server keeps its answer: longer than the whole countdown.
        _host.Frames(350);
        // 350 frames of 0.02 s have passed. The wait must show as loading text with the countdown
        // disabled and the car held, and not as an error, which would bring the input canvas back.
        Assert.True(stage.waitingForModels);
        Assert.False(start.enabled);
        Assert.True(car.dontRun);
        Assert.False(stage.lcanvas!.activeSelf);
        Assert.Equal(UserStage.LoadingText, start.count!.text);
        Assert.True(start.count.gameObject.activeInHierarchy);

        _server.ReleaseSlowAnswers();
        Frames.Settle(_host);
        Assert.False(stage.waitingForModels);
        Assert.False(stage.err, stage.LastError);
        Assert.True(start.enabled);
        // Counting down, the car still held, on the model's start mark.
        _host.Run(0.5f);
        // Half a second in, the display still reads 3, so the countdown started from its beginning
        // after the model arrived and not during the wait.
        Assert.Equal("3", start.count.text);
        Assert.True(car.dontRun);
        Assert.True(Vector3.Distance(SampleStage.StartPosition + cursor, car.transform.position) < 0.1f, $"car at {car.transform.position}");
        _host.Run(3f);
        Assert.False(car.dontRun);
        // 3.5 s after the release the car is free. The tolerance widens from 0.1 to 0.5 because it
        // may already have begun to move.
        Assert.True(Vector3.Distance(SampleStage.StartPosition + cursor, car.transform.position) < 0.5f, $"car set off from {car.transform.position}");
    }

    [Theory]
    [InlineData("/pelvane/stage/nothing-here", 0, "The stage model could not be loaded: HTTP/1.1 404 Not Found")]
    [InlineData("/pelvane/stage/nothing-here", 1, "ステージモデルを読み込めませんでした: HTTP/1.1 404 Not Found")]
    [InlineData("file:///etc/passwd", 0, "The stage model could not be loaded: not a web address the game loads from")]
    [InlineData("file:///etc/passwd", 1, "ステージモデルを読み込めませんでした: ゲームが読み込むウェブアドレスではありません")]
    public void AModelThatCannotBeLoadedIsShownToThePlayerAndTheRaceDoesNotStart(string address, int lang, string shown)
    {
        // Set before the scene is loaded, so the stage reports in the chosen language: 0 gives the
        // English text and 1 the Japanese.
        ProgressStore.SetInt(StoreKeys.Lang, lang);
        UserStage stage = LoadStage("000,#OBJ " + address + ",000");
        Frames.Settle(_host);
        Assert.True(stage.err);
        // The trailing "000" gives the stage a valid statement after the failed one, yet the
        // countdown must stay off.
        Assert.False(stage.strtctrl!.enabled);
        Assert.True(stage.lcanvas!.activeSelf);
        Assert.Equal(UserStage.ErrorText(2, "#OBJ " + address + "\n" + shown), stage.inputField!.text);
        Assert.Equal(UserStage.ResetCaption, stage.buttontext!.text);
    }

    [Fact]
    public void AModelThatDoesNotComeInTimeIsShownAsNotLoaded()
    {
        _server.HoldSlowAnswers();
        string statement = "#OBJ " + ShippedWebServer.Slow + LoadStageModel.SampleAddress;
        // The limit is lowered to half a second of waiting, and the same figure appears in the
        // expected message.
        UserStage stage = LoadStage(statement, s => s.modelWaitLimit = 0.5f);
        // The held download cannot finish, so frames are stepped by hand. The 20 s of real time
        // bound the loop: a stage that never gave up would fail the assertions below instead of
        // hanging the run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (stage.waitingForModels && clock.Elapsed < TimeSpan.FromSeconds(20)) _host.Frame();
        Assert.True(stage.err);
        Assert.False(stage.strtctrl!.enabled);
        Assert.Equal(UserStage.ErrorText(2, statement + "\nThe stage model could not be loaded: it did not arrive within 0.5 s"), stage.inputField!.text);
    }

    [Fact]
    public void AnAddressWithNoModelLeavesTheModelEmptyAndLogsTheError()
    {
        var stage = new GameObject("stage").AddComponent<LoadStageModel>();
        StageModelDownload d = stage.BeginLoadFromURL("/pelvane/stage/nothing-here")!;
        Frames.Settle(_host);
        Assert.True(d.failed);
        Assert.Equal(0, d.model.transform.childCount);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[error] stage model /pelvane/stage/nothing-here.obj: HTTP/1.1 404", StringComparison.Ordinal));
        // Once the model text has failed, its texture is not asked for.
        Assert.Equal(0, _server.Requests("/pelvane/stage/nothing-here.png"));
        Assert.Equal(0, stage.pendingDownloads);
    }

    /// <summary>
    /// Besides other schemes and a local path, the list has an address starting with "//", which
    /// would name another host, and one with a line break inside the path.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/stage")]
    [InlineData("C:\\Users\\someone\\stage")]
    [InlineData("javascript:alert(1)")]
    [InlineData("//example.com/stage")]
    [InlineData("/pelvane/stage/\nsample")]
    public void AddressesThatAreNotWebAddressesAreNotFetched(string address)
    {
        var stage = new GameObject("stage").AddComponent<LoadStageModel>();
        int before = GameObject.FindObjectsOfType<Transform>().Count;
        Assert.Null(stage.LoadFromURL(address));
        // Unlike a 404, which leaves an empty model object, a refused address returns null and
        // adds nothing to the scene.
        Assert.Equal(before, GameObject.FindObjectsOfType<Transform>().Count);
        Assert.Contains(Log.RecentLines(), l => l.StartsWith("[error] stage model: ", StringComparison.Ordinal) && l.EndsWith("is not a web address the game loads from", StringComparison.Ordinal));
        // The refusal is decided within the call, so no work may be left queued for the main
        // thread.
        Assert.Equal(0, MainThread.PendingWork);
    }
}
