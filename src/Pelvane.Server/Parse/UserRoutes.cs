/*
 * Serves sign-up, log-in, log-out and the owner's reading, changing and deleting of a user record.
 * Each handler checks its ParseRequest, calls UserStore, SessionService or both, and returns a
 * ParseResponse; a refusal leaves as a ParseException. The owner checks merely compare
 * request.UserId with the wanted id, so that property must be settled before a handler runs.
 * Sign-up and log-in read their input through Credentials, while an update treats name and
 * password as optional and applies the same length and character rules. Passwords reach the store
 * as hashes.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Pelvane.Server.Security;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Parse;

/// <summary>/users, /login, /logout: accounts and sessions.</summary>
internal sealed class UserRoutes
{
    private readonly UserStore _users;
    private readonly SessionService _sessions;
    private readonly PasswordHasher _hasher;
    private readonly ClientRateLimiter _signUps;
    private readonly ClientRateLimiter _logIns;
    private readonly ILogger _log;

    /// <summary>
    /// The two limiters have the same type, so swapped arguments would still compile and put
    /// sign-ups on the log-in allowance.
    /// </summary>
    public UserRoutes(UserStore users, SessionService sessions, PasswordHasher hasher, ClientRateLimiter signUps, ClientRateLimiter logIns, ILogger log)
    {
        _users = users;
        _sessions = sessions;
        _hasher = hasher;
        _signUps = signUps;
        _logIns = logIns;
        _log = log;
    }

    /// <summary>
    /// Creates the account and its first session in one store call, so no separate log-in is
    /// needed. The limiter comes first, and input is checked before the lookup and the hash, so a
    /// bad request ends before the costly work.
    /// </summary>
    public async Task<ParseResponse> SignUpAsync(ParseRequest request)
    {
        Limit(_signUps, request);
        (string username, string password) = Credentials(request, fromBodyOnly: true);
        List<FieldChange> changes = FieldReader.Read(request.Body, forUser: true);
        FieldMap fields = FieldReader.NewObject(changes);
        // Cheap early answer before the expensive hash; the writer checks again.
        if (await _users.FindByNameAsync(username).ConfigureAwait(false) is not null)
        {
            throw Taken();
        }
        string hash = await _hasher.HashAsync(password).ConfigureAwait(false);
        // The plain token goes back to the client in the body below; CreateAsync is handed its
        // hash.
        string token = SessionService.NewToken();
        (WriteOutcome outcome, UserRow? user) = await _users.CreateAsync(username, hash, fields, SessionService.HashOf(token), request.InstallationId, SessionService.NewExpiry()).ConfigureAwait(false);
        // Another sign-up can take the name between the lookup above and this write, so the
        // outcome decides, with the same error as the early answer.
        if (outcome == WriteOutcome.Taken || user is null)
        {
            throw Taken();
        }
        _log.LogInformation("New user {UserId}", user.Id);
        byte[] body = ParseJson.Small(("objectId", user.Id), ("createdAt", ParseJson.Iso(user.CreatedAt)), ("sessionToken", token));
        return new ParseResponse(201, body, $"{request.MountUrl}/users/{user.Id}");
    }

    public async Task<ParseResponse> LogInAsync(ParseRequest request)
    {
        Limit(_logIns, request);
        (string username, string password) = Credentials(request, fromBodyOnly: false);
        UserRow? user = await _users.FindByNameAsync(username).ConfigureAwait(false);
        // VerifyAsync runs before the null test, so an unknown name also passes through the
        // hasher, with a null hash. An unknown name and a wrong password then end in the same 404,
        // which does not tell the caller which of the two was wrong.
        if (!await _hasher.VerifyAsync(password, user?.PasswordHash).ConfigureAwait(false) || user is null)
        {
            throw new ParseException(ParseCodes.ObjectNotFound, "Invalid username/password.", 404);
        }
        string token = await _sessions.OpenAsync(user.Id, request.InstallationId).ConfigureAwait(false);
        return new ParseResponse(200, ParseJson.User(user, token));
    }

    /// <summary>
    /// Needs both the token and the user it belongs to; without either there is no session to close
    /// and the request is refused.
    /// </summary>
    public async Task<ParseResponse> LogOutAsync(ParseRequest request)
    {
        if (request.SessionToken is null || request.UserId is null)
        {
            throw InvalidSession();
        }
        await _sessions.CloseAsync(request.SessionToken).ConfigureAwait(false);
        return new ParseResponse(200, ParseResponse.EmptyObject);
    }

    public async Task<ParseResponse> MeAsync(ParseRequest request)
    {
        if (request.UserId is null)
        {
            throw InvalidSession();
        }
        // The record may be gone although the request still carries a user id; that counts as an
        // invalid session, not as a missing object.
        UserRow user = await _users.GetAsync(request.UserId).ConfigureAwait(false) ?? throw InvalidSession();
        return new ParseResponse(200, ParseJson.User(user, request.SessionToken));
    }

    public async Task<ParseResponse> GetAsync(ParseRequest request, string userId)
    {
        // A user record is private to its owner: to anyone else it does not exist.
        if (request.UserId != userId)
        {
            throw ParseException.NotFound();
        }
        UserRow user = await _users.GetAsync(userId).ConfigureAwait(false) ?? throw ParseException.NotFound();
        // Unlike MeAsync, this answer passes no session token to the JSON writer.
        return new ParseResponse(200, ParseJson.User(user, null));
    }

    /// <summary>
    /// Changes the fields, name and password that the body holds. A null username or hash tells the
    /// store that the body had none. Both texts are checked before hashing, so a refused name costs
    /// no hash and nothing is written until all input has passed.
    /// </summary>
    public async Task<ParseResponse> UpdateAsync(ParseRequest request, string userId)
    {
        if (request.UserId != userId)
        {
            throw new ParseException(ParseCodes.SessionMissing, "Cannot modify user: a user can only be changed with its own session.");
        }
        List<FieldChange> changes = FieldReader.Read(request.Body, forUser: true);
        string? username = OptionalText(request.Body, "username");
        string? password = OptionalText(request.Body, "password");
        if (username is not null)
        {
            CheckUsername(username);
        }
        string? hash = null;
        if (password is not null)
        {
            CheckPassword(password);
            hash = await _hasher.HashAsync(password).ConfigureAwait(false);
        }
        // The session making the change is passed along by its hash, so the store can tell it from
        // the user's other sessions.
        string? keptToken = request.SessionToken is null ? null : SessionService.HashOf(request.SessionToken);
        (UpdateResult result, _) = await _users.UpdateAsync(userId, username, hash, changes, keptToken).ConfigureAwait(false);
        if (hash is not null && result.Outcome == WriteOutcome.Done)
        {
            // As Parse does: a new password ends the user's other sessions.
            _sessions.ForgetUser(userId);
        }
        return ClassRoutes.Updated(result);
    }

    public async Task<ParseResponse> DeleteAsync(ParseRequest request, string userId)
    {
        if (request.UserId != userId)
        {
            throw new ParseException(ParseCodes.SessionMissing, "Cannot delete user: a user can only be deleted with its own session.");
        }
        await _users.DeleteAsync(userId).ConfigureAwait(false);
        // Follows the store's delete, so an exception there leaves this step undone.
        _sessions.ForgetUser(userId);
        _log.LogInformation("Deleted user {UserId}", userId);
        return new ParseResponse(200, ParseResponse.EmptyObject);
    }

    private static void Limit(ClientRateLimiter limiter, ParseRequest request)
    {
        if (!limiter.TryAcquire(request.ClientAddress))
        {
            throw new ParseException(ParseCodes.RequestLimitExceeded, "Too many attempts from this address; try again in a minute.", 429);
        }
    }

    /// <summary>
    /// Body values win. With fromBodyOnly false, request.Text is asked when the body lacks the
    /// property. An empty text in the body is not null, so it does not fall back and ends as a
    /// missing name or password.
    /// </summary>
    private static (string Username, string Password) Credentials(ParseRequest request, bool fromBodyOnly)
    {
        string? username = OptionalText(request.Body, "username") ?? (fromBodyOnly ? null : request.Text("username"));
        string? password = OptionalText(request.Body, "password") ?? (fromBodyOnly ? null : request.Text("password"));
        if (string.IsNullOrEmpty(username))
        {
            throw new ParseException(ParseCodes.UsernameMissing, "bad or missing username");
        }
        if (string.IsNullOrEmpty(password))
        {
            throw new ParseException(ParseCodes.PasswordMissing, "password is required");
        }
        CheckUsername(username);
        CheckPassword(password);
        return (username, password);
    }

    /// <summary>
    /// Null means the property is absent or the body is no JSON object. A present value of another
    /// kind throws, an explicit JSON null included, so {"username":null} is a type error and not an
    /// omission.
    /// </summary>
    private static string? OptionalText(JsonElement body, string name)
    {
        if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty(name, out JsonElement value))
        {
            return null;
        }
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new ParseException(ParseCodes.IncorrectType, $"{name} must be a text.");
    }

    private static void CheckUsername(string username)
    {
        // Matters for UpdateAsync, where an empty name arrives as a text; Credentials has already
        // refused it. Length counts UTF-16 units, so a character outside the basic plane takes
        // two.
        if (username.Length == 0)
        {
            throw new ParseException(ParseCodes.UsernameMissing, "bad or missing username");
        }
        if (username.Length > Limits.MaxUsernameLength || username.Any(char.IsControl))
        {
            throw new ParseException(ParseCodes.ValidationError, $"A username has 1 to {Limits.MaxUsernameLength} characters and no control characters.");
        }
    }

    private static void CheckPassword(string password)
    {
        if (password.Length == 0)
        {
            throw new ParseException(ParseCodes.PasswordMissing, "password is required");
        }
        if (password.Length > Limits.MaxPasswordLength)
        {
            throw new ParseException(ParseCodes.ValidationError, $"A password has at most {Limits.MaxPasswordLength} characters.");
        }
    }

    private static ParseException Taken() => new(ParseCodes.UsernameTaken, "Account already exists for this username.");

    public static ParseException InvalidSession() => new(ParseCodes.InvalidSessionToken, "Invalid session token");
}
