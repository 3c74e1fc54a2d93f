/*
 * Starts one or more servers inside this process, fills a score board through their HTTP interface
 * and prints request rates and 99th percentile times. Run checks the options; RunAsync then goes
 * through filling, cached reads, uncached reads and saves in that order, so both read phases see
 * the same board before saves change it. LoadAsync runs each phase through RunForAsync, where
 * every client sends its next request only after the last one has finished. The nested finally
 * blocks close clients, then servers, and only then remove the schema and the data folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Npgsql;
using Pelvane.Server;

namespace Pelvane.Bench.Server;

/// <summary>
/// The backend under load: a board of 100,000 records (name, hiscore), then 32 clients on
/// loopback for 20 s asking for the top 30, 20 s of the same with the response cache switched off, then 20 s of saves.
/// <c>server --db sqlite</c> or <c>server --db postgres --conn "Host=...;..."</c>
/// (the connection string may also come from PELVANE_TEST_POSTGRES).
/// Options: --records N, --clients N, --seconds N, --instances N (PostgreSQL only: N servers on one database, the
/// clients spread over them in turn, as behind a round-robin balancer).
/// </summary>
public static class ServerBench
{
    /// <summary>
    /// Filling, reading and saving must all name the same class, or the queries would run against a
    /// board without the filled records.
    /// </summary>
    private const string BoardClass = "BenchBoard";

    public static int Run(string[] args)
    {
        string db = Option(args, "--db") ?? "sqlite";
        // A value that is not a whole number throws here, while a missing one takes the default.
        int records = int.Parse(Option(args, "--records") ?? "100000", CultureInfo.InvariantCulture);
        int clients = int.Parse(Option(args, "--clients") ?? "32", CultureInfo.InvariantCulture);
        int seconds = int.Parse(Option(args, "--seconds") ?? "20", CultureInfo.InvariantCulture);
        int instances = int.Parse(Option(args, "--instances") ?? "1", CultureInfo.InvariantCulture);
        // The environment variable is read only when --conn is absent.
        string? conn = Option(args, "--conn") ?? Environment.GetEnvironmentVariable("PELVANE_TEST_POSTGRES");
        if (db == "postgres" && string.IsNullOrEmpty(conn))
        {
            Console.Error.WriteLine("server --db postgres needs --conn \"Host=...;Username=...;Password=...;Database=...\" or PELVANE_TEST_POSTGRES.");
            return 2;
        }
        if (db is not ("sqlite" or "postgres"))
        {
            Console.Error.WriteLine("usage: server --db sqlite|postgres [--conn CONNECTION] [--records N] [--clients N] [--seconds N] [--instances N]");
            return 2;
        }
        if (instances < 1 || (instances > 1 && db != "postgres"))
        {
            Console.Error.WriteLine("--instances N (more than 1) needs --db postgres: several instances share one PostgreSQL.");
            return 2;
        }
        return RunAsync(db, conn, records, clients, instances, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(string db, string? conn, int records, int clients, int instances, TimeSpan phase)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pelvane-bench-" + Guid.NewGuid().ToString("N")[..8]);
        string? schema = null;
        string database = "";
        if (db == "postgres")
        {
            // Each run gets a schema of its own, so runs can share a database. The name has only
            // letters, digits and an underscore, which lets it stand unquoted in the SQL.
            schema = "bench_" + Guid.NewGuid().ToString("N")[..8];
            await ExecuteAsync(conn!, $"CREATE SCHEMA {schema}");
            // With the search path set, table names without a schema resolve to this run's schema,
            // so dropping it removes what the servers created there.
            database = new NpgsqlConnectionStringBuilder(conn) { SearchPath = schema }.ConnectionString;
        }
        try
        {
            // The local function hides the Options class inside this method. Cached and uncached
            // servers differ only in the cache size passed here.
            ServerOptions Options(int cacheMegabytes) => new()
            {
                Database = database,
                DataFolder = folder,
                PasswordIterations = 1000,
                QueryCacheMegabytes = cacheMegabytes,
                ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning).AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning).AddSimpleConsole(),
            };
            var defaults = new ServerOptions();
            var hosts = new List<PelvaneServerHost>();
            var https = new List<HttpClient>();
            try
            {
                for (int i = 0; i < instances; i++)
                {
                    // Each host is added as soon as it has started, so if a later one fails the
                    // finally block still disposes those already running.
                    hosts.Add(await PelvaneServerHost.StartAsync(Options(defaults.QueryCacheMegabytes)));
                    https.Add(Client(hosts[i], clients));
                }
                // Client k talks to instance k mod n, as a round-robin balancer would spread them.
                HttpClient For(int client) => https[client % https.Count];

                var fill = Stopwatch.StartNew();
                await FillAsync(https[0], records);
                Console.Error.WriteLine($"filled {records} records in {fill.Elapsed.TotalSeconds:0.0} s");

                string top30 = $"parse/classes/{BoardClass}?order=-hiscore&limit=30";
                (double topRps, double topP99) = await LoadAsync(clients, phase, async (client, _) =>
                {
                    using HttpResponseMessage response = await For(client).GetAsync(top30, HttpCompletionOption.ResponseContentRead);
                    // An error status throws and ends the benchmark, so failed requests never
                    // raise the reported rate.
                    response.EnsureSuccessStatusCode();
                });
                Console.WriteLine($"top30_rps: {topRps:0} requests/s");
                Console.WriteLine($"top30_p99_ms: {topP99:0.00} ms");

                // The same query with the response cache switched off: instances of their own on the same database.
                var uncachedHosts = new List<PelvaneServerHost>();
                var uncachedHttps = new List<HttpClient>();
                try
                {
                    for (int i = 0; i < instances; i++)
                    {
                        // These servers open the same database and folder as the first set, which
                        // stays up, so they answer from the records already filled in.
                        uncachedHosts.Add(await PelvaneServerHost.StartAsync(Options(0)));
                        uncachedHttps.Add(Client(uncachedHosts[i], clients));
                    }
                    (double uncachedRps, _) = await LoadAsync(clients, phase, async (client, _) =>
                    {
                        using HttpResponseMessage response = await uncachedHttps[client % instances].GetAsync(top30, HttpCompletionOption.ResponseContentRead);
                        response.EnsureSuccessStatusCode();
                    });
                    Console.WriteLine($"top30_uncached_rps: {uncachedRps:0} requests/s");
                }
                finally
                {
                    // Clients go before their servers, so no pooled connection is still open when
                    // a host shuts down.
                    uncachedHttps.ForEach(h => h.Dispose());
                    foreach (PelvaneServerHost host in uncachedHosts)
                    {
                        await host.DisposeAsync();
                    }
                }

                string save = $"parse/classes/{BoardClass}";
                (double saveRps, double saveP99) = await LoadAsync(clients, phase, async (client, n) =>
                {
                    // The two multipliers scatter the scores over the board without a random
                    // generator shared between clients. Client 3 with n = 10 gives 23,757 +
                    // 1,047,290 = 1,071,047, and the remainder is 71,047.
                    string body = $"{{\"name\":\"bench{client}-{n}\",\"hiscore\":{(client * 7919 + n * 104729) % 1_000_000}}}";
                    using var content = new StringContent(body, Encoding.UTF8, "application/json");
                    using HttpResponseMessage response = await For(client).PostAsync(save, content);
                    response.EnsureSuccessStatusCode();
                });
                Console.WriteLine($"save_rps: {saveRps:0} requests/s");
                Console.WriteLine($"save_p99_ms: {saveP99:0.00} ms");
                return 0;
            }
            finally
            {
                https.ForEach(h => h.Dispose());
                foreach (PelvaneServerHost host in hosts)
                {
                    await host.DisposeAsync();
                }
            }
        }
        finally
        {
            if (schema is not null)
            {
                // Runs after the inner finally has stopped the servers, so none of them still uses
                // the tables. It takes the caller's own connection string, without the search
                // path.
                await ExecuteAsync(conn!, $"DROP SCHEMA {schema} CASCADE");
            }
            try
            {
                // A folder that is missing or still in use is ignored, so cleaning up cannot turn
                // a finished run into a failed one.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Fills the board through the batch endpoint, 50 records a call, 16 calls at a time.</summary>
    private static async Task FillAsync(HttpClient http, int records)
    {
        int next = 0;
        var random = new Random(20251223);
        // The scores are drawn before the parallel calls start: Random is not made for use by
        // several threads at once, and with the fixed seed each record gets the same score in
        // every run.
        int[] scores = Enumerable.Range(0, records).Select(_ => random.Next(0, 1_000_000)).ToArray();
        await Task.WhenAll(Enumerable.Range(0, 16).Select(async _ =>
        {
            while (true)
            {
                // Add returns the new total, so taking 50 off gives the start of a block that no
                // other task can get. The first caller gets 0, the next 50.
                int start = Interlocked.Add(ref next, 50) - 50;
                if (start >= records)
                {
                    return;
                }
                // The last block may be short: 120 records are sent as 0 to 49, 50 to 99 and 100
                // to 119.
                int end = Math.Min(start + 50, records);
                var body = new StringBuilder("{\"requests\":[");
                for (int i = start; i < end; i++)
                {
                    body.Append(i > start ? "," : "")
                        .Append("{\"method\":\"POST\",\"path\":\"/parse/classes/").Append(BoardClass)
                        .Append("\",\"body\":{\"name\":\"player").Append(i).Append("\",\"hiscore\":").Append(scores[i]).Append("}}");
                }
                body.Append("]}");
                using var content = new StringContent(body.ToString(), Encoding.UTF8, "application/json");
                using HttpResponseMessage response = await http.PostAsync("parse/batch", content);
                response.EnsureSuccessStatusCode();
            }
        }));
    }

    /// <summary>Runs the call from every client until the time is up; a short warm-up is not counted.</summary>
    private static async Task<(double Rps, double P99Ms)> LoadAsync(int clients, TimeSpan duration, Func<int, int, Task> call)
    {
        // Passing null for the latencies runs the same calls without recording them.
        await RunForAsync(clients, TimeSpan.FromSeconds(2), call, null);
        var latencies = new List<long>[clients];
        for (int i = 0; i < clients; i++)
        {
            // One list per client, written only by that client's task, needs no lock. Room for
            // 65,536 entries up front keeps list growth out of most measurements.
            latencies[i] = new List<long>(1 << 16);
        }
        var clock = Stopwatch.StartNew();
        await RunForAsync(clients, duration, call, latencies);
        // Calls begun before the deadline finish after it and are counted, so the rate is divided
        // by the time really taken and not by the requested duration.
        double elapsed = clock.Elapsed.TotalSeconds;
        long[] all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        // Takes the nearest rank in the sorted times: for 250 calls the ceiling of 247.5 is 248,
        // so element 247 is used. No calls at all give 0.
        double p99 = all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(all.Length * 0.99) - 1)] * 1000.0 / Stopwatch.Frequency;
        return (all.Length / elapsed, p99);
    }

    private static Task RunForAsync(int clients, TimeSpan duration, Func<int, int, Task> call, List<long>[]? latencies)
    {
        long end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        // Task.Run puts each client on the thread pool, so a call that completes synchronously
        // cannot hold back the start of the others.
        return Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            int n = 0;
            // The time is checked only between calls, so a call in progress is never cut off.
            while (Stopwatch.GetTimestamp() < end)
            {
                long start = Stopwatch.GetTimestamp();
                await call(client, n++);
                // Reached only when the call succeeds; an exception ends this client's loop and
                // surfaces once all the clients have finished.
                latencies?[client].Add(Stopwatch.GetTimestamp() - start);
            }
        })));
    }

    private static HttpClient Client(PelvaneServerHost host, int clients)
    {
        // One connection per client keeps requests from queueing inside HttpClient, and the
        // unlimited lifetime avoids reconnecting in the middle of a phase.
        var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = clients,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
        })
        {
            BaseAddress = host.BaseAddress,
        };
        // The servers are started without setting an application id or client key, so a fresh
        // ServerOptions supplies the values they expect.
        var options = new ServerOptions();
        http.DefaultRequestHeaders.Add("X-Parse-Application-Id", options.ApplicationId);
        http.DefaultRequestHeaders.Add("X-Parse-REST-API-Key", options.ClientKey);
        return http;
    }

    private static async Task ExecuteAsync(string conn, string sql)
    {
        await using var connection = new NpgsqlConnection(conn);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Gives null both when the name is absent and when it is the last argument, so callers can
    /// chain defaults with the ?? operator.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
