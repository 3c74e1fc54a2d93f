using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Pelvane.Server.Parse;

/// <summary>
/// One call of the Parse protocol with its credentials, whichever form it came in: a REST call
/// with headers and a query string, or the JavaScript form where everything travels in a
/// text/plain JSON body posted to the same path.
/// </summary>
internal sealed class ParseRequest : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    public required string Method { get; init; }

    /// <summary>The path after "/parse", split at "/".</summary>
    public required string[] Segments { get; init; }

    /// <summary>The JSON body without the JavaScript form's meta fields; Undefined when there is none.</summary>
    public JsonElement Body { get; init; }

    /// <summary>The URL query of a REST call; null when parameters travel in the body.</summary>
    public IQueryCollection? Query { get; init; }

    public string? SessionToken { get; init; }

    public string? InstallationId { get; init; }

    /// <summary>The user of a valid session token, set once the token was checked.</summary>
    public string? UserId { get; set; }

    public string ClientAddress { get; init; } = "";

    /// <summary>Base address for Location headers, for example http://127.0.0.1:5080/parse.</summary>
    public string MountUrl { get; init; } = "";

    public bool IsBatchPart { get; init; }

    /// <summary>A parameter as text (a JSON value in the body is given as its text).</summary>
    public string? Text(string name)
    {
        if (Query is not null)
        {
            if (!Query.TryGetValue(name, out var values))
            {
                return null;
            }
            string text = values.ToString();
            TextCheck.CheckNul(text);
            return text;
        }
        if (Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty(name, out JsonElement value))
        {
            return value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null or JsonValueKind.Undefined => null,
                _ => value.GetRawText(),
            };
        }
        return null;
    }

    /// <summary>A parameter as JSON: given as JSON in the body, or as JSON text in the query.</summary>
    public JsonElement? Json(string name)
    {
        if (Query is null && Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty(name, out JsonElement value))
        {
            if (value.ValueKind != JsonValueKind.String)
            {
                return value.ValueKind == JsonValueKind.Null ? null : value;
            }
            return ParseOwned(value.GetString()!);
        }
        string? text = Query is not null ? Text(name) : null;
        return string.IsNullOrEmpty(text) ? null : ParseOwned(text);
    }

    private JsonElement ParseOwned(string text)
    {
        try
        {
            JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = Limits.MaxDepth });
            _owned.Add(document);
            TextCheck.Check(document.RootElement);
            return document.RootElement;
        }
        catch (JsonException)
        {
            throw new ParseException(ParseCodes.InvalidJson, "Invalid JSON in a query parameter.");
        }
    }

    public void Dispose()
    {
        foreach (IDisposable owned in _owned)
        {
            owned.Dispose();
        }
        _owned.Clear();
    }
}
