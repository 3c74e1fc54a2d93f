/*
 * Answers the calls that query, create, read, change and delete objects of a class. Each method
 * checks the class name before it touches the store, then turns the store's result into a
 * ParseResponse. The store reports refused writes as a WriteOutcome, which Check turns into the
 * matching ParseException, so that a refusal leaves by the same way as bad input. Queries also go
 * through a cache of finished response bodies, keyed by class and query.
 */
using Pelvane.Server.Storage;

namespace Pelvane.Server.Parse;

/// <summary>/classes/:className and /classes/:className/:objectId.</summary>
internal sealed class ClassRoutes
{
    private readonly ObjectStore _objects;
    private readonly QueryCache _cache;

    public ClassRoutes(ObjectStore objects, QueryCache cache)
    {
        _objects = objects;
        _cache = cache;
    }

    /// <summary>
    /// The class name and the query are checked before the cache is asked, so a malformed call
    /// fails in the same way whether or not an answer is cached.
    /// </summary>
    public async Task<ParseResponse> QueryAsync(ParseRequest request, string className)
    {
        Names.CheckClass(className);
        ObjectQuery query = QueryReader.Read(request);
        // A null key marks a query that can't be cached: it skips both the lookup here and the Put
        // below.
        string? key = QueryKey.Of(className, query);
        byte[]? cached = key is null ? null : _cache.TryGet(className, key);
        if (cached is not null)
        {
            return new ParseResponse(200, cached);
        }
        // Must be read before the query runs. A write that lands while the rows are being read
        // would otherwise let older rows be stored under the newer version.
        CacheVersion version = _cache.VersionOf(className);
        QueryResult result = await _objects.QueryAsync(className, query, request.ClientAddress).ConfigureAwait(false);
        byte[] body = ParseJson.Results(result);
        if (key is not null)
        {
            // The array given to the cache is also the body of this response, so it must not be
            // written to from here on.
            _cache.Put(className, key, version, body);
        }
        return new ParseResponse(200, body);
    }

    public async Task<ParseResponse> CreateAsync(ParseRequest request, string className)
    {
        Names.CheckClass(className);
        List<FieldChange> changes = FieldReader.Read(request.Body, forUser: false);
        // The caller's user and installation go along with the new object; Check's Forbidden
        // message shows that they decide who may change it later.
        StoredObject row = await _objects.CreateAsync(className, FieldReader.NewObject(changes), request.UserId, request.InstallationId).ConfigureAwait(false);
        byte[] body = ParseJson.Small(("objectId", row.Id), ("createdAt", ParseJson.Iso(row.CreatedAt)));
        return new ParseResponse(201, body, $"{request.MountUrl}/classes/{className}/{row.Id}");
    }

    public async Task<ParseResponse> GetAsync(string className, string objectId)
    {
        Names.CheckClass(className);
        StoredObject? row = await _objects.GetAsync(className, objectId).ConfigureAwait(false);
        // A missing row leaves as an exception, so inside a batch it becomes an error entry for
        // that part alone.
        return row is null ? throw ParseException.NotFound() : new ParseResponse(200, ParseJson.Object(row));
    }

    public async Task<ParseResponse> UpdateAsync(ParseRequest request, string className, string objectId)
    {
        Names.CheckClass(className);
        List<FieldChange> changes = FieldReader.Read(request.Body, forUser: false);
        UpdateResult result = await _objects.UpdateAsync(className, objectId, changes, request.UserId, request.InstallationId).ConfigureAwait(false);
        return Updated(result);
    }

    public async Task<ParseResponse> DeleteAsync(ParseRequest request, string className, string objectId)
    {
        Names.CheckClass(className);
        WriteOutcome outcome = await _objects.DeleteAsync(className, objectId, request.UserId, request.InstallationId).ConfigureAwait(false);
        // A delete concerns no single field, so there is no name to give for the message.
        Check(outcome, null);
        return new ParseResponse(200, ParseResponse.EmptyObject);
    }

    /// <summary>The answer to an update: the new time and the new values of incremented fields.</summary>
    public static ParseResponse Updated(UpdateResult result)
    {
        // Throws on a refused update, so the time and values below are read just for an update
        // that went through.
        Check(result.Outcome, result.Field);
        var members = new List<(string, object)> { ("updatedAt", ParseJson.Iso(result.UpdatedAt)) };
        // Null counts as no increments. If "score" was 10 and the call added 5, the entry 15 makes
        // the answer {"updatedAt":..,"score":15}; fields that were plainly set are not echoed, as
        // the client knows them.
        foreach (KeyValuePair<string, double> value in result.Incremented ?? [])
        {
            members.Add((value.Key, value.Value));
        }
        return new ParseResponse(200, ParseJson.Small(members.ToArray()));
    }

    /// <summary>
    /// An outcome without a case here passes as success. A new kind of refusal therefore needs its
    /// own case, or the client gets a 200 for a write that was not made.
    /// </summary>
    public static void Check(WriteOutcome outcome, string? field)
    {
        switch (outcome)
        {
            case WriteOutcome.NotFound:
                throw ParseException.NotFound();
            case WriteOutcome.Forbidden:
                throw new ParseException(ParseCodes.OperationForbidden, "Only the user or installation that created this object may change it.");
            case WriteOutcome.NotANumber:
                throw new ParseException(ParseCodes.IncorrectType, $"Cannot increment '{field}': it does not hold a number.");
            case WriteOutcome.TooManyFields:
                throw new ParseException(ParseCodes.ObjectTooLarge, $"An object may have at most {Limits.MaxFields} fields.");
            case WriteOutcome.OutOfRange:
                throw new ParseException(ParseCodes.ValidationError, $"Field '{field}' would hold a number outside ±{Limits.MaxNumber:0e0}.");
            case WriteOutcome.Taken:
                throw new ParseException(ParseCodes.UsernameTaken, "Account already exists for this username.");
        }
    }
}
