using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Pelvane.Server.Storage;

namespace Pelvane.Server.Security;

/// <summary>
/// Session tokens: 256 random bits, handed to the client once and stored only as a hash.
/// Known tokens are cached so that signed-in requests cost no database read. Other instances tell this one
/// when they close a session (<see cref="ClusterSignals"/>); while that news could be missed the cache is bypassed.
/// </summary>
internal sealed class SessionService
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(365);

    private readonly UserStore _users;
    private readonly ClusterSignals _signals;
    private readonly ConcurrentDictionary<string, SessionRow> _cache = new(StringComparer.Ordinal);

    public SessionService(UserStore users, ClusterSignals signals)
    {
        _users = users;
        _signals = signals;
        signals.SessionEnded += hash => _cache.TryRemove(hash, out _);
        signals.UserSessionsEnded += ForgetUser;
        signals.Relinked += _cache.Clear;
    }

    public static string NewToken() => "r:" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static long NewExpiry() => DateTimeOffset.UtcNow.Add(Lifetime).ToUnixTimeMilliseconds();

    public async Task<string> OpenAsync(string userId, string? installationId)
    {
        string token = NewToken();
        await _users.CreateSessionAsync(HashOf(token), userId, installationId, NewExpiry()).ConfigureAwait(false);
        return token;
    }

    /// <summary>The user id of a live session, or null.</summary>
    public async Task<string?> ResolveAsync(string token)
    {
        string hash = HashOf(token);
        bool linked = _signals.IsLinked;
        if (!linked || !_cache.TryGetValue(hash, out SessionRow? row))
        {
            row = await _users.FindSessionAsync(hash).ConfigureAwait(false);
            if (row is null)
            {
                return null;
            }
            if (!linked)
            {
                return row.ExpiresAt < Ids.NowMs() ? null : row.UserId;
            }
            if (_cache.Count > 100_000)
            {
                _cache.Clear();
            }
            _cache[hash] = row;
        }
        if (row.ExpiresAt < Ids.NowMs())
        {
            _cache.TryRemove(hash, out _);
            return null;
        }
        return row.UserId;
    }

    public async Task<bool> CloseAsync(string token)
    {
        string hash = HashOf(token);
        _cache.TryRemove(hash, out _);
        return await _users.DeleteSessionAsync(hash).ConfigureAwait(false);
    }

    /// <summary>Forgets cached sessions of a deleted user (their rows are deleted with the user).</summary>
    public void ForgetUser(string userId)
    {
        foreach (KeyValuePair<string, SessionRow> entry in _cache)
        {
            if (entry.Value.UserId == userId)
            {
                _cache.TryRemove(entry.Key, out _);
            }
        }
    }
}
