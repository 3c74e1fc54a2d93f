/*
 * Writes HTTP requests by hand on a raw TCP connection and checks the last response that comes
 * back. SendAsync returns everything the server sent until it closed the connection, so one answer
 * may hold several responses. The test cuts out the last one, splits head from body, and compares
 * the status, headers and Parse error code.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>Requests Kestrel refuses before any endpoint runs still get a Parse error body.</summary>
public sealed class RejectedRequestTests : IClassFixture<SqliteServer>
{
    private const string Keys = "X-Parse-Application-Id: pelvane\r\nX-Parse-REST-API-Key: pelvane\r\n";

    /// <summary>
    /// HTTP/1.1 keeps the connection open by default, so a second request can follow this one
    /// directly.
    /// </summary>
    private static readonly string Good = $"GET /parse/classes/Board HTTP/1.1\r\nHost: x\r\n{Keys}\r\n";

    private readonly SqliteServer _server;

    public RejectedRequestTests(SqliteServer server)
    {
        _server = server;
    }

    [Theory]
    [InlineData("NUL in the class name", 400, 107)]
    [InlineData("NUL in a header", 400, 107)]
    [InlineData("40 KB header", 431, 116)]
    [InlineData("NUL in the class name after a good call", 400, 107)]
    public async Task KestrelsOwnRefusalsCarryAParseErrorBody(string request, int status, int code)
    {
        // The last arm serves the case that follows a good call, and would also take any new case
        // name that has no arm of its own.
        string text = request switch
        {
            "NUL in the class name" => $"GET /parse/classes/Board%00X HTTP/1.1\r\nHost: x\r\n{Keys}\r\n",
            "NUL in a header" => $"GET /parse/classes/Board HTTP/1.1\r\nHost: x\r\nX-Note: a\0b\r\n{Keys}\r\n",
            "40 KB header" => $"GET /parse/classes/Board HTTP/1.1\r\nHost: x\r\nX-Note: {new string('a', 40 * 1024)}\r\n{Keys}\r\n",
            _ => Good + $"GET /parse/classes/Board%00X HTTP/1.1\r\nHost: x\r\n{Keys}\r\n",
        };
        string answer = await SendAsync(text);

        string last = answer[answer.LastIndexOf("HTTP/1.1 ", StringComparison.Ordinal)..];
        string head = last[..last.IndexOf("\r\n\r\n", StringComparison.Ordinal)];
        string body = last[(head.Length + 4)..];
        Assert.StartsWith($"HTTP/1.1 {status} ", head);
        Assert.Contains("Content-Type: application/json; charset=utf-8", head);
        // The header counts bytes, not characters, so the body is measured as UTF-8.
        Assert.Contains($"Content-Length: {Encoding.UTF8.GetByteCount(body)}", head);
        using JsonDocument json = JsonDocument.Parse(body);
        Assert.Equal(code, json.RootElement.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(json.RootElement.GetProperty("error").GetString()));
        if (request.EndsWith("after a good call", StringComparison.Ordinal))
        {
            Assert.StartsWith("HTTP/1.1 200 OK", answer);
            // The good call's complete body must stand directly before the refusal's status line.
            Assert.Contains("{\"results\":[]}HTTP/1.1 400 ", answer);
        }
    }

    /// <summary>Sends raw bytes on a fresh connection and reads until the server closes it.</summary>
    private async Task<string> SendAsync(string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(_server.Host.BaseAddress.Host, _server.Host.BaseAddress.Port);
        NetworkStream stream = client.GetStream();
        // Latin1 turns each of these characters into one byte, so the NUL goes out as a single
        // zero byte.
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        using var read = new MemoryStream();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // The copy ends only when the server closes the connection; if it stays open, the token
        // cancels the read after 30 seconds and the test fails.
        await stream.CopyToAsync(read, timeout.Token);
        return Encoding.UTF8.GetString(read.ToArray());
    }
}
