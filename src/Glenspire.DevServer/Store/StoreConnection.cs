using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

/// <summary>
/// An open connection of an <see cref="AccountStore"/>, lent to one caller at a time and given back to the store's pool
/// by disposing: it is opened and set up (its PRAGMAs) once, and keeps the statements it has prepared, so a call pays
/// for neither again. It passes as the <see cref="SqliteConnection"/> it wraps.
/// </summary>
internal sealed class StoreConnection : IDisposable
{
    private readonly StoreConnectionPool _pool;
    private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RawStatement> _raw = new(StringComparer.Ordinal);
    private SqliteTransaction? _transaction;

    internal StoreConnection(StoreConnectionPool pool, SqliteConnection connection)
    {
        _pool = pool;
        Connection = connection;
    }

    /// <summary>The connection itself.</summary>
    public SqliteConnection Connection { get; }

    /// <summary>A new command on the connection, in its open transaction; dispose it.</summary>
    public SqliteCommand CreateCommand() => Connection.CreateCommand();

    /// <summary>Begins a transaction (see <see cref="SqliteConnection.BeginTransaction(bool)"/>).</summary>
    public SqliteTransaction BeginTransaction(bool deferred) => _transaction = Connection.BeginTransaction(deferred);

    /// <summary>
    /// The connection's own command for <paramref name="sql"/>, prepared on its first use and kept: its parameters are
    /// cleared and it runs in the open transaction. It stays the connection's, so the caller never disposes it.
    /// </summary>
    public SqliteCommand Prepared(string sql)
    {
        if (!_prepared.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            _prepared.Add(sql, command);
        }
        command.Parameters.Clear();
        command.Transaction = _transaction is { Connection: not null } ? _transaction : null;
        return command;
    }

    /// <summary>
    /// The connection's own statement for <paramref name="sql"/> (its parameters bound by number, 1 for the first named in
    /// the text), prepared on its first
    /// use and kept, for the few statements every write runs: it binds and reads SQLite's values itself, without the
    /// parameter objects, readers and timers of a command. Reset it (<see cref="RawStatement.Reset"/>) after its use.
    /// </summary>
    public RawStatement Raw(string sql)
    {
        if (!_raw.TryGetValue(sql, out var statement))
        {
            statement = new RawStatement(Connection, sql);
            _raw.Add(sql, statement);
        }
        return statement;
    }

    /// <summary>
    /// Rolls back a transaction its owner left open (it failed before disposing it), so it does not carry into the next
    /// caller's work; false when the connection is not fit to lend again.
    /// </summary>
    internal bool EndTransaction()
    {
        try
        {
            _transaction?.Dispose();
            _transaction = null;
            return Connection.State == System.Data.ConnectionState.Open;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>The rows the last statement run on this connection changed (its triggers' changes not counted).</summary>
    public int Changes => SQLitePCL.raw.sqlite3_changes(Connection.Handle);

    public static implicit operator SqliteConnection(StoreConnection connection) => connection.Connection;

    /// <summary>Gives the connection back to the pool.</summary>
    public void Dispose() => _pool.Return(this);

    /// <summary>Closes the connection and its statements for good.</summary>
    internal void Close()
    {
        foreach (var command in _prepared.Values)
            command.Dispose();
        _prepared.Clear();
        foreach (var statement in _raw.Values)
            statement.Dispose();
        _raw.Clear();
        Connection.Dispose();
    }
}

/// <summary>
/// The open connections of one store: a caller takes one that is idle or a new one, and gives it back; at most
/// <see cref="MaxIdle"/> wait idle, the rest close.
/// </summary>
internal sealed class StoreConnectionPool(Func<SqliteConnection> open)
{
    private const int MaxIdle = 64;

    private readonly ConcurrentBag<StoreConnection> _idle = [];
    private int _idleCount;
    private volatile bool _closed;

    /// <summary>The number of connections this pool has opened (each set up once).</summary>
    public int Opened => Volatile.Read(ref _opened);

    private int _opened;

    public StoreConnection Take()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        if (_idle.TryTake(out var connection))
        {
            Interlocked.Decrement(ref _idleCount);
            return connection;
        }
        Interlocked.Increment(ref _opened);
        return new StoreConnection(this, open());
    }

    /// <summary>A connection of the pool's kind that is never lent: its owner closes it with <see cref="StoreConnection.Close"/>.</summary>
    public StoreConnection OpenOwn()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        Interlocked.Increment(ref _opened);
        return new StoreConnection(this, open());
    }

    internal void Return(StoreConnection connection)
    {
        if (_closed || !connection.EndTransaction())
        {
            connection.Close();
            return;
        }
        if (Interlocked.Increment(ref _idleCount) > MaxIdle)
        {
            Interlocked.Decrement(ref _idleCount);
            connection.Close();
            return;
        }
        _idle.Add(connection);
        // A close that came meanwhile may have missed this one.
        if (_closed)
            CloseIdle();
    }

    /// <summary>Closes every idle connection; those lent out close as they come back.</summary>
    public void Close()
    {
        _closed = true;
        CloseIdle();
    }

    private void CloseIdle()
    {
        while (_idle.TryTake(out var connection))
        {
            Interlocked.Decrement(ref _idleCount);
            connection.Close();
        }
    }
}

/// <summary>
/// A statement prepared once on a connection and run again and again: bind its parameters by number, step it, read its
/// columns, then <see cref="Reset"/> it. A failure throws the <see cref="SqliteException"/> a command would.
/// </summary>
internal sealed class RawStatement : IDisposable
{
    private readonly SQLitePCL.sqlite3 _db;
    private readonly SQLitePCL.sqlite3_stmt _statement;

