/*
 * Accepts one small JSON record per request, checks it strictly and stores it. HandleAsync gets
 * the bytes from ReadAsync, which caps their number, passes them to Validate, and calls the store
 * only when no problem came back. Answers are plain text: 400 with the reason, 503 when the
 * database is unavailable, 500 when storing fails otherwise, and ok on success.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Web;

/// <summary>
/// "/active_logs": the game's once-a-day record {"coin": int, "os": text}. Anything else,
/// extra fields included, is refused with 400 and nothing is stored.
/// </summary>
internal sealed class ActivityLogEndpoint
{
    private const int MaxBody = 1024;
    private const int MaxOsLength = 32;

    private readonly ActivityLogStore _store;
    private readonly ILogger _log;

    public ActivityLogEndpoint(ActivityLogStore store, ILogger log)
    {
        _store = store;
        _log = log;
    }

    public async Task HandleAsync(HttpContext context)
    {
        string? problem;
        long coin = 0;
        string os = "";
        byte[]? body = await ReadAsync(context.Request).ConfigureAwait(false);
        if (body is null)
        {
            problem = $"The body must be JSON of at most {MaxBody} bytes.";
        }
        else
        {
            problem = Validate(body, out coin, out os);
        }
        HttpResponse response = context.Response;
        response.ContentType = "text/plain; charset=utf-8";
        if (problem is not null)
        {
            response.StatusCode = 400;
            await response.WriteAsync(problem).ConfigureAwait(false);
            return;
        }
        try
        {
            await _store.InsertAsync(coin, os).ConfigureAwait(false);
        }
        catch (DatabaseUnavailableException)
        {
            response.StatusCode = 503;
            await response.WriteAsync("database unavailable").ConfigureAwait(false);
            return;
        }
        catch (Exception error)
        {
            _log.LogError(error, "Storing an activity record failed");
            response.StatusCode = 500;
            await response.WriteAsync("error").ConfigureAwait(false);
            return;
        }
        await response.WriteAsync("ok").ConfigureAwait(false);
    }

    private static async Task<byte[]?> ReadAsync(HttpRequest request)
    {
        // ContentLength is null when the client declares no length; the comparison is then false
        // and the loop below enforces the limit by counting.
        if (request.ContentLength > MaxBody)
        {
            return null;
        }
        // The extra byte tells a body of exactly 1024 bytes, which is accepted, from a longer one.
        // It also keeps the slice given to ReadAsync from being empty, because the loop returns
        // once length reaches 1025.
        byte[] buffer = new byte[MaxBody + 1];
        int length = 0;
        int read;
        while ((read = await request.Body.ReadAsync(buffer.AsMemory(length)).ConfigureAwait(false)) > 0)
        {
            length += read;
            if (length > MaxBody)
            {
                return null;
            }
        }
        return buffer[..length];
    }

    /// <summary>Null when the record is valid; otherwise what is wrong with it.</summary>
    public static string? Validate(byte[] body, out long coin, out string os)
    {
        // A later field can still be refused after coin or os was set, so callers must look at the
        // returned problem before using either value.
        coin = 0;
        os = "";
        try
        {
            using JsonDocument document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "The body must be a JSON object.";
            }
            bool haveCoin = false, haveOs = false;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    // The when guards send a repeated field to the default case, so
                    // {"coin":1,"coin":2} is refused instead of one value silently winning.
                    case "coin" when !haveCoin:
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number, which would be reported as invalid JSON. For 1.5 or 3000000000
                        // it returns false.
                        if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int c))
                        {
                            return "coin must be a whole number.";
                        }
                        coin = c;
                        haveCoin = true;
                        break;
                    case "os" when !haveOs:
                        string? text = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                        // A value that is not a string became null above, so it fails here with
                        // the same message as an empty name.
                        if (string.IsNullOrEmpty(text) || text.Length > MaxOsLength || !text.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.' or ' '))
                        {
                            return $"os must be a name of 1 to {MaxOsLength} letters, digits, spaces, dots, dashes or underscores.";
                        }
                        os = text;
                        haveOs = true;
                        break;
                    default:
                        return "Only the fields coin and os are accepted, once each.";
                }
            }
            return haveCoin && haveOs ? null : "Both coin and os are required.";
        }
        catch (JsonException)
        {
            return "The body is not valid JSON.";
        }
        catch (InvalidOperationException)
        {
            // GetString of bytes that are not UTF-8, or of a lone surrogate.
            return "The body is not valid JSON.";
        }
    }
}
