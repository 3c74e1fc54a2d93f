/*
 * Drives backend objects, queries and accounts against the running test server from inside a
 * headless engine. The constructor gives each test a new engine, an in-memory progress store and
 * the server's address. A request finishes as frames are stepped, so tests send it through Wait,
 * which settles the frames and hands it back for its Error or Result. The static progress store
 * holds both the installation id and the signed-in user, so a test changes identity by writing to
 * it and restarts the game by building another engine on it.
 */
using Pelvane.Engine;
using Pelvane.Platform;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Platform;

[Collection(TestServer.Collection)]
public class BackendClientTests
{
    private readonly HeadlessHost _host;

    public BackendClientTests(TestServer server)
    {
        _host = new HeadlessHost();
        ProgressStore.OpenInMemory();
        ServerConfig.Use(server.Address);
    }

    /// <summary>
    /// Hands back the same request so a call can be sent, settled and checked in one expression.
    /// Settle throws if work stays pending for 30 s; the IsDone check catches a request that is no
    /// longer pending yet never finished.
    /// </summary>
    private T Wait<T>(T request) where T : BackendRequest
    {
        Frames.Settle(_host);
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void ObjectsAreCreatedUpdatedFetchedAndQueried()
    {
        string cls = TestServer.NewClass();
        var objects = new List<BackendObject>();
        foreach ((string name, double score) in new[] { ("a", 5.0), ("b", 12.5), ("c", 3.0), ("d", 8.0) })
        {
            var o = new BackendObject(cls) { ["name"] = name, ["hiscore"] = score };
            objects.Add(o);
            o.Save();
        }
        // The four saves are in flight together, and one settle covers them all.
        Frames.Settle(_host);
        Assert.All(objects, o => Assert.False(string.IsNullOrEmpty(o.ObjectId)));
        Assert.All(objects, o => Assert.False(o.IsDirty));

        // An update sends what changed; a fetch of a fresh copy sees it.
        objects[0]["hiscore"] = 20;
        Assert.Null(Wait(objects[0].Save()).Error);
        // The copy starts with only a class and an id, so its fields can come only from the fetch.
        // A name still equal to "a" shows that the update left the unchanged field alone.
        var copy = new BackendObject(cls) { ObjectId = objects[0].ObjectId };
        Assert.Null(Wait(copy.Fetch()).Error);
        Assert.Equal("20", copy.GetText("hiscore"));
        Assert.Equal("a", copy.Get<string>("name"));
        Assert.NotNull(copy.UpdatedAt);

        BackendRequest<IReadOnlyList<BackendObject>> byName = Wait(new BackendQuery(cls).WhereEqualTo("name", "b").Find());
        Assert.Equal(12.5, Assert.Single(byName.Result!).Get<double>("hiscore"));

        // The scores are now 20, 12.5, 3 and 8. Ordering them as text would put 8 first here, and
        // 12.5 first in the ascending query below, so both results depend on numeric order.
        BackendRequest<IReadOnlyList<BackendObject>> best = Wait(new BackendQuery(cls).OrderByDescending("hiscore").Limit(3).Find());
        Assert.Equal(["20", "12.5", "8"], best.Result!.Select(o => o.GetText("hiscore")));
        BackendRequest<IReadOnlyList<BackendObject>> lowest = Wait(new BackendQuery(cls).OrderBy("hiscore").Limit(2).Find());
        Assert.Equal(["c", "d"], lowest.Result!.Select(o => o.GetText("name")));
    }

    [Fact]
    public void OnlyTheInstallationThatCreatedARecordMayChangeIt()
    {
        var mine = new BackendObject(TestServer.NewClass()) { ["hiscore"] = 1 };
        Wait(mine.Save());
        string myInstallation = BackendClient.Current.InstallationId;

        // Overwriting the stored id makes this process act as another installation, while the
        // object and its record stay the same.
        ProgressStore.SetString(BackendClient.InstallationKey, "another-copy-of-the-game");
        mine["hiscore"] = 2;
        Assert.Equal(BackendError.OperationForbidden, Wait(mine.Save()).Error!.Code);
        Assert.Equal(BackendError.OperationForbidden, Wait(mine.Delete()).Error!.Code);

        // With the first id back the save goes through, which also shows that the refused delete
        // removed nothing: a missing record would give ObjectNotFound, as below.
        ProgressStore.SetString(BackendClient.InstallationKey, myInstallation);
        Assert.Null(Wait(mine.Save()).Error);

        // An object that already has an id is saved as an update, so an unknown id is an error and
        // creates no record.
        var missing = new BackendObject(mine.ClassName) { ObjectId = "noSuchRecord", ["hiscore"] = 3 };
        Assert.Equal(BackendError.ObjectNotFound, Wait(missing.Save()).Error!.Code);
    }

    [Fact]
    public void AnAccountSignsUpKeepsItsSessionAcrossRestartsSavesFieldsAndLogsOut()
    {
        string name = "driver" + Guid.NewGuid().ToString("N")[..10];
        var user = new BackendUser { Username = name, Password = "mountain pass", ["data"] = "{}" };
        Assert.Null(Wait(user.SignUp()).Error);
        Assert.Same(user, BackendUser.Current);
        Assert.True(user.IsAuthenticated);
        Assert.DoesNotContain("mountain pass", ProgressStore.GetString(BackendClient.UserKey));

        var again = new BackendUser { Username = name, Password = "other" };
        Assert.Equal(BackendError.UsernameTaken, Wait(again.SignUp()).Error!.Code);

        // A restart: a new engine reads the signed-in user back from the store.
        _ = new HeadlessHost();
        BackendUser current = BackendUser.Current!;
        Assert.NotSame(user, current);
        Assert.Equal(name, current.Username);
        Assert.Equal("{}", current.GetText("data"));
        current["data"] = "{\"money\":5}";
        Assert.Null(Wait(current.Save()).Error);

        Assert.Null(Wait(BackendUser.LogOut()).Error);
        Assert.Null(BackendUser.Current);
        Assert.False(ProgressStore.HasKey(BackendClient.UserKey));

        // A wrong password gives ObjectNotFound even though the account exists.
        Assert.Equal(BackendError.ObjectNotFound, Wait(BackendUser.LogIn(name, "wrong")).Error!.Code);
        BackendRequest<BackendUser> login = Wait(BackendUser.LogIn(name, "mountain pass"));
        Assert.Null(login.Error);
        // Log-out cleared the stored user, so this value, saved after the restart, comes from the
        // server.
        Assert.Equal("{\"money\":5}", login.Result!.GetText("data"));
        Assert.Same(login.Result, BackendUser.Current);
    }
}
