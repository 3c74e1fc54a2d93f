using System.Diagnostics;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Pelvane.Server.Storage;

/// <summary>
/// Tells a database that is away from a call that went wrong, and logs an outage twice: once when the
/// first call fails, once when a call begun after that succeeds, rather than a stack trace per request.
/// </summary>
internal sealed class DatabaseOutage
{
    // SQLite result codes that mean "not now" rather than "wrong call".
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteFull = 13;
    private const int SqliteCannotOpen = 14;

    private readonly ILogger _log;
    private readonly object _gate = new();
    private bool _down;
    private long _since;
    private int _failedCalls;

    public DatabaseOutage(ILogger log)
    {
        _log = log;
    }

    public bool IsDown => Volatile.Read(ref _down);

    /// <summary>The time to pass to <see cref="Succeeded"/> for a call starting now.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>The error to hand on: a <see cref="DatabaseUnavailableException"/> when the database is away.</summary>
    public Exception Failed(Exception error)
    {
        if (error is DatabaseUnavailableException)
        {
            return error;
        }
        if (!IsUnavailable(error))
        {
            return error;
        }
        lock (_gate)
        {
            _failedCalls++;
            if (!_down)
            {
                _down = true;
                _since = Stopwatch.GetTimestamp();
                _failedCalls = 1;
                _log.LogError("The database is unavailable ({Reason}); calls are answered 503 until it is back", Describe(error));
            }
        }
        return new DatabaseUnavailableException(error);
    }

    /// <summary>A call begun at <paramref name="startedAt"/> succeeded: if it began during an outage, the outage is over.</summary>
    public void Succeeded(long startedAt)
    {
        if (!Volatile.Read(ref _down))
        {
            return;
        }
        lock (_gate)
        {
            // A call that began before the outage and finished late says nothing about the database now.
            if (!_down || startedAt < _since)
            {
                return;
            }
            _down = false;
            TimeSpan length = Stopwatch.GetElapsedTime(_since);
            _log.LogWarning("The database is available again after {Seconds:0.0} s; {Failed} calls failed meanwhile", length.TotalSeconds, _failedCalls);
        }
    }

    /// <summary>True for errors of a database that is away or cannot work now, not of the call itself.</summary>
    public static bool IsUnavailable(Exception error)
    {
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case PostgresException pg:
                    // 08: connection failures; 57P01-57P03: shut down, crashed, starting; 53300: no free connection.
                    return pg.SqlState.StartsWith("08", StringComparison.Ordinal)
                        || pg.SqlState is "57P01" or "57P02" or "57P03" or "53300";
                case NpgsqlException npgsql when npgsql.IsTransient:
                    return true;
                case SqliteException sqlite:
                    return (sqlite.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked or SqliteReadOnly or SqliteIoError or SqliteFull or SqliteCannotOpen;
                case SocketException or TimeoutException:
                    return true;
            }
        }
        return false;
    }

    private static string Describe(Exception error)
    {
        Exception inner = error;
        while (inner.InnerException is not null && inner is not PostgresException and not SqliteException)
        {
            inner = inner.InnerException;
        }
        return inner == error ? error.Message : $"{error.Message} {inner.Message}";
    }
}
