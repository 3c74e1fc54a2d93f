/*
 * Looks up, creates, changes and deletes user accounts and the login sessions that belong to them.
 * Lookups go through the database's read path, while changes run as callbacks on its writer, so a
 * check and the write that depends on it share one session. Creating and updating a user first
 * check the custom fields against the class schema, then enter the writer. Expected refusals, such
 * as a taken name, come back as outcomes rather than exceptions. Ending sessions also defers a
 * cluster signal beside the delete.
 */
using System.Data.Common;

namespace Pelvane.Server.Storage;

/// <summary>Users and their sessions. Session tokens are stored only as their SHA-256 hash.</summary>
internal sealed class UserStore
{
    /// <summary>
    /// ReadUserAsync reads these columns by position, so a change in their order or number must be
    /// matched there.
    /// </summary>
    private const string Columns = "object_id, username, password_hash, created_at, updated_at, data";

    /// <summary>The class name user fields are typed under, as Parse names it.</summary>
    private const string UserClass = "_User";

    private readonly Database _db;

    public UserStore(Database db)
    {
        _db = db;
    }

    /// <summary>
    /// The username column is UNIQUE, so at most one row can match.
    /// </summary>
    public Task<UserRow?> FindByNameAsync(string username) =>
        _db.ReadAsync(session => ReadUserAsync(session, $"SELECT {Columns} FROM users WHERE username = @v", username));

    public Task<UserRow?> GetAsync(string userId) =>
        _db.ReadAsync(session => ReadUserAsync(session, $"SELECT {Columns} FROM users WHERE object_id = @v", userId));

