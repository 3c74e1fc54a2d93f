/*
 * Turns saves, fetches, queries and account actions into HTTP calls and applies the answers to the
 * caller's objects. A call method checks its preconditions and builds path and body, then gives
 * Send a callback; Send runs the exchange and Deliver turns the reply into either an error or a
 * run of that callback, which has to complete the request. The signed-in user is shared state in
 * three places: _user in memory, its record in the progress store and its token in the session
 * file. SetCurrentUser changes them together, while StoreUser rewrites only the record, from
 * _user.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Pelvane.Engine;
using Pelvane.Store;

namespace Pelvane.Platform;

/// <summary>
/// The game's client of the mobile backend, speaking the Parse REST protocol to the server named by
/// <see cref="ServerConfig"/> (under "parse/"). Each call sends the application id, the client key, this
/// installation's id (which makes the records it creates its own to update) and the signed-in user's session.
/// Requests run on worker threads; answers are read and applied on the main thread, where the returned
/// <see cref="BackendRequest"/> completes. Game code mostly goes through <see cref="BackendObject"/>,
/// <see cref="BackendQuery"/> and <see cref="BackendUser"/>.
/// </summary>
public sealed partial class BackendClient
{
    /// <summary>Progress-store key of this installation's id, made once on first use.</summary>
    internal const string InstallationKey = "pelvane.installation";

    /// <summary>
    /// Progress-store key of the signed-in user (id, name, times and fields), absent when signed out. Its session is
    /// not here but in <see cref="SessionTokenFile"/>.
    /// </summary>
    internal const string UserKey = "pelvane.user";

    /// <summary>
    /// Shared by the calls that have a body, so it must not be changed after construction;
    /// ByteArrayContent sets no content type by itself.
    /// </summary>
    private static readonly MediaTypeHeaderValue Json = new("application/json") { CharSet = "utf-8" };

    /// <summary>
    /// Holds a valid answer only while _userLoaded is true. Null is a valid answer too (nobody
    /// signed in), which is why a separate flag is needed to avoid reading the store again on each
    /// access.
    /// </summary>
    private BackendUser? _user;
    private bool _userLoaded;

    static BackendClient()
    {
        // A reset engine (a new test, a new host) may come with another progress store: read the user again.
        EngineLoop.Resetting += () =>
        {
            // Clearing the flag is enough: the next read of CurrentUser replaces _user from the
            // store. ResetPush likewise lets the next push listener start a registration again.
            Current._userLoaded = false;
            ResetPush();
        };
    }

    /// <summary>The client every game call goes through.</summary>
    public static BackendClient Current { get; } = new();

    /// <summary>The largest answer taken from the backend: 30 ranking records are a few kilobytes.</summary>
    public const long MaxReplyBytes = 8L * 1024 * 1024;

    /// <summary>
    /// The time a call may take, from sending to the answer's last byte; past it the call fails as a connection
    /// failure, so a server that takes the connection and never answers cannot keep a screen waiting.
    /// </summary>
    public TimeSpan CallTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>This copy of the game's id on the backend: made once and kept in the progress store.</summary>
    public string InstallationId
    {
        get
        {
            // An empty text counts as "no id yet". Send reads this property for each call, so the
            // first call creates the id if nothing has asked for it before.
            string id = ProgressStore.GetString(InstallationKey);
            if (id.Length == 0)
            {
                // Format "D" gives 36 characters with hyphens. The id is stored before it is
                // returned, so later reads give the same one; a changed id would make this copy a
                // different installation to the server.
                id = Guid.NewGuid().ToString("D");
                ProgressStore.SetString(InstallationKey, id);
            }
            return id;
        }
    }

    /// <summary>The signed-in user (read from the progress store on first use), or null.</summary>
    public BackendUser? CurrentUser
    {
        get
        {
            if (!_userLoaded)
            {
                _user = ReadStoredUser();
                _userLoaded = true;
            }
            return _user;
        }
    }

    // ---- objects -----------------------------------------------------------------------------

    public BackendRequest Save(BackendObject o)
    {
        // Users have their own path and need a session, so they are passed on before the general
        // rules below apply.
        if (o is BackendUser user) return SaveUser(user);
        var request = new BackendRequest();
        bool create = string.IsNullOrEmpty(o.ObjectId);
        // Taken before the call goes out and handed to AcceptSave with the answer, so the object
        // learns which fields this call carried.
        IReadOnlySet<string> sent = o.ChangedKeys();
        // On false the request has already been completed with the error and nothing is sent.
        if (!TryBody(request, () => o.SaveBody(create), out byte[] body)) return request;
        // Without an id the record is created by POST to its class; with one it is updated by PUT.
        // For class "Score" and id "a b" the path is classes/Score/a%20b.
        string path = create ? ClassPath(o.ClassName) : ClassPath(o.ClassName) + "/" + Uri.EscapeDataString(o.ObjectId!);
        Send(request, create ? HttpMethod.Post : HttpMethod.Put, path, body, json =>
        {
            // What the answer leaves out reaches AcceptSave as null. The object is brought up to
            // date before the request completes, so whoever waits for it sees the new state.
            o.AcceptSave(Text(json, "objectId"), Date(json, "createdAt"), Date(json, "updatedAt"), sent);
            request.Complete();
        });
        return request;
    }

    public BackendRequest Fetch(BackendObject o)
    {
        var request = new BackendRequest();
        if (string.IsNullOrEmpty(o.ObjectId)) return Failed(request, BackendError.ObjectNotFound, "The object has not been saved yet.");
        // Users are read under "users/", other objects under their class.
        string path = o is BackendUser ? "users/" + Uri.EscapeDataString(o.ObjectId) : ClassPath(o.ClassName) + "/" + Uri.EscapeDataString(o.ObjectId);
        Send(request, HttpMethod.Get, path, null, json =>
        {
            o.Load(json);
            // If the object is the very instance that is signed in, the stored record must follow,
            // or the next start would bring back the older fields. Another instance with the same
            // id does not count.
            if (ReferenceEquals(o, _user)) StoreUser();
            request.Complete();
        });
        return request;
    }

    /// <summary>
    /// Leaves the local object as it is, id included. The content of the answer is ignored, but
    /// Deliver still requires it to be a JSON object.
    /// </summary>
    public BackendRequest Delete(BackendObject o)
    {
        var request = new BackendRequest();
        if (string.IsNullOrEmpty(o.ObjectId)) return Failed(request, BackendError.ObjectNotFound, "The object has not been saved yet.");
        Send(request, HttpMethod.Delete, ClassPath(o.ClassName) + "/" + Uri.EscapeDataString(o.ObjectId), null, _ => request.Complete());
        return request;
    }

    public BackendRequest<IReadOnlyList<BackendObject>> Find(BackendQuery query)
    {
        var request = new BackendRequest<IReadOnlyList<BackendObject>>();
        string qs = query.QueryString();
        // The question mark is added only when the query has conditions to send.
        string path = ClassPath(query.ClassName) + (qs.Length > 0 ? "?" + qs : "");
        Send(request, HttpMethod.Get, path, null, json =>
        {
            // An answer without a "results" array completes with an empty list, not with an error
            // or null.
            var found = new List<BackendObject>();
            if (json.TryGetProperty("results", out JsonElement results) && results.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement item in results.EnumerateArray())
                {
                    // The new object takes its class name from the query.
                    var o = new BackendObject(query.ClassName);
                    o.Load(item);
                    found.Add(o);
                }
            }
            request.Complete(found);
        });
        return request;
    }

    // ---- users -------------------------------------------------------------------------------

    public BackendRequest SignUp(BackendUser user)
    {
        var request = new BackendRequest();
        // The name is tested first: with both missing the code is 200, with only the password
        // missing it is 201. Nothing is sent in either case.
        if (string.IsNullOrEmpty(user.Username) || string.IsNullOrEmpty(user.Password))
            return Failed(request, string.IsNullOrEmpty(user.Username) ? 200 : 201, "A user name and a password are needed.");
        string username = user.Username, password = user.Password;
        IReadOnlySet<string> sent = user.ChangedKeys();
        // SaveBody writes the ordinary fields, and the callback adds name and password to the same
        // JSON object.
        if (!TryBody(request, () => user.SaveBody(true, w =>
            {
                w.WriteString("username", username);
                w.WriteString("password", password);
            }), out byte[] body)) return request;
        // The body now holds the password, so the user object need not keep it. If the body could
        // not be built, this line is not reached and the password stays.
        user.Password = null;
        // Goes out without the session of anyone already signed in, so Deliver has no session user
        // and an error here cannot sign that person out.
        Send(request, HttpMethod.Post, "users", body, json =>
        {
            user.AcceptSave(Text(json, "objectId"), Date(json, "createdAt"), null, sent);
            // Must come before SetCurrentUser, which writes the session file from this property.
            user.SessionToken = Text(json, "sessionToken");
            SetCurrentUser(user);
            request.Complete();
        }, withSession: false);
        return request;
    }

    public BackendRequest<BackendUser> LogIn(string username, string password)
    {
        var request = new BackendRequest<BackendUser>();
        using var buffer = new MemoryStream();
        // The inner using block ends before ToArray because disposing the writer flushes it; read
        // earlier, the buffer could lack the end of the JSON.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // A null name or password is sent as an empty text, which leaves the refusal to the
            // server.
            w.WriteString("username", username ?? "");
            w.WriteString("password", password ?? "");
            w.WriteEndObject();
        }
        Send(request, HttpMethod.Post, "login", buffer.ToArray(), json =>
        {
            var user = new BackendUser();
            user.Load(json);
            // The current user changes only after the server has accepted the log-in; a failed
            // attempt leaves the previous user signed in.
            SetCurrentUser(user);
            request.Complete(user);
        }, withSession: false);
        return request;
    }

    public BackendRequest LogOut()
    {
        var request = new BackendRequest();
        // With no live session there is nothing to end on the server, so the local traces are
        // cleared and the request completes without a call.
        if (CurrentUser is not { IsAuthenticated: true })
        {
            SetCurrentUser(null);
            request.Complete();
            return request;
        }
        // The user stays signed in here if the call fails, for example without a network. The
        // exception is an invalid session error: Deliver then signs the user out, though the
        // request still reports the error.
        Send(request, HttpMethod.Post, "logout", "{}"u8.ToArray(), _ =>
        {
            SetCurrentUser(null);
            request.Complete();
        });
        return request;
    }

    public BackendRequest<BackendUser> FetchCurrentUser()
    {
        var request = new BackendRequest<BackendUser>();
        BackendUser? user = CurrentUser;
        if (user is not { IsAuthenticated: true }) return Failed(request, BackendError.InvalidSessionToken, "Nobody is signed in.");
        Send(request, HttpMethod.Get, "users/me", null, json =>
        {
            // Kept because Load may leave the user without a token; the old one is then put back,
            // while a token that is present after loading wins.
            string? session = user.SessionToken;
            user.Load(json);
            user.SessionToken ??= session;
            if (ReferenceEquals(user, _user)) StoreUser();
            request.Complete(user);
        });
        return request;
    }

    private BackendRequest SaveUser(BackendUser user)
    {
        var request = new BackendRequest();
        // Requires the very instance that CurrentUser returns, since the call is sent with that
        // user's session. A copy with the same id is refused.
        if (!user.IsAuthenticated || !ReferenceEquals(user, CurrentUser))
            return Failed(request, BackendError.InvalidSessionToken, "Only the signed-in user can be saved; sign up or log in first.");
        IReadOnlySet<string> sent = user.ChangedKeys();
        if (!TryBody(request, () => user.SaveBody(false), out byte[] body)) return request;
        Send(request, HttpMethod.Put, "users/" + Uri.EscapeDataString(user.ObjectId!), body, json =>
        {
            // An update changes neither id nor creation time, so both are passed as null.
            user.AcceptSave(null, null, Date(json, "updatedAt"), sent);
            // Someone else may have signed in while the call was under way. StoreUser writes
            // _user, so it is worth calling only if that is still this user.
            if (ReferenceEquals(user, _user)) StoreUser();
            request.Complete();
        });
        return request;
    }

    private void SetCurrentUser(BackendUser? user)
    {
        _user = user;
        // Without this, the next read of CurrentUser would load from the store and overwrite the
        // user just set.
        _userLoaded = true;
        if (user is null)
        {
            ProgressStore.DeleteKey(UserKey);
            SessionTokenFile.Clear();
        }
        else
        {
            // The token is filed together with the user's id, and ReadStoredUser asks for it by
            // that id. If either is empty, the session file is left untouched.
            if (!string.IsNullOrEmpty(user.ObjectId) && !string.IsNullOrEmpty(user.SessionToken))
                SessionTokenFile.Write(user.ObjectId, user.SessionToken);
            StoreUser();
        }
    }

    /// <summary>Keeps the signed-in user as the server shapes a user: its id, name, times and fields (the session apart).</summary>
    private void StoreUser()
    {
        if (_user is null) return;
        using var buffer = new MemoryStream();
        // Closed before the buffer is read, so that the JSON is complete.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("objectId", _user.ObjectId);
            w.WriteString("username", _user.Username);
            if (_user.CreatedAt is DateTime c) w.WriteString("createdAt", BackendJson.Iso(c));
            if (_user.UpdatedAt is DateTime u) w.WriteString("updatedAt", BackendJson.Iso(u));
            // Encode writes the fields in the backend's own JSON forms, so ReadStoredUser can pass
            // the text to the same Load that takes server answers.
            foreach ((string key, object? value) in _user.FieldsForCache())
            {
                w.WritePropertyName(key);
                BackendJson.Encode(w, value);
            }
            w.WriteEndObject();
        }
        ProgressStore.SetString(UserKey, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>
    /// Rebuilds the user from the stored record and the session file. Gives null when there is no
    /// record, when it cannot be read, or when the user does not count as authenticated; the stored
    /// text is not deleted in the last two cases.
    /// </summary>
    private BackendUser? ReadStoredUser()
    {
        string text = ProgressStore.GetString(UserKey);
        if (text.Length == 0) return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            var user = new BackendUser();
            user.Load(doc.RootElement);
            if (!string.IsNullOrEmpty(user.SessionToken) && !string.IsNullOrEmpty(user.ObjectId))
            {
                // Kept here by an earlier version of the game: moved to the session file, out of the store.
                SessionTokenFile.Write(user.ObjectId, user.SessionToken);
                // StoreUser writes whatever _user holds, so the field has to be set before the
                // call, although CurrentUser assigns it again afterwards.
                _user = user;
                StoreUser();
            }
            else user.SessionToken = SessionTokenFile.Read(user.ObjectId);
            return user.IsAuthenticated ? user : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"backend: the remembered user could not be read ({e.Message}); signed out.");
            return null;
        }
    }

    // ---- transport ---------------------------------------------------------------------------

    private readonly record struct Reply(int Status, byte[] Body, string? NetworkError);

    /// <summary>
    /// Sends the call on a worker thread and, back on the main thread, completes <paramref name="request"/> with the
    /// server's error or hands the answer to <paramref name="onSuccess"/> (which completes it).
    /// </summary>
    private void Send(BackendRequest request, HttpMethod method, string path, byte[]? body, Action<JsonElement> onSuccess, bool withSession = true)
    {
        // Read here, before the worker starts, so the call keeps the values of the moment it was
        // made even if the user or the settings change while it runs.
        string appId = ServerConfig.ApplicationId, clientKey = ServerConfig.ClientKey, installation = InstallationId;
        // The user is remembered along with the token so that Deliver can tell whose session the
        // server has refused.
        BackendUser? sessionUser = withSession && CurrentUser is { IsAuthenticated: true } u ? u : null;
        string? session = sessionUser?.SessionToken;
        Task<Uri> mount = ServerConfig.ResolveAsync("parse/");
        TimeSpan timeout = CallTimeout;
        MainThread.Run(async () =>
        {
            // The clock starts when the work begins, and the same token covers both the sending
            // and the reading of the body.
            using var limit = new CancellationTokenSource(timeout);
            try
            {
                Uri root = await mount.ConfigureAwait(false);
                // The path is resolved relative to root, so it must not begin with a slash; that
                // would discard root's own path.
                using var message = new HttpRequestMessage(method, new Uri(root, path));
                message.Headers.Add("X-Parse-Application-Id", appId);
                message.Headers.Add("X-Parse-REST-API-Key", clientKey);
                message.Headers.Add("X-Parse-Installation-Id", installation);
                if (session is not null) message.Headers.Add("X-Parse-Session-Token", session);
                if (body is not null)
                {
                    message.Content = new ByteArrayContent(body);
                    message.Content.Headers.ContentType = Json;
                }
                using HttpResponseMessage response = await Http.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                // Only the headers have arrived at this point, so the size limit can act while the
                // body is being read. Null stands for an answer over the limit.
                byte[]? answer = await WebCall.ReadBounded(response.Content, MaxReplyBytes, limit.Token).ConfigureAwait(false);
                return answer is null
                    ? new Reply(0, [], $"the server's answer is larger than {MaxReplyBytes} bytes")
                    : new Reply((int)response.StatusCode, answer, null);
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested)
            {
                // The filter picks out this call's own deadline; a cancellation from elsewhere
                // falls to the general handler below. Status 0 is never examined, as Deliver looks
                // at NetworkError first.
                return new Reply(0, [], $"no answer from the server within {timeout.TotalSeconds:0.#} s");
            }
            catch (Exception e)
            {
                return new Reply(0, [], WebCall.NetworkErrorText(e));
            }
        }, reply => Deliver(request, reply, onSuccess, sessionUser));
    }

    /// <summary>
    /// Tests the reply in a fixed order: no usable answer, not JSON, an error status or a root that
    /// is not an object, and only then success. Each failing step completes the request and
    /// returns.
    /// </summary>
    private void Deliver(BackendRequest request, Reply reply, Action<JsonElement> onSuccess, BackendUser? sessionUser)
    {
        if (reply.NetworkError is not null)
        {
            request.CompleteWithError(new BackendError(BackendError.ConnectionFailed, reply.NetworkError));
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(reply.Body);
        }
        catch (JsonException)
        {
            // A web page sent with status 200 is reported as a connection failure (100), the same
            // page with status 502 as OtherCause (-1). An empty body is not JSON either and ends
            // here too.
            request.CompleteWithError(new BackendError(reply.Status is >= 200 and < 300 ? BackendError.ConnectionFailed : BackendError.OtherCause,
                $"The server answered {reply.Status} with something that is not JSON."));
            return;
        }
        // Elements of the document are valid only until it is disposed, so the callback must take
        // what it needs before it returns.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (reply.Status is < 200 or >= 300 || root.ValueKind != JsonValueKind.Object)
            {
                // Status 400 with code 101 in the body gives 101. Without a code, or with one too
                // large for an int, it is -1; status 200 with an array as root also gets -1.
                int code = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("code", out JsonElement c) && c.TryGetInt32(out int n) ? n : BackendError.OtherCause;
                string message = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("error", out JsonElement m) && m.ValueKind == JsonValueKind.String
                    ? m.GetString()!
                    : $"The server answered {reply.Status}.";
                // The comparison with _user matters for late answers: if another user has signed
                // in since the call was sent, the refusal of the old session must not sign the new
                // one out.
                if (code == BackendError.InvalidSessionToken && sessionUser is not null && ReferenceEquals(sessionUser, _user))
                {
                    // The session ended on the server: the user is signed out here too.
                    Log.Warning("backend: the session ended; signed out.");
                    // Done before the request completes, so its listeners already find nobody
                    // signed in.
                    SetCurrentUser(null);
                }
                request.CompleteWithError(new BackendError(code, message));
                return;
            }
            try
            {
                onSuccess(root);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException)
            {
                // An answer with an unexpected shape becomes an ordinary failed request; other
                // kinds of exception pass through.
                request.CompleteWithError(new BackendError(BackendError.OtherCause, "The server's answer could not be read: " + e.Message));
            }
        }
    }

    /// <summary>
    /// Encode throws ArgumentException for a value the backend cannot hold. Here that becomes a
    /// failed request, so callers of Save and SignUp get it the same way as a server error.
    /// </summary>
    private static bool TryBody(BackendRequest request, Func<byte[]> build, out byte[] body)
    {
        try
        {
            body = build();
            return true;
        }
        catch (ArgumentException e)
        {
            body = [];
            request.CompleteWithError(new BackendError(BackendError.OtherCause, e.Message));
            return false;
        }
    }

    /// <summary>
    /// Generic so that a typed request keeps its type in the caller's return statement. The request
    /// is already complete when the caller receives it.
    /// </summary>
    private static T Failed<T>(T request, int code, string message) where T : BackendRequest
    {
        request.CompleteWithError(new BackendError(code, message));
        return request;
    }

    private static string ClassPath(string className) => "classes/" + Uri.EscapeDataString(className);

    /// <summary>
    /// Gives null for a property that is missing or not a text. The element must be an object,
    /// which Deliver has checked before the callbacks run.
    /// </summary>
    private static string? Text(JsonElement json, string name) => json.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Reads a time given as plain text, not the typed date object that BackendJson.Decode handles;
    /// null if missing or unreadable.
    /// </summary>
    private static DateTime? Date(JsonElement json, string name) => BackendJson.ParseDate(Text(json, name));
}
