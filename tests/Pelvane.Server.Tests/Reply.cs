/*
 * Turns an HttpResponseMessage into a plain record that tests can inspect after the response is
 * gone, with assertions that put the body text in their failure message.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>An answer: status, body text, the body as JSON when it is JSON, and the content type.</summary>
public sealed record Reply(int Status, string Text, JsonElement Json, MediaTypeHeaderValue? ContentType, Uri? Location)
{
    public static async Task<Reply> ReadAsync(HttpResponseMessage response)
    {
        // Reading takes over the response and disposes it, so a caller must not use it afterwards.
        using (response)
        {
            string text = await response.Content.ReadAsStringAsync();
            JsonElement json = default;
            try
            {
                // Clone frees the element from its document's lifetime. A body that is not JSON
                // leaves the default element, for which Code gives 0 and Results throws.
                json = JsonDocument.Parse(text).RootElement.Clone();
            }
            catch (JsonException)
            {
            }
            return new Reply((int)response.StatusCode, text, json, response.Content.Headers.ContentType, response.Headers.Location);
        }
    }

    /// <summary>The Parse error code, or 0.</summary>
    public int Code => Json.ValueKind == JsonValueKind.Object && Json.TryGetProperty("code", out JsonElement c) ? c.GetInt32() : 0;

    public void ShouldBe(int status)
    {
        Assert.True(Status == status, $"expected HTTP {status}, got {Status}: {Text}");
    }

    public void ShouldFail(int status, int code)
    {
        Assert.True(Status == status && Code == code, $"expected HTTP {status} with code {code}, got {Status}: {Text}");
    }

    public JsonElement[] Results => Json.GetProperty("results").EnumerateArray().ToArray();
}
