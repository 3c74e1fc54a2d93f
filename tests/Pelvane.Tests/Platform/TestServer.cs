using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pelvane.Server;
using Xunit;

namespace Pelvane.Tests.Platform;

/// <summary>
/// The real game server on a free loopback port with a temporary SQLite file and a temporary web root, shared by
/// the tests of the "server" collection. Bodies posted to the activity log are kept as they arrived.
/// </summary>
public sealed class TestServer : IAsyncLifetime
{
    public const string Collection = "server";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelvane-game-test-" + Guid.NewGuid().ToString("N")[..10]);
    private readonly ConcurrentQueue<string> _activity = new();
    private PelvaneServerHost? _host;

    public Uri Address => _host!.BaseAddress;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>The bodies of the POSTs to the activity log, oldest first.</summary>
    public string[] ActivityBodies => _activity.ToArray();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "web", "pelvane"));
        _host = await PelvaneServerHost.StartAsync(new ServerOptions
        {
            Database = Path.Combine(_folder, "test.db"),
            DataFolder = _folder,
            WebRoot = Path.Combine(_folder, "web"),
            PasswordIterations = 1000,
            SignUpsPerMinute = 100_000,
            LogInsPerMinute = 100_000,
            ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
            ConfigureServices = services => services.AddSingleton<IStartupFilter>(new ActivityCapture(_activity)),
        });
        Http = new HttpClient { BaseAddress = _host.BaseAddress };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (_host is not null) await _host.DisposeAsync();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A file of the web root, written byte for byte (no line-ending changes).</summary>
    public void WriteWebFile(string path, string content) => File.WriteAllText(Path.Combine(_folder, "web", path.TrimStart('/')), content);

    /// <summary>A file of the web root in a folder of its own (made when missing), written byte for byte.</summary>
    public void WriteWebBytes(string path, byte[] content)
    {
        string file = Path.Combine(_folder, "web", path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, content);
    }

    /// <summary>A class name no other test uses.</summary>
    public static string NewClass(string prefix = "Board") => prefix + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Stores records as other players would (each from its own installation); returns their ids in order.</summary>
    public List<string> Seed(string className, IEnumerable<(string Name, double Score)> records)
    {
        var ids = new List<string>();
        foreach ((string name, double score) in records)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"parse/classes/{className}")
            {
                Content = JsonContent.Create(new { name, hiscore = score }),
            };
            AddHeaders(request, Guid.NewGuid().ToString());
            using HttpResponseMessage response = Http.Send(request);
            response.EnsureSuccessStatusCode();
            using JsonDocument doc = JsonDocument.Parse(response.Content.ReadAsStream());
            ids.Add(doc.RootElement.GetProperty("objectId").GetString()!);
        }
        return ids;
    }

    /// <summary>
    /// Writes a record straight into the database, as one saved before the server fixed each field's type
    /// (the server now refuses a text score in a class whose scores are numbers, but older boards may hold one).
    /// </summary>
    public void PlantOldRecord(string className, string name, string hiscore)
    {
        string id = Guid.NewGuid().ToString("N")[..10];
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, "test.db")}");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO objects (class_name, object_id, created_at, updated_at, owner_installation, data) VALUES ($c, $id, $t, $t, 'old', $d);
            INSERT INTO object_texts (class_name, object_id, field, value) VALUES ($c, $id, 'name', $n), ($c, $id, 'hiscore', $h);
            """;
        command.Parameters.AddWithValue("$c", className);
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$t", now);
        command.Parameters.AddWithValue("$d", JsonSerializer.Serialize(new { name, hiscore }));
        command.Parameters.AddWithValue("$n", name);
        command.Parameters.AddWithValue("$h", hiscore);
        command.ExecuteNonQuery();
    }

    /// <summary>Every record of a class as the server keeps it, best first by "hiscore".</summary>
    public List<JsonElement> Records(string className)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, $"parse/classes/{className}?order=-hiscore&limit=1000");
        AddHeaders(request, null);
        using HttpResponseMessage response = Http.Send(request);
        response.EnsureSuccessStatusCode();
        using JsonDocument doc = JsonDocument.Parse(response.Content.ReadAsStream());
        return doc.RootElement.GetProperty("results").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    private static void AddHeaders(HttpRequestMessage request, string? installation)
    {
        request.Headers.Add("X-Parse-Application-Id", "pelvane");
        request.Headers.Add("X-Parse-REST-API-Key", "pelvane");
        if (installation is not null) request.Headers.Add("X-Parse-Installation-Id", installation);
    }

    /// <summary>Keeps a copy of every activity-log body before the server reads it.</summary>
    private sealed class ActivityCapture(ConcurrentQueue<string> into) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (HttpContext context, RequestDelegate inner) =>
            {
                if (context.Request.Path == "/active_logs" && HttpMethods.IsPost(context.Request.Method))
                {
                    context.Request.EnableBuffering();
                    using var reader = new StreamReader(context.Request.Body, leaveOpen: true);
                    into.Enqueue(await reader.ReadToEndAsync());
                    context.Request.Body.Position = 0;
                }
                await inner(context);
            });
            next(app);
        };
    }
}
