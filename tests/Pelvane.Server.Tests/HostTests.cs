/*
 * Starts hosts on a temporary folder to check that records outlive a restart and that sign-ups and
 * log-ins are limited. xUnit creates a new instance of the class for each test, so each test has
 * its own folder, which Dispose removes after the hosts are gone.
 */
using Microsoft.Extensions.Logging;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>Starting the server the way the game embeds it, and its rate limits.</summary>
public sealed class HostTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-host-" + Guid.NewGuid().ToString("N")[..10]);

    /// <summary>
    /// Names no database, so the server keeps its records in the data folder. The default limits of
    /// 100 stay out of the way of a test that is not about them.
    /// </summary>
    private ServerOptions Options(int signUps = 100, int logIns = 100) => new()
    {
        DataFolder = _folder,
        PasswordIterations = 1000,
        SignUpsPerMinute = signUps,
        LogInsPerMinute = logIns,
        ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
    };

    [Fact]
    public async Task EmbeddedServerPicksAFreePortAndKeepsRecordsAcrossRestarts()
    {
        string id;
        // The block disposes the first host before the second one starts on the same folder, so
        // the later read can only be answered from what was stored on disk.
        await using (PelvaneServerHost first = await PelvaneServerHost.StartAsync(Options()))
        {
            Assert.Equal("127.0.0.1", first.BaseAddress.Host);
            Assert.NotEqual(0, first.BaseAddress.Port);
            using var http = new HttpClient { BaseAddress = first.BaseAddress };
            Reply created = await new ParseClient(http, "install-1").PostAsync("classes/RankingData", new { name = "名無し", hiscore = 42 });
            created.ShouldBe(201);
            id = created.Json.GetProperty("objectId").GetString()!;
        }
        Assert.True(File.Exists(Path.Combine(_folder, "pelvane.db")));

        await using PelvaneServerHost second = await PelvaneServerHost.StartAsync(Options());
        using var again = new HttpClient { BaseAddress = second.BaseAddress };
        Reply read = await new ParseClient(again, "install-1").GetAsync($"classes/RankingData/{id}");
        read.ShouldBe(200);
        Assert.Equal(42, read.Json.GetProperty("hiscore").GetDouble());
    }

    [Fact]
    public async Task SignUpsAndLogInsAreLimitedPerAddress()
    {
        // The two limits are counted apart: after the third sign-up is refused, log-ins are still
        // answered. A failed log-in counts too, so one wrong and one right password use up the
        // two, and the third is refused although its password is right.
        await using PelvaneServerHost host = await PelvaneServerHost.StartAsync(Options(signUps: 2, logIns: 2));
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        var client = new ParseClient(http, "install-2");
        (await client.PostAsync("users", new { username = "first", password = "pw" })).ShouldBe(201);
        (await client.PostAsync("users", new { username = "second", password = "pw" })).ShouldBe(201);
        (await client.PostAsync("users", new { username = "third", password = "pw" })).ShouldFail(429, 155);

        (await client.PostAsync("login", new { username = "first", password = "wrong" })).ShouldFail(404, 101);
        (await client.PostAsync("login", new { username = "first", password = "pw" })).ShouldBe(200);
        (await client.PostAsync("login", new { username = "first", password = "pw" })).ShouldFail(429, 155);
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after the host is disposed,
        // which would make the delete fail on Windows. A folder that still cannot be deleted does
        // not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
