/*
 * Sends each call to the class or user routes by its path segments and method, and runs batches by
 * sending every part through the same dispatch. AuthenticateAsync has to run first, since handlers
 * read the UserId it sets and batch parts copy it. A direct call lets exceptions travel to the
 * caller, whereas RunPartAsync turns them into error bodies, so that one failed part doesn't take
 * the rest of the batch with it.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Pelvane.Server.Security;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Parse;

/// <summary>Routes a checked call to its handler; also runs batches of calls.</summary>
internal sealed class ParseApi
{
    private readonly ClassRoutes _classes;
    private readonly UserRoutes _users;
    private readonly SessionService _sessions;
    private readonly ILogger _log;

    public ParseApi(ClassRoutes classes, UserRoutes users, SessionService sessions, ILogger log)
    {
        _classes = classes;
        _users = users;
        _sessions = sessions;
        _log = log;
    }

    /// <summary>Checks the session token, if one was sent: an unknown token fails every call.</summary>
    public async Task AuthenticateAsync(ParseRequest request)
    {
        // Without a token the call goes on with UserId as it was; it is not refused here.
        if (request.SessionToken is not null)
        {
            request.UserId = await _sessions.ResolveAsync(request.SessionToken).ConfigureAwait(false)
                ?? throw UserRoutes.InvalidSession();
        }
    }

    /// <summary>
    /// Not an async method, so a missing route throws at the call itself and not through the
    /// returned task. A caller must have the call, not just the await, inside its try.
    /// </summary>
    public Task<ParseResponse> DispatchAsync(ParseRequest request)
    {
        string[] s = request.Segments;
        string method = request.Method;
        // Parse clients reach user records under both "users" and "classes/_User" (the SDKs save and fetch a
        // signed-up user through the latter); both take the user routes and their access rules.
        if (s.Length >= 2 && s[0] == "classes" && s[1] == "_User")
        {
            // ["classes","_User","abc"] becomes ["users","abc"]. The local array changes, and
            // request.Segments stays as sent.
            s = ["users", .. s[2..]];
        }
        // The order matters for "users/me", which must be tried before the case that takes the
        // second segment as an object id. Sign-up, login, logout and batch itself exclude batch
        // parts; such a part matches no case and ends in the errors below.
        switch (s.Length)
        {
            case 1 when s[0] == "users" && method == "POST" && !request.IsBatchPart:
                return _users.SignUpAsync(request);
            case 1 when s[0] == "login" && method is "GET" or "POST" && !request.IsBatchPart:
                return _users.LogInAsync(request);
            case 1 when s[0] == "logout" && method == "POST" && !request.IsBatchPart:
                return _users.LogOutAsync(request);
            case 1 when s[0] == "batch" && method == "POST" && !request.IsBatchPart:
                return BatchAsync(request);
            case 2 when s[0] == "users" && s[1] == "me" && method == "GET":
                return _users.MeAsync(request);
            case 2 when s[0] == "users" && method == "GET":
                return _users.GetAsync(request, s[1]);
            case 2 when s[0] == "users" && method == "PUT":
                return _users.UpdateAsync(request, s[1]);
            case 2 when s[0] == "users" && method == "DELETE":
                return _users.DeleteAsync(request, s[1]);
            case 2 when s[0] == "classes" && method == "GET":
                return _classes.QueryAsync(request, s[1]);
            case 2 when s[0] == "classes" && method == "POST":
                return _classes.CreateAsync(request, s[1]);
            case 3 when s[0] == "classes" && method == "GET":
                return _classes.GetAsync(s[1], s[2]);
            case 3 when s[0] == "classes" && method == "PUT":
                return _classes.UpdateAsync(request, s[1], s[2]);
            case 3 when s[0] == "classes" && method == "DELETE":
                return _classes.DeleteAsync(request, s[1], s[2]);
        }
        // Reached by GET on "users" or "classes/_User" without an id, which gets a clearer answer
        // than an unknown endpoint would.
        if (s.Length >= 1 && s[0] == "users" && method == "GET")
        {
            throw new ParseException(ParseCodes.OperationForbidden, "Users cannot be listed.", 403);
        }
        // Also covers a known path with a method it doesn't support. The message shows the
        // rewritten path, so "classes/_User" reads as "users".
        throw new ParseException(ParseCodes.ObjectNotFound, $"No endpoint for {method} /{string.Join('/', s)}.", 404);
    }

    /// <summary>
    /// {"requests":[{"method","path","body"}]}: each part answered as {"success":..} or {"error":..}.
    /// Parts that only create objects run together, so the writer commits them as one.
    /// </summary>
    private async Task<ParseResponse> BatchAsync(ParseRequest request)
    {
        if (request.Body.ValueKind != JsonValueKind.Object
            || !request.Body.TryGetProperty("requests", out JsonElement requests)
            || requests.ValueKind != JsonValueKind.Array)
        {
            throw new ParseException(ParseCodes.InvalidJson, "A batch needs a \"requests\" list.");
        }
        if (requests.GetArrayLength() > Limits.MaxBatchRequests)
        {
            throw new ParseException(ParseCodes.InvalidQuery, $"A batch holds at most {Limits.MaxBatchRequests} requests.");
        }
        // All parts are read before the first one runs, so a part without a method or path refuses
        // the whole batch while nothing has been written.
        var parts = new List<ParseRequest>();
        foreach (JsonElement item in requests.EnumerateArray())
        {
            parts.Add(Part(request, item));
        }
        var results = new Task<ParseResponse>[parts.Count];
        // Tests the segments as sent, so a POST to "classes/_User" counts as a create here, though
        // dispatch then refuses it as a sign-up inside a batch.
        bool allCreates = parts.All(p => p.Method == "POST" && p.Segments.Length == 2 && p.Segments[0] == "classes");
        for (int i = 0; i < parts.Count; i++)
        {
            results[i] = RunPartAsync(parts[i]);
            // Creates don't depend on one another, so they are started without waiting. In a mixed
            // batch each part ends before the next starts, so a GET placed after a PUT sees the
            // change.
            if (!allCreates)
            {
                await results[i].ConfigureAwait(false);
            }
        }
        // A starting size, not a limit: 3 parts give 208 bytes, and the buffer grows when needed.
        // The 16 keeps it above zero for an empty batch, as ArrayBufferWriter refuses a capacity
        // of zero.
        var output = new ArrayBufferWriter<byte>(64 * parts.Count + 16);
        output.Write("["u8);
        for (int i = 0; i < results.Length; i++)
        {
            // Goes by position, so answers keep the order of the requests even when creates finish
            // in another order. No parts gives "[]".
            ParseResponse response = await results[i].ConfigureAwait(false);
            if (i > 0)
            {
                output.Write(","u8);
            }
            output.Write(response.Status < 300 ? "{\"success\":"u8 : "{\"error\":"u8);
            // The body is already JSON, whether a result or an error, and is written in without
            // being encoded again.
            output.Write(response.Body);
            output.Write("}"u8);
        }
        output.Write("]"u8);
        return new ParseResponse(200, output.WrittenSpan.ToArray());
    }

    /// <summary>
    /// Turns every exception of a part into a response, so awaiting its task in BatchAsync doesn't
    /// throw and no other part is left running unwatched.
    /// </summary>
    private async Task<ParseResponse> RunPartAsync(ParseRequest part)
    {
        try
        {
            return await DispatchAsync(part).ConfigureAwait(false);
        }
        catch (ParseException error)
        {
            return new ParseResponse(error.Status, ParseJson.Error(error.Code, error.Message));
        }
        catch (DatabaseUnavailableException)
        {
            return ParseEndpoint.DatabaseUnavailable();
        }
        catch (Exception error)
        {
            // The details go to the log, and the client gets a general message.
            _log.LogError(error, "A batch part failed");
            return new ParseResponse(500, ParseJson.Error(ParseCodes.InternalServerError, "Internal server error."));
        }
    }

    private static ParseRequest Part(ParseRequest batch, JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("method", out JsonElement method) || method.ValueKind != JsonValueKind.String
            || !item.TryGetProperty("path", out JsonElement path) || path.ValueKind != JsonValueKind.String)
        {
            throw new ParseException(ParseCodes.InvalidJson, "Each batch request needs a method and a path.");
        }
        string p = path.GetString()!;
        // Cuts the query string off, so that it doesn't become part of the last segment:
        // "/classes/Score?limit=5" leaves "/classes/Score".
        int q = p.IndexOf('?');
        if (q >= 0)
        {
            p = p[..q];
        }
        string[] segments = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // Paths are accepted with or without the mount prefix: "/parse/classes/Score" and
        // "/classes/Score" both give ["classes","Score"].
        if (segments.Length > 0 && segments[0] == "parse")
        {
            segments = segments[1..];
        }
        // Who is calling comes from the batch, not from the item, so a part can't name another
        // user or session. A part without a body gets an undefined element, which suits GET and
        // DELETE and which FieldReader refuses for a save.
        return new ParseRequest
        {
            Method = method.GetString()!.ToUpperInvariant(),
            Segments = segments,
            Body = item.TryGetProperty("body", out JsonElement body) ? body : default,
            SessionToken = batch.SessionToken,
            InstallationId = batch.InstallationId,
            UserId = batch.UserId,
            ClientAddress = batch.ClientAddress,
            MountUrl = batch.MountUrl,
            IsBatchPart = true,
        };
    }
}
