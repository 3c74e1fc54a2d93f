/*
 * Checks that text which cannot be stored is refused with one and the same error wherever it
 * appears in a request, and that valid text close to those kinds survives unchanged. BadText
 * supplies a quoted JSON string as bytes, Join splices it into a request body, and SendRawAsync
 * sends the result without re-encoding it. The tests then look at the reply and count rows in the
 * database to see that nothing was saved.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Pelvane.Server.Tests;

public abstract partial class BackendTests
{
    /// <summary>Texts no database can keep as sent, as the bytes of a JSON string with its quotes.</summary>
    private static byte[] BadText(string kind) => kind switch
    {
        "invalid byte" => [(byte)'"', (byte)'a', 0xFF, (byte)'b', (byte)'"'],
        "encoded surrogate" => [(byte)'"', 0xED, 0xA0, 0x80, (byte)'"'],
        "cut sequence" => [(byte)'"', (byte)'a', 0xC3, (byte)'"'],
        "lone high surrogate" => "\"x\\ud800\""u8.ToArray(),
        "lone low surrogate" => "\"\\udc00x\""u8.ToArray(),
        "NUL" => "\"a\\u0000b\""u8.ToArray(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Takes byte arrays as they are and encodes strings as UTF-8. A part of another type fails at
    /// the cast.
    /// </summary>
    private static byte[] Join(params object[] parts) =>
        parts.SelectMany(p => p as byte[] ?? Encoding.UTF8.GetBytes((string)p)).ToArray();

    /// <summary>
    /// Attaches the body in the request callback as raw bytes. Going through a string would turn a
    /// byte such as 0xFF into U+FFFD, which is valid text, and the server would never see the bad
    /// input. The contentType must be a bare media type, since this MediaTypeHeaderValue
    /// constructor rejects parameters such as a charset.
    /// </summary>
    private async Task<Reply> SendRawAsync(HttpMethod method, string path, byte[] body, string contentType = "application/json")
    {
        ParseClient client = _server.Client();
        return await client.SendAsync(method, path, null, request =>
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        });
    }

    /// <summary>
    /// The address cases leave out the broken byte sequences: that place decodes the bytes to a
    /// string before escaping them, which would replace them with U+FFFD. The surrogate and NUL
    /// kinds are ASCII escapes and pass through intact.
    /// </summary>
    [BackendTheory]
    [InlineData("value", "invalid byte")]
    [InlineData("value", "encoded surrogate")]
    [InlineData("value", "cut sequence")]
    [InlineData("value", "lone high surrogate")]
    [InlineData("value", "lone low surrogate")]
    [InlineData("value", "NUL")]
    [InlineData("list item", "invalid byte")]
    [InlineData("list item", "lone high surrogate")]
    [InlineData("list item", "NUL")]
    [InlineData("field name", "invalid byte")]
    [InlineData("field name", "lone high surrogate")]
    [InlineData("field name", "NUL")]
    [InlineData("nested key", "invalid byte")]
    [InlineData("nested key", "lone low surrogate")]
    [InlineData("nested key", "NUL")]
    [InlineData("where value", "invalid byte")]
    [InlineData("where value", "lone high surrogate")]
    [InlineData("where value", "NUL")]
    [InlineData("where in the address", "lone high surrogate")]
    [InlineData("where in the address", "NUL")]
    [InlineData("sign-up username", "invalid byte")]
    [InlineData("sign-up username", "lone high surrogate")]
    [InlineData("sign-up username", "NUL")]
    [InlineData("sign-up password", "invalid byte")]
    [InlineData("sign-up password", "lone low surrogate")]
    [InlineData("sign-up password", "NUL")]
    [InlineData("batch part", "invalid byte")]
    [InlineData("batch part", "lone high surrogate")]
    [InlineData("batch part", "NUL")]
    public async Task TextThatCannotBeStoredIsRefusedAlikeOnEveryDatabase(string place, string kind)
    {
        // A new class and a random user name for each case let the row counts at the end be
        // compared with zero.
        string board = NewClass();
        string name = "user" + Guid.NewGuid().ToString("N")[..12];
        byte[] bad = BadText(kind);
        Reply reply = place switch
        {
            "value" => await SendRawAsync(HttpMethod.Post, $"classes/{board}", Join("{\"hiscore\":5,\"name\":", bad, "}")),
            "list item" => await SendRawAsync(HttpMethod.Post, $"classes/{board}", Join("{\"tags\":[\"ok\",", bad, "]}")),
            "field name" => await SendRawAsync(HttpMethod.Post, $"classes/{board}", Join("{\"hiscore\":5,", bad, ":1}")),
            "nested key" => await SendRawAsync(HttpMethod.Post, $"classes/{board}", Join("{\"car\":{", bad, ":1}}")),
            // The JavaScript form carries the query in the body, so raw bytes reach the where value.
            "where value" => await SendRawAsync(HttpMethod.Post, $"classes/{board}",
                Join("{\"_method\":\"GET\",\"_ApplicationId\":\"pelvane\",\"_JavaScriptKey\":\"pelvane\",\"where\":{\"name\":", bad, "}}"), "text/plain"),
            "where in the address" => await _server.Client().GetAsync(
                $"classes/{board}?where={Uri.EscapeDataString(Encoding.UTF8.GetString(Join("{\"name\":", bad, "}")))}"),
            "sign-up username" => await SendRawAsync(HttpMethod.Post, "users", Join("{\"username\":", bad, ",\"password\":\"pw\"}")),
            "sign-up password" => await SendRawAsync(HttpMethod.Post, "users", Join($"{{\"username\":\"{name}\",\"password\":", bad, "}")),
            "batch part" => await SendRawAsync(HttpMethod.Post, "batch",
                Join($"{{\"requests\":[{{\"method\":\"POST\",\"path\":\"/parse/classes/{board}\",\"body\":{{\"name\":", bad, "}}]}")),
            _ => throw new ArgumentException(place),
        };

        // The same status, code and message start are expected in all places. For "batch part"
        // this means the batch request as a whole fails, not just one entry in its results.
        reply.ShouldFail(400, 107);
        Assert.StartsWith("Invalid text: texts ", reply.Json.GetProperty("error").GetString());
        // The valid fields sent beside the bad text, such as hiscore, must not leave a partial row
        // either.
        Assert.Equal(0, await _server.CountAsync($"SELECT COUNT(*) FROM objects WHERE class_name = '{board}'"));
        Assert.Equal(0, await _server.CountAsync($"SELECT COUNT(*) FROM users WHERE username = '{name}'"));
    }

    [BackendFact]
    public async Task ValidTextBesideTheRefusedKindsIsKeptAsSent()
    {
        // Paired surrogates, escaped or raw, and other control characters are ordinary text.
        string board = NewClass();
        ParseClient client = _server.Client();
        // Sends the same car emoji twice, first as an escaped surrogate pair and then as raw
        // UTF-8, followed by an escaped U+0001 and a tab.
        Reply created = await SendRawAsync(HttpMethod.Post, $"classes/{board}",
            Join("{\"name\":\"\\ud83d\\ude97 ", "\U0001F697 \u00e9\\u0001\\t", "\"}"));
        created.ShouldBe(201);
        // Queries with the decoded form, where both emoji are the same character. As the class is
        // new, a single result shows that the stored text equals what was sent, control characters
        // included.
        Reply found = await client.GetAsync($"classes/{board}?where={Uri.EscapeDataString(JsonSerializer.Serialize(new { name = "\U0001F697 \U0001F697 \u00e9\u0001\t" }))}");
        found.ShouldBe(200);
        Assert.Single(found.Results);
    }
}