    private static async Task<UserRow?> ReadUserAsync(DbSession session, string sql, string value)
    {
        DbCommand command = session.Command(sql);
        DbSession.Bind(command, "@v", value);
        await using DbDataReader reader = await session.ReadAsync(command).ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
        {
            return null;
        }
        return new UserRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetString(5));
    }

    /// <summary>Creates the user and its first session together; <see cref="WriteOutcome.Taken"/> when the name exists.</summary>
    public async Task<(WriteOutcome Outcome, UserRow? User)> CreateAsync(string username, string passwordHash, FieldMap fields, string tokenHash, string? installationId, long expiresAt)
    {
        // Checked before the writer callback starts, so an exception here means that nothing has
        // been inserted.
        await _db.Schemas.CheckAsync(UserClass, fields).ConfigureAwait(false);
        return await InsertAsync(username, passwordHash, fields, tokenHash, installationId, expiresAt).ConfigureAwait(false);
    }

    private Task<(WriteOutcome Outcome, UserRow? User)> InsertAsync(string username, string passwordHash, FieldMap fields, string tokenHash, string? installationId, long expiresAt)
    {
        // One clock reading serves the user's created and updated times and the first session's
        // created time, so all three are equal.
        long now = Ids.NowMs();
        var user = new UserRow(Ids.NewObjectId(), username, passwordHash, now, now, fields.ToJson());
        return _db.Writer.Run<(WriteOutcome, UserRow?)>(null, async session =>
        {
            // Checking in the same callback as the insert turns a duplicate name into an outcome,
            // instead of a violation of the UNIQUE constraint on username.
            if (await NameTakenAsync(session, username).ConfigureAwait(false))
            {
                return (WriteOutcome.Taken, null);
            }
            DbCommand insert = session.Command(
                "INSERT INTO users (object_id, username, password_hash, created_at, updated_at, data) VALUES (@id, @u, @p, @t, @t, @d)");
            DbSession.Bind(insert, "@id", user.Id);
            DbSession.Bind(insert, "@u", user.Username);
            DbSession.Bind(insert, "@p", user.PasswordHash);
            DbSession.Bind(insert, "@t", now);
            DbSession.Bind(insert, "@d", user.Data);
            await session.DeferAsync(insert).ConfigureAwait(false);
            // The session row refers to the id generated above, so the new user is logged in
            // without a second call. The returned user is the object built here, not a row read
            // back.
            await InsertSessionAsync(session, tokenHash, user.Id, installationId, now, expiresAt).ConfigureAwait(false);
            return (WriteOutcome.Done, user);
        });
    }

    /// <summary>
    /// Usernames are unique, so the count is 0 or 1. The scalar arrives as an untyped object, and
    /// Convert accepts whichever integer type the database provider returns.
    /// </summary>
    private static async Task<bool> NameTakenAsync(DbSession session, string username)
    {
        DbCommand check = session.Command("SELECT COUNT(*) FROM users WHERE username = @u");
        DbSession.Bind(check, "@u", username);
        return Convert.ToInt64(await session.ScalarAsync(check).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Applies field changes and optionally a new name or password hash. A new password ends every session of
    /// the user but <paramref name="keptTokenHash"/> (the one that changed it), here and on every other instance.
    /// </summary>
    public async Task<(UpdateResult Result, UserRow? User)> UpdateAsync(string userId, string? newUsername, string? newPasswordHash, IReadOnlyList<FieldChange> changes, string? keptTokenHash = null)
    {
        await _db.Schemas.CheckAsync(UserClass, changes).ConfigureAwait(false);
        // Taken before the callback runs, so updated_at records when the update was requested, not
        // when the writer reached it.
        long now = Ids.NowMs();
        return await _db.Writer.Run<(UpdateResult, UserRow?)>(null, async session =>
        {
            // Changes are applied to the row as it stands inside the callback, not to a copy the
            // caller read earlier, which could be out of date.
            UserRow? user = await ReadUserAsync(session, $"SELECT {Columns} FROM users WHERE object_id = @v", userId).ConfigureAwait(false);
            if (user is null)
            {
                return (new UpdateResult(WriteOutcome.NotFound), null);
            }
            // The user's own row would count as a match, so sending the current name again, say
            // "ann" to "ann", must skip the lookup or it would be reported as taken.
            if (newUsername is not null && newUsername != user.Username && await NameTakenAsync(session, newUsername).ConfigureAwait(false))
            {
                return (new UpdateResult(WriteOutcome.Taken), null);
            }
            FieldMap fields = FieldMap.Parse(user.Data);
            var incremented = new List<KeyValuePair<string, double>>();
            // Returns the name of the offending field, or null on success. Only the parsed copy
            // has been touched, so returning early leaves the stored row as it was.
            string? notANumber = fields.Apply(changes, incremented);
            if (notANumber is not null)
            {
                return (new UpdateResult(WriteOutcome.NotANumber, Field: notANumber), null);
            }
            // Measured on the merged fields rather than on the number of changes; exactly
            // MaxFields still passes.
            if (fields.Count > Parse.Limits.MaxFields)
            {
                return (new UpdateResult(WriteOutcome.TooManyFields), null);
            }
            // A null name or hash keeps the stored value, while the id and creation time carry
            // over from the row read above.
            var updated = user with
            {
                Username = newUsername ?? user.Username,
                PasswordHash = newPasswordHash ?? user.PasswordHash,
                UpdatedAt = now,
                Data = fields.ToJson(),
            };
            DbCommand update = session.Command("UPDATE users SET username = @u, password_hash = @p, updated_at = @t, data = @d WHERE object_id = @id");
            DbSession.Bind(update, "@u", updated.Username);
            DbSession.Bind(update, "@p", updated.PasswordHash);
            DbSession.Bind(update, "@t", now);
            DbSession.Bind(update, "@d", updated.Data);
            DbSession.Bind(update, "@id", userId);
            await session.DeferAsync(update).ConfigureAwait(false);
            // Depends on a hash being supplied, not on it differing from the old one.
            if (newPasswordHash is not null)
            {
                DbCommand others = session.Command("DELETE FROM sessions WHERE user_id = @id AND token_hash <> @keep");
                DbSession.Bind(others, "@id", userId);
                // Comparing with NULL in SQL is never true, so binding null would delete no
                // sessions at all.
                DbSession.Bind(others, "@keep", keptTokenHash ?? "");
                await session.DeferAsync(others).ConfigureAwait(false);
                await _db.Signals.DeferAsync(session, ClusterSignal.UserSessionsEnded, userId).ConfigureAwait(false);
            }
            return (new UpdateResult(WriteOutcome.Done, now, incremented), updated);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// The sessions table has no foreign key to users, so its rows must be deleted explicitly or
    /// they would outlive the account. The result tells whether a user row was removed; session
    /// rows do not affect it.
    /// </summary>
    public Task<bool> DeleteAsync(string userId)
    {
        return _db.Writer.Run(null, async session =>
        {
            DbCommand sessions = session.Command("DELETE FROM sessions WHERE user_id = @id");
            DbSession.Bind(sessions, "@id", userId);
            await session.DeferAsync(sessions).ConfigureAwait(false);
            await _db.Signals.DeferAsync(session, ClusterSignal.UserSessionsEnded, userId).ConfigureAwait(false);
            DbCommand user = session.Command("DELETE FROM users WHERE object_id = @id");
            DbSession.Bind(user, "@id", userId);
            return await session.ExecuteAsync(user).ConfigureAwait(false) > 0;
        });
    }

    /// <summary>
    /// Neither this method nor the sessions table checks userId, so pass the id of a stored user.
    /// The result is true whenever the callback completes; failures surface as exceptions.
    /// </summary>
    public Task<bool> CreateSessionAsync(string tokenHash, string userId, string? installationId, long expiresAt)
    {
        long now = Ids.NowMs();
        return _db.Writer.Run(null, async session =>
        {
            await InsertSessionAsync(session, tokenHash, userId, installationId, now, expiresAt).ConfigureAwait(false);
            return true;
        });
    }

    /// <summary>
    /// Shared by sign-up and later logins. It uses the caller's session, so at sign-up it joins the
    /// callback that inserts the user. The token hash is the primary key, so a repeated hash is
    /// rejected by the database.
    /// </summary>
    private static async Task InsertSessionAsync(DbSession session, string tokenHash, string userId, string? installationId, long now, long expiresAt)
    {
        DbCommand insert = session.Command(
            "INSERT INTO sessions (token_hash, user_id, installation_id, created_at, expires_at) VALUES (@h, @u, @i, @t, @e)");
        DbSession.Bind(insert, "@h", tokenHash);
        DbSession.Bind(insert, "@u", userId);
        DbSession.Bind(insert, "@i", installationId);
        DbSession.Bind(insert, "@t", now);
        DbSession.Bind(insert, "@e", expiresAt);
        await session.DeferAsync(insert).ConfigureAwait(false);
    }

    public Task<SessionRow?> FindSessionAsync(string tokenHash) => _db.ReadAsync(session => FindSessionAsync(session, tokenHash));

    /// <summary>
    /// Expiry is not part of the SQL condition: a stored row is returned even when its time has
    /// passed, and the caller must compare ExpiresAt.
    /// </summary>
    private static async Task<SessionRow?> FindSessionAsync(DbSession session, string tokenHash)
    {
        DbCommand command = session.Command("SELECT user_id, installation_id, expires_at FROM sessions WHERE token_hash = @h");
        DbSession.Bind(command, "@h", tokenHash);
        await using DbDataReader reader = await session.ReadAsync(command).ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false))
        {
            return null;
        }
        // Only installation_id is nullable among these columns, hence the single null check before
        // reading it.
        return new SessionRow(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2));
    }

    public Task<bool> DeleteSessionAsync(string tokenHash)
    {
        return _db.Writer.Run(null, async session =>
        {
            DbCommand delete = session.Command("DELETE FROM sessions WHERE token_hash = @h");
            DbSession.Bind(delete, "@h", tokenHash);
            // Carries the token hash rather than a user id, since just one session ends. It is
            // deferred whether or not the delete then finds a row.
            await _db.Signals.DeferAsync(session, ClusterSignal.SessionEnded, tokenHash).ConfigureAwait(false);
            return await session.ExecuteAsync(delete).ConfigureAwait(false) > 0;
        });
    }
}