    public RawStatement(SqliteConnection connection, string sql)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        int rc = SQLitePCL.raw.sqlite3_prepare_v2(_db, sql, out _statement);
        SqliteException.ThrowExceptionForRC(rc, _db);
    }

    public RawStatement Bind(int index, long value) => Checked(SQLitePCL.raw.sqlite3_bind_int64(_statement, index, value));

    public RawStatement Bind(int index, double value) => Checked(SQLitePCL.raw.sqlite3_bind_double(_statement, index, value));

    /// <summary>Binds UTF-8 text.</summary>
    public RawStatement BindText(int index, ReadOnlySpan<byte> utf8) => Checked(SQLitePCL.raw.sqlite3_bind_text(_statement, index, utf8));

    public RawStatement BindText(int index, string text) => Checked(SQLitePCL.raw.sqlite3_bind_text(_statement, index, text));

    /// <summary>Runs the statement to its next row: true with a row to read, false once it is done.</summary>
    public bool Step()
    {
        int rc = SQLitePCL.raw.sqlite3_step(_statement);
        if (rc == SQLitePCL.raw.SQLITE_ROW)
            return true;
        if (rc == SQLitePCL.raw.SQLITE_DONE)
            return false;
        SqliteException.ThrowExceptionForRC(rc, _db);
        return false;
    }

    /// <summary>Runs the statement to its end and resets it.</summary>
    public void Run()
    {
        try
        {
            while (Step())
            {
            }
        }
        finally
        {
            Reset();
        }
    }

    public bool IsNull(int column) => SQLitePCL.raw.sqlite3_column_type(_statement, column) == SQLitePCL.raw.SQLITE_NULL;

    public long Int64(int column) => SQLitePCL.raw.sqlite3_column_int64(_statement, column);

    /// <summary>A number column as SQLite gives it as a real (a null reads 0).</summary>
    public double Double(int column) => SQLitePCL.raw.sqlite3_column_double(_statement, column);

    /// <summary>A text column (a null reads as the empty text).</summary>
    public string Text(int column) => SQLitePCL.raw.sqlite3_column_text(_statement, column).utf8_to_string() ?? "";

    /// <summary>Makes the statement ready to run again, its parameters unbound.</summary>
    public void Reset()
    {
        SQLitePCL.raw.sqlite3_reset(_statement);
        SQLitePCL.raw.sqlite3_clear_bindings(_statement);
    }

    public void Dispose() => _statement.Dispose();

    private RawStatement Checked(int rc)
    {
        SqliteException.ThrowExceptionForRC(rc, _db);
        return this;
    }
}
