using Microsoft.Extensions.Logging;
using Pelvane.Server.Storage;
using Pelvane.Server.Tests.Realtime;
using Xunit;

namespace Pelvane.Server.Tests.Cluster;

/// <summary>
/// Two instances on one database, a client of each. What one instance writes or closes, the other must answer
/// within the stated bound, cache or no cache. Run once per database by the derived classes.
/// </summary>
public abstract class ClusterTests(SharedDatabaseInstances instances) : IDisposable
{
    /// <summary>The bound the README promises while the link between the instances is up.</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(2);

    private readonly HttpClient _first = new() { BaseAddress = instances.First.BaseAddress };
    private readonly HttpClient _second = new() { BaseAddress = instances.Second.BaseAddress };

    private static string NewClass() => "Cluster" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Asks until the answer passes or the bound is over; the last answer is returned either way.</summary>
    protected static async Task<Reply> WithinBoundAsync(Func<Task<Reply>> ask, Func<Reply, bool> done)
    {
        DateTime end = DateTime.UtcNow + Bound;
        while (true)
        {
            Reply reply = await ask();
            if (done(reply) || DateTime.UtcNow > end)
            {
                return reply;
            }
            await Task.Delay(10);
        }
    }

    protected static bool HasName(Reply reply, string name) =>
        reply.Status == 200 && reply.Results.Any(r => r.GetProperty("name").GetString() == name);

    /// <summary>Puts a board in both instances' caches, served from there at least once.</summary>
    protected async Task<string> CachedBoardAsync(ParseClient onFirst, ParseClient onSecond)
    {
        string board = NewClass();
        for (int i = 0; i < 40; i++)
        {
            (await onFirst.PostAsync($"classes/{board}", new { name = "old" + i, hiscore = i })).ShouldBe(201);
        }
        foreach ((ParseClient client, PelvaneServerHost host) in new[] { (onFirst, instances.First), (onSecond, instances.Second) })
        {
            Assert.True(await ServedFromCacheAsync(client, host, $"classes/{board}?order=-hiscore&limit=30"), "the board is not cached");
        }
        return board;
    }

    /// <summary>True once an ask is answered from the cache (within the bound: the cache may just be starting afresh).</summary>
    protected static async Task<bool> ServedFromCacheAsync(ParseClient client, PelvaneServerHost host, string path)
    {
        bool hit = false;
        await WithinBoundAsync(async () =>
        {
            long hits = host.Database.Cache.Hits;
            Reply reply = await client.GetAsync(path);
            hit = host.Database.Cache.Hits > hits;
            return reply;
        }, _ => hit);
        return hit;
    }

    [BackendFact]
    public async Task A_save_through_one_instance_is_in_the_other_instances_next_top_30()
    {
        // One player's installation, its requests spread over both instances by a balancer.
        string installation = Guid.NewGuid().ToString();
        ParseClient onFirst = new(_first, installation);
        ParseClient onSecond = new(_second, installation);
        string board = await CachedBoardAsync(onFirst, onSecond);

        (await onFirst.PostAsync($"classes/{board}", new { name = "new best", hiscore = 1000 })).ShouldBe(201);
        Reply top = await WithinBoundAsync(() => onSecond.GetAsync($"classes/{board}?order=-hiscore&limit=30"), r => HasName(r, "new best"));
        Assert.True(HasName(top, "new best"), $"the second instance still answers without the save: {top.Text}");

        // And the other way round, through an update and a delete.
        string id = top.Results.First(r => r.GetProperty("name").GetString() == "old39").GetProperty("objectId").GetString()!;
        (await onSecond.PutAsync($"classes/{board}/{id}", new { name = "renamed" })).ShouldBe(200);
        top = await WithinBoundAsync(() => onFirst.GetAsync($"classes/{board}?order=-hiscore&limit=30"), r => HasName(r, "renamed"));
        Assert.True(HasName(top, "renamed"), top.Text);
    }

    [BackendFact]
    public async Task Instances_started_together_on_a_new_database_all_start()
    {
        await using TestDatabase db = (await TestDatabase.CreateAsync(instances.UsesPostgres, "together"))!;
        PelvaneServerHost[] hosts = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => PelvaneServerHost.StartAsync(new ServerOptions
        {
            Database = db.Database,
            DataFolder = Path.Combine(db.Folder, "instance" + i),
            PasswordIterations = 1000,
            RealtimeEnabled = false,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
        })));
        try
        {
            foreach (PelvaneServerHost host in hosts)
            {
                using var http = new HttpClient { BaseAddress = host.BaseAddress };
                (await new ParseClient(http, null).PostAsync($"classes/{NewClass()}", new { hiscore = 1 })).ShouldBe(201);
            }
        }
        finally
        {
            foreach (PelvaneServerHost host in hosts)
            {
                await host.DisposeAsync();
            }
        }
    }

    public enum SessionEnd
    {
        LogOut,
        DeleteUser,
        ChangePassword,
    }

    [BackendTheory]
    [InlineData(SessionEnd.LogOut)]
    [InlineData(SessionEnd.DeleteUser)]
    [InlineData(SessionEnd.ChangePassword)]
    public async Task A_session_ended_on_one_instance_is_refused_by_the_other(SessionEnd end)
    {
        ParseClient onFirst = new(_first, Guid.NewGuid().ToString());
        (string id, _) = await onFirst.SignUpAsync();
        string token = onFirst.SessionToken!;
        // A second session of the same user, kept by the instance that does not see the change.
        ParseClient other = new(_first, Guid.NewGuid().ToString());
        ParseClient onSecond = new(_second, null) { SessionToken = token };
        // Any signed-in call checks the session; a board query does not look at the user record itself.
        string probe = $"classes/{NewClass()}";
        (await onSecond.GetAsync(probe)).ShouldBe(200);
        (await onSecond.GetAsync(probe)).ShouldBe(200);

        switch (end)
        {
            case SessionEnd.LogOut:
                (await onFirst.PostAsync("logout", new { })).ShouldBe(200);
                break;
            case SessionEnd.DeleteUser:
                (await onFirst.DeleteAsync($"users/{id}")).ShouldBe(200);
                break;
            case SessionEnd.ChangePassword:
                // The session that changes the password lives on; every other session of the user ends.
                Reply login = await other.GetAsync($"login?username={Uri.EscapeDataString(await NameOfAsync(onFirst))}&password={Uri.EscapeDataString("secret pass")}");
                login.ShouldBe(200);
                onFirst.SessionToken = login.Json.GetProperty("sessionToken").GetString();
                (await onFirst.PutAsync($"users/{id}", new { password = "a new pass" })).ShouldBe(200);
                (await onFirst.GetAsync("users/me")).ShouldBe(200);
                break;
        }
        Reply refused = await WithinBoundAsync(() => onSecond.GetAsync(probe), r => r.Status != 200);
        refused.ShouldFail(400, 209);
    }

    private static async Task<string> NameOfAsync(ParseClient client) =>
        (await client.GetAsync("users/me")).Json.GetProperty("username").GetString()!;

    protected ParseClient First(string? installation) => new(_first, installation);

    protected ParseClient Second(string? installation) => new(_second, installation);

    public void Dispose()
    {
        _first.Dispose();
        _second.Dispose();
    }
}

