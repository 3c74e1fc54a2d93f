using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Pelvane.Server.Storage;

/// <summary>
/// Tells the other server instances on one PostgreSQL database what changed, so that their response caches and
/// session caches stay right: a write sends a notification inside its own transaction (PostgreSQL delivers it
/// exactly when the transaction commits), and every instance listens on one connection of its own.
/// The channel is named after the schema the tables live in, so servers on other schemas of the same database
/// (tests, a staging copy) do not hear each other.
/// While the listening connection is down (a PostgreSQL restart) changes could go unheard: the response cache
/// is then switched off and the session cache bypassed, and both start empty once the link is back.
/// On SQLite nothing is sent; see <see cref="ForSqlite"/>.
/// </summary>
internal sealed class ClusterSignals : IAsyncDisposable
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(5);

    /// <summary>The length of an instance's mark, which follows the signal's letter in every payload.</summary>
    private const int OriginLength = 16;

    /// <summary>How long the first link may take at start before the server starts without its caches.</summary>
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(10);

    private readonly string? _connectionString;
    private readonly string? _channel;
    private readonly QueryCache _cache;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Marks this instance's notifications. PostgreSQL also delivers them to their sender, which has already
    /// acted on its own change: a class dropped a second time would lose answers computed after the write.
    /// </summary>
    private readonly string _origin = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(OriginLength / 2));
    private readonly TaskCompletionSource _firstLink = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _loop = Task.CompletedTask;
    private volatile bool _linked;

    private ClusterSignals(string? connectionString, string? channel, QueryCache cache, ILogger log)
    {
        _connectionString = connectionString;
        _channel = channel;
        _cache = cache;
        _log = log;
        _linked = channel is null;
    }

    /// <summary>A session token (by its hash) was closed on some instance.</summary>
    public event Action<string>? SessionEnded;

    /// <summary>Every session of a user (by id) was closed on some instance, or all but one after a password change.</summary>
    public event Action<string>? UserSessionsEnded;

    /// <summary>The link came back after a gap, or another instance changed the SQLite file: whatever a cache holds may be stale.</summary>
    public event Action? Relinked;

    /// <summary>True when every change made by another instance is heard (always on SQLite).</summary>
    public bool IsLinked => _linked;

    /// <summary>
    /// The signals of a SQLite file: none are sent. Instances sharing the file (two game windows on one data
    /// folder) notice each other's commits through the file's change counter as the writer's connection sees
    /// it, read every <see cref="SqlitePollInterval"/>: it moves only for commits of other connections, so
    /// this instance's own saves (which drop their classes already) do not empty the caches.
    /// </summary>
    public static ClusterSignals ForSqlite(QueryCache cache, ILogger log) => new(null, null, cache, log);

    public static readonly TimeSpan SqlitePollInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>Starts reading the SQLite file's change counter with <paramref name="readCounter"/>.</summary>
    public void WatchFile(Func<Task<long>> readCounter) => _loop = Task.Run(() => WatchFileAsync(readCounter), CancellationToken.None);

    private async Task WatchFileAsync(Func<Task<long>> readCounter)
    {
        long? seen = null;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                long counter = await readCounter().ConfigureAwait(false);
                if (!_linked)
                {
                    _cache.Trusted = true;
                    Relinked?.Invoke();
                    _linked = true;
                }
                if (seen is not null && counter != seen)
                {
                    _cache.Clear();
                    Relinked?.Invoke();
                }
                seen = counter;
                await Task.Delay(SqlitePollInterval, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                break;
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            catch (Exception error)
            {
                // Another instance's changes could go unseen until the counter is read again.
                _linked = false;
                _cache.Trusted = false;
                _log.LogWarning("Reading the database file's change counter failed: {Reason}", error.Message);
                try
                {
                    await Task.Delay(LastRetry, _stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
        }
    }

    /// <summary>Starts listening on PostgreSQL and waits (a bounded time) for the first link.</summary>
    public static async Task<ClusterSignals> StartAsync(string connectionString, string schema, QueryCache cache, ILogger log, CancellationToken ct)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            // A connection of its own, never handed back to a pool, with keepalives so that a link that died
            // without a word is noticed within seconds rather than never.
            Pooling = false,
            KeepAlive = 5,
            TcpKeepAlive = true,
            CommandTimeout = 5,
            Timeout = 5,
        };
        var signals = new ClusterSignals(builder.ConnectionString, ChannelFor(schema), cache, log);
        cache.Trusted = false;
        signals._loop = Task.Run(signals.ListenLoopAsync, CancellationToken.None);
        await Task.WhenAny(signals._firstLink.Task, Task.Delay(StartWait, ct)).ConfigureAwait(false);
        if (!signals._linked)
        {
            log.LogWarning("Not yet listening for other instances' changes; serving without the response cache until then");
        }
        return signals;
    }

    /// <summary>The channel of one schema: an identifier PostgreSQL accepts whatever the schema is called.</summary>
    public static string ChannelFor(string schema) =>
        "pelvane_" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(schema)))[..24];

    /// <summary>Queues the notification in the session's open write transaction; it goes out when that commits.</summary>
    public async Task DeferAsync(DbSession session, ClusterSignal signal, string value)
    {
        if (_channel is null)
        {
            return;
        }
        DbCommand notify = session.Command("SELECT pg_notify(@channel, @payload)");
        DbSession.Bind(notify, "@channel", _channel);
        DbSession.Bind(notify, "@payload", (char)signal + _origin + value);
        await session.DeferAsync(notify).ConfigureAwait(false);
    }

    private async Task ListenLoopAsync()
    {
        TimeSpan retry = FirstRetry;
        bool everLinked = false;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(_connectionString);
                connection.Notification += OnNotification;
                await connection.OpenAsync(_stop.Token).ConfigureAwait(false);
                await using (var listen = new NpgsqlCommand($"LISTEN \"{_channel}\"", connection))
                {
                    await listen.ExecuteNonQueryAsync(_stop.Token).ConfigureAwait(false);
                }
                // From here on every change is heard; what changed before cannot be known, so start empty.
                _cache.Trusted = true;
                if (everLinked)
                {
                    Relinked?.Invoke();
                    _log.LogInformation("Listening for other instances' changes again; the response cache is back");
                }
                _linked = true;
                everLinked = true;
                retry = FirstRetry;
                _firstLink.TrySetResult();
                while (true)
                {
                    await connection.WaitAsync(_stop.Token).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception error)
            {
                // Whatever ended the link (a restart, a network fault, a bug), changes are no longer heard.
                bool wasLinked = _linked;
                _linked = false;
                _cache.Trusted = false;
                if (wasLinked)
                {
                    _log.LogWarning("Lost the link that hears other instances' changes ({Reason}); serving without the response cache until it is back", error.Message);
                }
            }
            try
            {
                await Task.Delay(retry, _stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LastRetry.Ticks));
        }
    }

    private void OnNotification(object sender, NpgsqlNotificationEventArgs e)
    {
        string payload = e.Payload;
        if (payload.Length < 1 + OriginLength || string.CompareOrdinal(payload, 1, _origin, 0, OriginLength) == 0)
        {
            return;
        }
        string value = payload[(1 + OriginLength)..];
        switch ((ClusterSignal)payload[0])
        {
            case ClusterSignal.ClassChanged:
                _cache.Invalidate(value);
                break;
            case ClusterSignal.SessionEnded:
                SessionEnded?.Invoke(value);
                break;
            case ClusterSignal.UserSessionsEnded:
                UserSessionsEnded?.Invoke(value);
                break;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        try
        {
            await _loop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        _stop.Dispose();
    }
}
