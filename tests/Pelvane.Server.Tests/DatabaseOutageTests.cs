using Microsoft.Extensions.Logging;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>
/// A server whose database goes away and comes back: calls that need it are answered 503 with a Parse body,
/// the outage is logged once when it starts and once when it ends, and the server recovers by itself.
/// </summary>
public abstract class DatabaseOutageTests
{
    private const string Unavailable = "The database is unavailable";
    private const string Back = "The database is available again";

    protected abstract bool UsesPostgres { get; }

    /// <summary>The database as the server is given it, from the test's own database.</summary>
    protected abstract Task<string> ConnectAsync(TestDatabase db);

    /// <summary>Makes the database unavailable to the server.</summary>
    protected abstract Task CutAsync();

    protected abstract Task RestoreAsync();

    /// <summary>The calls made during the outage: one write is enough where each one waits for a lock.</summary>
    protected virtual bool ManyCalls => true;

    [BackendFact]
    public async Task CallsAreAnswered503DuringAnOutageWhichIsLoggedOnceAndEndsByItself()
    {
        await using TestDatabase db = (await TestDatabase.CreateAsync(UsesPostgres, "outage"))!;
        var log = new LogRecorder();
        var options = new ServerOptions
        {
            Database = await ConnectAsync(db),
            DataFolder = db.Folder,
            PasswordIterations = 1000,
            ConfigureLogging = logging => logging.AddProvider(log).SetMinimumLevel(LogLevel.Warning),
        };
        await using PelvaneServerHost host = await PelvaneServerHost.StartAsync(options);
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        var client = new ParseClient(http, "outage-install");
        string board = "Board" + Guid.NewGuid().ToString("N")[..12];
        Reply before = await client.PostAsync($"classes/{board}", new { name = "before", hiscore = 1 });
        before.ShouldBe(201);
        string id = before.Json.GetProperty("objectId").GetString()!;

        await CutAsync();
        var during = new List<Reply> { await client.PostAsync($"classes/{board}", new { name = "during", hiscore = 2 }) };
        if (ManyCalls)
        {
            during.Add(await client.GetAsync($"classes/{board}/{id}"));
            during.Add(await client.GetAsync($"classes/{board}?where={Uri.EscapeDataString("{\"name\":\"during\"}")}"));
            during.Add(await client.PutAsync($"classes/{board}/{id}", new { hiscore = 3 }));
            during.Add(await client.PostAsync("users", new { username = "u" + Guid.NewGuid().ToString("N")[..10], password = "pw" }));
            during.Add(await client.PostAsync("login", new { username = "nobody", password = "pw" }));
        }
        foreach (Reply reply in during)
        {
            reply.ShouldFail(503, 1);
            Assert.Equal("The database is unavailable; try again shortly.", reply.Json.GetProperty("error").GetString());
        }
        if (ManyCalls)
        {
            Reply batch = await client.PostAsync("batch", new { requests = new[] { new { method = "POST", path = $"/parse/classes/{board}", body = new { name = "batched" } } } });
            batch.ShouldBe(200);
            Assert.Equal(1, batch.Json[0].GetProperty("error").GetProperty("code").GetInt32());
        }
        Assert.Equal(1, log.Count(Unavailable));
        Assert.Equal(0, log.Count(Back));

        await RestoreAsync();
        (await client.PostAsync($"classes/{board}", new { name = "after", hiscore = 4 })).ShouldBe(201);
        Reply all = await client.GetAsync($"classes/{board}?order=hiscore");
        all.ShouldBe(200);
        Assert.Equal(["before", "after"], all.Results.Select(r => r.GetProperty("name").GetString()));
        (await client.GetAsync($"classes/{board}/{id}")).ShouldBe(200);

        Assert.Equal(1, log.Count(Unavailable));
        Assert.Equal(1, log.Count(Back));
        Assert.DoesNotContain(log.Entries, e => e.Error is not null);
    }
}
