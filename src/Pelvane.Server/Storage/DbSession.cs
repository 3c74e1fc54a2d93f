using System.Data;
using System.Data.Common;

namespace Pelvane.Server.Storage;

/// <summary>
/// One open connection with its prepared commands. A session is used by one caller at a time
/// (a reader leased from the pool, or the writer), so the cached commands need no locking.
/// </summary>
internal sealed class DbSession : IAsyncDisposable
{
    // Queries are built from a small set of shapes; the cap only guards against unusual clients.
    private const int MaxCachedCommands = 256;

    private readonly DbConnection _connection;
    private readonly DatabaseKind _kind;
    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);
    private readonly HashSet<DbCommand> _prepared = new();
    private DbBatch? _pending;

    public DbSession(DbConnection connection, DatabaseKind kind)
    {
        _connection = connection;
        _kind = kind;
    }

    public DbTransaction? Transaction { get; private set; }

    public DatabaseKind Kind => _kind;

    /// <summary>True when the connection was lost (for example a database restart).</summary>
    public bool IsBroken => _connection.State is System.Data.ConnectionState.Broken or System.Data.ConnectionState.Closed;

    public async Task BeginAsync()
    {
        Transaction = await _connection.BeginTransactionAsync().ConfigureAwait(false);
    }

    public async Task CommitAsync()
    {
        await FlushAsync().ConfigureAwait(false);
        if (Transaction is not null)
        {
            await Transaction.CommitAsync().ConfigureAwait(false);
            await Transaction.DisposeAsync().ConfigureAwait(false);
            Transaction = null;
        }
    }

    public async Task RollbackAsync()
    {
        await DiscardPendingAsync().ConfigureAwait(false);
        if (Transaction is not null)
        {
            try
            {
                await Transaction.RollbackAsync().ConfigureAwait(false);
            }
            finally
            {
                await Transaction.DisposeAsync().ConfigureAwait(false);
                Transaction = null;
            }
        }
    }

    /// <summary>The cached command for this SQL text, bound to the current transaction.</summary>
    public DbCommand Command(string sql)
    {
        if (!_commands.TryGetValue(sql, out DbCommand? command))
        {
            if (_commands.Count >= MaxCachedCommands)
            {
                foreach (DbCommand old in _commands.Values)
                {
                    old.Dispose();
                }
                _commands.Clear();
                _prepared.Clear();
            }
            command = _connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }
        command.Transaction = Transaction;
        return command;
    }

    /// <summary>Sets a parameter by name, creating it with a fixed type on first use.</summary>
    public static void Bind(DbCommand command, string name, object? value, DbType type)
    {
        DbParameterCollection parameters = command.Parameters;
        int index = parameters.IndexOf(name);
        if (index >= 0)
        {
            parameters[index].Value = value ?? DBNull.Value;
            return;
        }
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        parameter.Value = value ?? DBNull.Value;
        parameters.Add(parameter);
    }

    public static void Bind(DbCommand command, string name, string? value) => Bind(command, name, value, DbType.String);

    public static void Bind(DbCommand command, string name, long value) => Bind(command, name, value, DbType.Int64);

    public static void Bind(DbCommand command, string name, double value) => Bind(command, name, value, DbType.Double);

    /// <summary>
    /// Runs a write whose row count is not needed. On PostgreSQL it waits in a batch that goes to
    /// the server in one round trip with the next statement or the commit, so a group of saves
    /// costs a few round trips instead of several per save; SQLite runs it at once.
    /// </summary>
    public async Task DeferAsync(DbCommand command)
    {
        if (_kind != DatabaseKind.Postgres)
        {
            await ExecuteAsync(command).ConfigureAwait(false);
            return;
        }
        _pending ??= _connection.CreateBatch();
        DbBatchCommand item = _pending.CreateBatchCommand();
        item.CommandText = command.CommandText;
        foreach (DbParameter parameter in command.Parameters)
        {
            DbParameter copy = item.CreateParameter();
            copy.ParameterName = parameter.ParameterName;
            copy.DbType = parameter.DbType;
            copy.Value = parameter.Value;
            item.Parameters.Add(copy);
        }
        _pending.BatchCommands.Add(item);
    }

    private async Task FlushAsync()
    {
        if (_pending is null)
        {
            return;
        }
        DbBatch batch = _pending;
        _pending = null;
        try
        {
            batch.Transaction = Transaction;
            await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        finally
        {
            await batch.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task DiscardPendingAsync()
    {
        if (_pending is not null)
        {
            await _pending.DisposeAsync().ConfigureAwait(false);
            _pending = null;
        }
    }

    public async Task<int> ExecuteAsync(DbCommand command)
    {
        await FlushAsync().ConfigureAwait(false);
        await PrepareOnceAsync(command).ConfigureAwait(false);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public async Task<DbDataReader> ReadAsync(DbCommand command)
    {
        await FlushAsync().ConfigureAwait(false);
        await PrepareOnceAsync(command).ConfigureAwait(false);
        return await command.ExecuteReaderAsync().ConfigureAwait(false);
    }

    public async Task<object?> ScalarAsync(DbCommand command)
    {
        await FlushAsync().ConfigureAwait(false);
        await PrepareOnceAsync(command).ConfigureAwait(false);
        object? value = await command.ExecuteScalarAsync().ConfigureAwait(false);
        return value is DBNull ? null : value;
    }

    /// <summary>Runs a statement that is not worth caching (schema work).</summary>
    public async Task RunAsync(string sql)
    {
        await FlushAsync().ConfigureAwait(false);
        await using DbCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = Transaction;
        await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    private async Task PrepareOnceAsync(DbCommand command)
    {
        // SQLite commands keep their compiled statements by themselves; PostgreSQL needs an
        // explicit server-side prepare, done once when the parameters are known.
        if (_kind == DatabaseKind.Postgres && _prepared.Add(command))
        {
            await command.PrepareAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await DiscardPendingAsync().ConfigureAwait(false);
        foreach (DbCommand command in _commands.Values)
        {
            await command.DisposeAsync().ConfigureAwait(false);
        }
        _commands.Clear();
        if (Transaction is not null)
        {
            await Transaction.DisposeAsync().ConfigureAwait(false);
        }
        await _connection.DisposeAsync().ConfigureAwait(false);
    }
}
