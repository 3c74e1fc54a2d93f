using System.Text;
using Pelvane.Server.Storage;
using Xunit;

namespace Pelvane.Server.Tests.Cluster;

/// <summary>The response cache: bounded by bytes, keyed by what a query means, keeping the hot board; once per database.</summary>
public abstract class ResponseCacheTests(SmallCacheServer server)
{
    private const string TopThirty = "order=-hiscore&limit=30";

    private QueryCache Cache => server.Host.Database.Cache;

    private static string NewClass() => "Cache" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Fills a board with records of about a kilobyte each, 50 to a batch call.</summary>
    private static async Task FillAsync(ParseClient client, string board, int records)
    {
        string padding = new('x', 1000);
        for (int start = 0; start < records; start += 50)
        {
            var body = new StringBuilder("{\"requests\":[");
            for (int i = start; i < Math.Min(start + 50, records); i++)
            {
                body.Append(i > start ? "," : "").Append("{\"method\":\"POST\",\"path\":\"/parse/classes/").Append(board)
                    .Append("\",\"body\":{\"name\":\"p").Append(i).Append("\",\"hiscore\":").Append(i * 7 % 1000)
                    .Append(",\"note\":\"").Append(padding).Append("\"}}");
            }
            body.Append("]}");
            (await client.SendAsync(HttpMethod.Post, "batch", body.ToString())).ShouldBe(200);
        }
    }

    [BackendFact]
    public async Task Four_thousand_distinct_large_queries_stay_within_the_bound_and_the_hot_top_30_stays_cached()
    {
        ParseClient client = server.Client();
        string board = NewClass();
        await FillAsync(client, board, 160);
        (await client.GetAsync($"classes/{board}?{TopThirty}")).ShouldBe(200);
        long bound = SmallCacheServer.CacheMegabytes * 1024L * 1024;
        long peak = 0;
        int topAsks = 0;
        long hitsBefore = Cache.Hits;
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (true)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= 4000)
                {
                    return;
                }
                // 4,000 different pages of 20 to 59 records (20 to 60 KB each): 150 MB of answers through a 1 MB cache.
                (await client.GetAsync($"classes/{board}?limit={20 + i % 40}&skip={i / 40}")).ShouldBe(200);
                if (i % 10 == 0)
                {
                    Reply top = await client.GetAsync($"classes/{board}?{TopThirty}");
                    Assert.Equal(30, top.Results.Length);
                    Interlocked.Increment(ref topAsks);
                }
                long now = Cache.Bytes;
                long seen;
                while (now > (seen = Interlocked.Read(ref peak)) && Interlocked.CompareExchange(ref peak, now, seen) != seen)
                {
                }
            }
        })));

        Assert.True(Cache.Bytes <= bound, $"the cache holds {Cache.Bytes} bytes, over its bound of {bound}");
        // An answer is added before older ones make room, so a moment may see a few answers (each at most 1/8 of the bound) more.
        Assert.True(peak <= bound + bound / 8 * 8, $"the cache reached {peak} bytes");
        // The pages were each asked once, so every hit was the top 30: all but perhaps the first few asks beside a flood.
        long hits = Cache.Hits - hitsBefore;
        Assert.True(hits >= topAsks - 8, $"the top 30 was served from the cache {hits} times of {topAsks}");
        long before = Cache.Hits;
        (await client.GetAsync($"classes/{board}?{TopThirty}")).ShouldBe(200);
        Assert.Equal(before + 1, Cache.Hits);
    }

    /// <summary>Each pair asks the same thing in two spellings: the second is answered from the first's entry.</summary>
    [BackendTheory]
    [InlineData("order=-hiscore&limit=30", "limit=30&order=-hiscore")]
    [InlineData("order=-hiscore&limit=30", "order=-hiscore,&limit=30&skip=0&count=0")]
    [InlineData("", "limit=100&skip=0")]
    [InlineData("where={\"name\":\"p1\"}", "where={ \"name\" :\n \"p1\" }")]
    [InlineData("where={\"name\":\"p1\"}", "where={\"name\":{\"$eq\":\"p1\"}}")]
    [InlineData("where={\"name\":\"p1\",\"hiscore\":7}", "where={\"hiscore\":7,\"name\":\"p1\"}")]
    [InlineData("count=1&limit=0", "count=true&limit=0")]
    public async Task Spellings_of_one_query_share_one_cached_answer(string first, string second)
    {
        ParseClient client = server.Client();
        string board = NewClass();
        await FillAsync(client, board, 3);
        Reply a = await client.GetAsync($"classes/{board}?{Escape(first)}");
        a.ShouldBe(200);
        long hits = Cache.Hits;
        Reply b = await client.GetAsync($"classes/{board}?{Escape(second)}");
        b.ShouldBe(200);
        Assert.Equal(a.Text, b.Text);
        Assert.Equal(hits + 1, Cache.Hits);
    }

    /// <summary>Queries that only look alike keep entries of their own.</summary>
    [BackendTheory]
    [InlineData("order=-hiscore&limit=30", "order=hiscore&limit=30")]
    [InlineData("order=-hiscore,name", "order=name,-hiscore")]
    [InlineData("limit=30", "limit=30&skip=1")]
    [InlineData("where={\"name\":\"p1\"}", "where={\"name\":\"P1\"}")]
    [InlineData("where={\"hiscore\":7}", "where={\"hiscore\":\"7\"}")]
    [InlineData("limit=0", "limit=0&count=1")]
    public async Task Different_queries_do_not_share_an_entry(string first, string second)
    {
        ParseClient client = server.Client();
        string board = NewClass();
        await FillAsync(client, board, 3);
        (await client.GetAsync($"classes/{board}?{Escape(first)}")).ShouldBe(200);
        long hits = Cache.Hits;
        (await client.GetAsync($"classes/{board}?{Escape(second)}")).ShouldBe(200);
        Assert.Equal(hits, Cache.Hits);
    }

    /// <summary>Escapes each parameter's value, keeping the spelling the test wants to send.</summary>
    private static string Escape(string query) => string.Join('&', query.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(part =>
    {
        int eq = part.IndexOf('=');
        return eq < 0 ? part : part[..(eq + 1)] + Uri.EscapeDataString(part[(eq + 1)..]);
    }));
}

public sealed class SqliteResponseCacheTests(SqliteSmallCacheServer server) : ResponseCacheTests(server), IClassFixture<SqliteSmallCacheServer>;

public sealed class PostgresResponseCacheTests(PostgresSmallCacheServer server) : ResponseCacheTests(server), IClassFixture<PostgresSmallCacheServer>, IUsesPostgres;
