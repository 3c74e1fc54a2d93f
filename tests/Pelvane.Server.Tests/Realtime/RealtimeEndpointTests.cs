/*
 * Tests the JSON that tells a game where to find the room server. The first test uses the shared
 * server, and the second starts two servers of its own to cover a configured public host and
 * disabled rooms.
 */
using System.Text.Json;
using Xunit;

namespace Pelvane.Server.Tests.Realtime;

/// <summary>GET /realtime/endpoint tells a game where this instance's room server listens.</summary>
public sealed class RealtimeEndpointTests(SqliteServer server) : IClassFixture<SqliteServer>
{
    [Fact]
    public async Task The_endpoint_names_the_host_asked_and_the_udp_port_of_the_rooms()
    {
        using JsonDocument answer = JsonDocument.Parse(await server.Http.GetStringAsync("realtime/endpoint"));
        // Without a public host set, the answer repeats the host name the request was sent to.
        Assert.Equal(server.Host.BaseAddress.Host, answer.RootElement.GetProperty("host").GetString());
        Assert.Equal(server.Host.RealtimePort, answer.RootElement.GetProperty("port").GetInt32());
        Assert.Equal(1, answer.RootElement.GetProperty("version").GetInt32());
        // Guards the port comparison above: two zeros would also be equal, but would mean that no
        // room server is listening.
        Assert.NotEqual(0, server.Host.RealtimePort);
    }

    [Fact]
    public async Task A_public_host_is_named_instead_and_switched_off_rooms_answer_unavailable()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pelvane-endpoint-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The block disposes this server before the next one starts on the same data folder.
            await using (PelvaneServerHost published = await PelvaneServerHost.StartAsync(new ServerOptions { DataFolder = folder, RealtimePublicHost = "rooms.example.net", ConfigureLogging = _ => { } }))
            {
                using var http = new HttpClient { BaseAddress = published.BaseAddress };
                using JsonDocument answer = JsonDocument.Parse(await http.GetStringAsync("realtime/endpoint"));
                Assert.Equal("rooms.example.net", answer.RootElement.GetProperty("host").GetString());
            }
            await using PelvaneServerHost off = await PelvaneServerHost.StartAsync(new ServerOptions { DataFolder = folder, RealtimeEnabled = false, ConfigureLogging = _ => { } });
            using var client = new HttpClient { BaseAddress = off.BaseAddress };
            HttpResponseMessage reply = await client.GetAsync("realtime/endpoint");
            // With rooms switched off the route still exists but answers 503, and the host reports
            // port 0.
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, reply.StatusCode);
            Assert.Equal(0, off.RealtimePort);
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after the servers have
            // stopped, and on Windows an open file cannot be deleted. The pools must therefore be
            // cleared before the folder is removed.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
