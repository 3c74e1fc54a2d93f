/*
 * Turns an HTTP call into a ParseRequest and the resulting ParseResponse back into HTTP.
 * HandleAsync answers preflights and the health path itself; for other paths it reads the body,
 * checks the credentials, then authenticates and dispatches through ParseApi. Failures along that
 * path arrive as exceptions and become error answers in its catch clauses, so the helpers throw
 * rather than write. The request's Body is a view into the JsonDocument from ReadBodyAsync, so
 * that document must stay undisposed while the call runs.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Parse;

/// <summary>
/// The HTTP side of "/parse/...": reads the body within limits, recognises the REST and the
/// JavaScript form, checks the application id and client key, and writes the answer.
/// </summary>
internal sealed class ParseEndpoint
{
    /// <summary>
    /// One header that matches the configured key is enough; the others may be missing or hold
    /// something else.
    /// </summary>
    private static readonly string[] ClientKeyHeaders =
        ["X-Parse-REST-API-Key", "X-Parse-Javascript-Key", "X-Parse-Client-Key", "X-Parse-Windows-Key", "X-Parse-dotNet-Key"];

    /// <summary>
    /// JSON member names are matched case-sensitively, unlike HTTP headers, hence the two spellings
    /// of the REST key.
    /// </summary>
    private static readonly string[] ClientKeyFields = ["_JavaScriptKey", "_ClientKey", "_RestAPIKey", "_RESTAPIKey"];

    private static readonly byte[] Unauthorized = """{"error":"unauthorized"}"""u8.ToArray();

    private readonly ParseApi _api;
    private readonly string _applicationId;
    private readonly string _clientKey;
    private readonly ILogger _log;
    private readonly Security.ClientAddresses _clientAddresses;

    public ParseEndpoint(ParseApi api, ServerOptions options, ILogger log)
    {
        _api = api;
        _clientAddresses = new Security.ClientAddresses(options.TrustedProxies);
        _applicationId = options.ApplicationId;
        _clientKey = options.ClientKey;
        _log = log;
    }

    public async Task HandleAsync(HttpContext context)
    {
        HttpResponse response = context.Response;
        // Browsers may call the backend from a page of another origin (the JavaScript client).
        response.Headers.AccessControlAllowOrigin = "*";
        // A preflight carries no credentials, so it has to be answered before the key check;
        // otherwise browsers would not send the real call.
        if (HttpMethods.IsOptions(context.Request.Method))
        {
            response.Headers.AccessControlAllowMethods = "GET, POST, PUT, DELETE, OPTIONS";
            response.Headers.AccessControlAllowHeaders = "*";
            response.Headers.AccessControlMaxAge = "86400";
            response.StatusCode = 204;
            return;
        }
        ParseResponse answer;
        // Declared outside the try because the finally after the write disposes it, once nothing
        // reads the request's Body any more.
        JsonDocument? document = null;
        ParseRequest? request = null;
        try
        {
            string[] segments = Segments(context.Request.Path);
            // "/parse/health" needs neither credentials nor a database call, so a probe can use it
            // with no key.
            if (segments.Length == 1 && segments[0] == "health")
            {
                answer = new ParseResponse(200, """{"status":"ok"}"""u8.ToArray());
            }
            else
            {
                document = await ReadBodyAsync(context.Request).ConfigureAwait(false);
                request = BuildRequest(context, segments, document);
                if (request is null)
                {
                    await WriteAsync(response, new ParseResponse(403, Unauthorized)).ConfigureAwait(false);
                    return;
                }
                // Authentication has to finish before the dispatch, which runs the call for the
                // user found here.
                await _api.AuthenticateAsync(request).ConfigureAwait(false);
                answer = await _api.DispatchAsync(request).ConfigureAwait(false);
            }
        }
        catch (ParseException error)
        {
            answer = new ParseResponse(error.Status, ParseJson.Error(error.Code, error.Message));
        }
        catch (BadHttpRequestException error)
        {
            // The web server raises this itself while the body is read; its 413 is given the same
            // code and text as TooLarge, so clients see one form of that error.
            answer = error.StatusCode == 413
                ? new ParseResponse(413, ParseJson.Error(ParseCodes.ObjectTooLarge, $"The request body is larger than {Limits.MaxBodyBytes} bytes."))
                : new ParseResponse(error.StatusCode, ParseJson.Error(ParseCodes.InvalidJson, "The request could not be read."));
        }
        catch (DatabaseUnavailableException)
        {
            // Logged once by the database's outage watch, not once per call.
            answer = DatabaseUnavailable();
            response.Headers.RetryAfter = "5";
        }
        catch (Exception error)
        {
            // The details stay in the log and the client gets a fixed text. ParseException is
            // caught further up and is not logged here.
            _log.LogError(error, "Backend call {Method} {Path} failed", context.Request.Method, context.Request.Path.Value);
            answer = new ParseResponse(500, ParseJson.Error(ParseCodes.InternalServerError, "Internal server error."));
        }
        finally
        {
            // Frees the JSON documents that the request parsed from text parameters. The answer's
            // body is a byte array of its own, so it can still be written afterwards.
            request?.Dispose();
        }
        try
        {
            await WriteAsync(response, answer).ConfigureAwait(false);
        }
        finally
        {
            document?.Dispose();
        }
    }

    /// <summary>
    /// Cuts by length and relies on the route for the prefix: "/parse/classes/Item/" gives
    /// "classes" and "Item", while "/parse" and "/parse/" give an empty array. Empty parts from
    /// doubled slashes are dropped.
    /// </summary>
    private static string[] Segments(PathString path)
    {
        // The route is "/parse/{**rest}"; the part after the mount is what matters.
        string value = path.Value ?? "";
        const string mount = "/parse";
        string rest = value.Length > mount.Length ? value[(mount.Length + 1)..] : "";
        return rest.Split('/', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Status and headers must be set before the first body write, which sends them. The length is
    /// in bytes, as the body is already UTF-8.
    /// </summary>
    private static async Task WriteAsync(HttpResponse response, ParseResponse answer)
    {
        response.StatusCode = answer.Status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = answer.Body.Length;
        if (answer.Location is not null)
        {
            response.Headers.Location = answer.Location;
        }
        await response.Body.WriteAsync(answer.Body).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns null for GET, HEAD and empty bodies, otherwise a document the caller has to dispose.
    /// The size is checked against the declared length first and again while reading, since a
    /// chunked body declares none.
    /// </summary>
    private static async Task<JsonDocument?> ReadBodyAsync(HttpRequest request)
    {
        if (HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method))
        {
            return null;
        }
        long? declared = request.ContentLength;
        // With no declared length this comparison is false, and the loop below enforces the limit
        // instead.
        if (declared > Limits.MaxBodyBytes)
        {
            throw TooLarge();
        }
        if (declared == 0)
        {
            return null;
        }
        IHttpMaxRequestBodySizeFeature? sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The feature turns read-only once reading has begun. The limit is set one byte above ours
        // so that the loop can see the excess byte and give its own error.
        if (sizeFeature is { IsReadOnly: false })
        {
            sizeFeature.MaxRequestBodySize = Limits.MaxBodyBytes + 1;
        }
        // A declared length is at most MaxBodyBytes by now, so the cast to int cannot overflow.
        byte[] buffer = new byte[declared is long d ? (int)d : 4096];
        int length = 0;
        while (true)
        {
            // The buffer must have room before each read: a read into zero bytes returns 0 and
            // would pass for the end of the body. With 1000 bytes declared, the full buffer grows
            // to 2000, the next read returns 0 and length stays 1000.
            if (length == buffer.Length)
            {
                if (buffer.Length > Limits.MaxBodyBytes)
                {
                    throw TooLarge();
                }
                // Doubles up to one byte over the limit; that extra byte is what reveals a body
                // that is too large.
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, Limits.MaxBodyBytes + 1));
            }
            int read = await request.Body.ReadAsync(buffer.AsMemory(length)).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }
            length += read;
            if (length > Limits.MaxBodyBytes)
            {
                throw TooLarge();
            }
        }
        if (length == 0)
        {
            return null;
        }
        JsonDocument document;
        try
        {
            // The document reads from this buffer without copying it, so the array must not be
            // changed or reused while the document lives. Nesting beyond MaxDepth also ends in the
            // JsonException below.
            document = JsonDocument.Parse(buffer.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = Limits.MaxDepth });
        }
        catch (JsonException)
        {
            throw new ParseException(ParseCodes.InvalidJson, "Invalid JSON.");
        }
        // Parsing does not decode the strings, so bad text shows up only here. The caller has no
        // reference to the document yet, so a failure must dispose it before going on.
        try
        {
            TextCheck.Check(document.RootElement);
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }

    /// <summary>The answer while the database is away: 503, so clients and load balancers know to try again.</summary>
    public static ParseResponse DatabaseUnavailable() =>
        new(503, ParseJson.Error(ParseCodes.InternalServerError, "The database is unavailable; try again shortly."));

    private static ParseException TooLarge() =>
        new(ParseCodes.ObjectTooLarge, $"The request body is larger than {Limits.MaxBodyBytes} bytes.", 413);

    /// <summary>The call with its credentials, or null when the application id or client key is wrong.</summary>
    private ParseRequest? BuildRequest(HttpContext context, string[] segments, JsonDocument? document)
    {
        HttpRequest http = context.Request;
        // Without a body this is an element of kind Undefined, on which TryGetProperty would
        // throw; the kind test below therefore comes first.
        JsonElement body = document?.RootElement ?? default;
        // Either member marks the form. Credentials are then read from the body alone, and the
        // headers are ignored.
        bool javaScriptForm = HttpMethods.IsPost(http.Method) && body.ValueKind == JsonValueKind.Object
            && (body.TryGetProperty("_method", out _) || body.TryGetProperty("_ApplicationId", out _));

        string? applicationId, sessionToken, installationId, method;
        bool keyOk, masterKey;
        if (javaScriptForm)
        {
            // The body names the real method: "get" becomes GET, and a missing or non-text value
            // leaves POST.
            method = Field(body, "_method")?.ToUpperInvariant() ?? "POST";
            applicationId = Field(body, "_ApplicationId");
            keyOk = ClientKeyFields.Any(f => Field(body, f) == _clientKey);
            // Presence alone counts, even with a null or empty value.
            masterKey = body.TryGetProperty("_MasterKey", out _);
            sessionToken = Field(body, "_SessionToken");
            installationId = Field(body, "_InstallationId");
        }
        else
        {
            method = http.Method.ToUpperInvariant();
            applicationId = Header(http, "X-Parse-Application-Id");
            keyOk = false;
            foreach (string name in ClientKeyHeaders)
            {
                if (Header(http, name) == _clientKey)
                {
                    keyOk = true;
                    break;
                }
            }
            masterKey = http.Headers.ContainsKey("X-Parse-Master-Key");
            sessionToken = Header(http, "X-Parse-Session-Token");
            installationId = Header(http, "X-Parse-Installation-Id");
        }
        // There is no master key: a call claiming one is refused rather than run as a normal client.
        if (applicationId != _applicationId || !keyOk || masterKey)
        {
            return null;
        }
        // Accepts the characters from '!' to '~'. An empty id passes this test and becomes null
        // below, as if it had not been sent.
        if (installationId is not null && (installationId.Length > Limits.MaxInstallationIdLength || installationId.Any(c => c <= ' ' || c > '~')))
        {
            throw new ParseException(ParseCodes.InvalidValue, $"An installation id has 1 to {Limits.MaxInstallationIdLength} visible ASCII characters.");
        }
        // An overlong token gets the invalid-session error before any lookup is made with it.
        if (sessionToken is not null && sessionToken.Length > 256)
        {
            throw UserRoutes.InvalidSession();
        }
        // A null Query makes ParseRequest.Text and Json read parameters from Body, which is passed
        // whole, with its underscore members. An empty session token counts as none.
        return new ParseRequest
        {
            Method = method,
            Segments = segments,
            Body = body,
            Query = javaScriptForm ? null : http.Query,
            SessionToken = string.IsNullOrEmpty(sessionToken) ? null : sessionToken,
            InstallationId = string.IsNullOrEmpty(installationId) ? null : installationId,
            ClientAddress = _clientAddresses.Of(context),
            MountUrl = $"{http.Scheme}://{http.Host}/parse",
        };
    }

    /// <summary>
    /// Takes the first value of a repeated header; a header sent empty gives "" rather than null.
    /// </summary>
    private static string? Header(HttpRequest request, string name) =>
        request.Headers.TryGetValue(name, out StringValues values) && values.Count > 0 ? values[0] : null;

    /// <summary>
    /// The body must be a JSON object, or TryGetProperty throws. A value that is not a string
    /// counts as missing.
    /// </summary>
    private static string? Field(JsonElement body, string name) =>
        body.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