public sealed class SqliteClusterTests(SqliteInstances instances) : ClusterTests(instances), IClassFixture<SqliteInstances>;

public sealed class PostgresClusterTests(PostgresInstances instances) : ClusterTests(instances), IClassFixture<PostgresInstances>, IUsesPostgres
{
    [BackendFact]
    public async Task A_lost_link_is_reopened_and_no_stale_answer_is_served_meanwhile()
    {
        ParseClient onFirst = First(null);
        ParseClient onSecond = Second(null);
        string board = await CachedBoardAsync(onFirst, onSecond);
        string channel = ClusterSignals.ChannelFor(Schema());

        // What a PostgreSQL restart does to the second instance's listening connection, without restarting it.
        long ended = Convert.ToInt64(await instances.ScalarAsync(
            $"SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE query = 'LISTEN \"{channel}\"' AND pid <> pg_backend_pid()"));
        Assert.Equal(2, ended);
        (await onFirst.PostAsync($"classes/{board}", new { name = "during the gap", hiscore = 2000 })).ShouldBe(201);
        Reply top = await WithinBoundAsync(() => onSecond.GetAsync($"classes/{board}?order=-hiscore&limit=30"), r => HasName(r, "during the gap"));
        Assert.True(HasName(top, "during the gap"), top.Text);

        // The link comes back by itself, and with it the cache: answers are served from it again, and stay right.
        await WithinBoundAsync(() => onSecond.GetAsync($"classes/{board}?order=-hiscore&limit=30"), _ => instances.Second.Database.Signals.IsLinked);
        Assert.True(instances.Second.Database.Signals.IsLinked, "the second instance does not listen again");
        Assert.True(await ServedFromCacheAsync(onSecond, instances.Second, $"classes/{board}?order=-hiscore&limit=30"), "the cache is not back");
        (await onFirst.PostAsync($"classes/{board}", new { name = "after the gap", hiscore = 3000 })).ShouldBe(201);
        top = await WithinBoundAsync(() => onSecond.GetAsync($"classes/{board}?order=-hiscore&limit=30"), r => HasName(r, "after the gap"));
        Assert.True(HasName(top, "after the gap"), top.Text);
    }

    /// <summary>
    /// PostgreSQL hands a notification back to its sender too. The writer dropped its cached answers when the
    /// write finished; hearing its own news later must not drop the answers it computed since.
    /// </summary>
    [BackendFact]
    public async Task An_instance_keeps_the_answers_it_computed_after_its_own_save()
    {
        ParseClient onFirst = First(null);
        ParseClient onSecond = Second(null);
        string board = await CachedBoardAsync(onFirst, onSecond);
        string top30 = $"classes/{board}?order=-hiscore&limit=30";
        for (int round = 0; round < 3; round++)
        {
            long heard = instances.Second.Database.Cache.VersionOf(board).ClassVersion;
            long written = instances.First.Database.Cache.VersionOf(board).ClassVersion;
            (await onFirst.PostAsync($"classes/{board}", new { name = "round" + round, hiscore = 5000 + round })).ShouldBe(201);
            Assert.True(HasName(await onFirst.GetAsync(top30), "round" + round));
            // Once the other instance has heard the save, the writer's own copy of the news has surely come too.
            await WithinBoundAsync(() => onSecond.GetAsync(top30), _ => instances.Second.Database.Cache.VersionOf(board).ClassVersion > heard);
            await Task.Delay(100);
            // One save, one drop: the answer computed just after the save is still served.
            Assert.Equal(written + 1, instances.First.Database.Cache.VersionOf(board).ClassVersion);
            long hits = instances.First.Database.Cache.Hits;
            (await onFirst.GetAsync(top30)).ShouldBe(200);
            Assert.Equal(hits + 1, instances.First.Database.Cache.Hits);
        }
    }

    private string Schema() => new Npgsql.NpgsqlConnectionStringBuilder(instances.Database).SearchPath!;
}
