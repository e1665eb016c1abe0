using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace TrackerServer.Storage;

/// <summary>
/// The writer's connection during a batch, with a cache of prepared statements by SQL text. Statements are
/// prepared once and bound by parameter name on the connection's native handle (SQLitePCLRaw, the binding under
/// Microsoft.Data.Sqlite): the ADO.NET command layer costs more per execution than the statement itself, and the
/// writer is the server's bottleneck. All values are bound as parameters, never spliced into SQL text.
/// Only the write queue's single loop uses this class, so nothing here is shared between threads.
/// </summary>
internal sealed class WriteContext : IDisposable
{
    private readonly Dictionary<string, Statement> _statements = new(StringComparer.Ordinal);
    private readonly sqlite3 _db;
    private readonly Statement _begin, _commit, _rollback;

    public WriteContext(SqliteConnection connection, int dataFile = 0, int dataFileCount = 1)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("The writer connection is not open.");
        DataFile = dataFile;
        DataFileCount = dataFileCount;
        _begin = Command("BEGIN IMMEDIATE;");
        _commit = Command("COMMIT;");
        _rollback = Command("ROLLBACK;");
    }

    /// <summary>Which data file this writer writes, and how many there are (player ids encode the file).</summary>
    public int DataFile { get; }

    public int DataFileCount { get; }

    /// <summary>How many transactions were rolled back on this connection (lets caches of written rows notice).</summary>
    public long Rollbacks { get; private set; }

    /// <summary>The prepared statement for <paramref name="sql"/> (one statement), reset and without bindings.</summary>
    public Statement Command(string sql)
    {
        if (!_statements.TryGetValue(sql, out var statement))
        {
            statement = new Statement(_db, sql);
            _statements.Add(sql, statement);
        }
        return statement;
    }

    /// <summary>Rows changed by the last statement.</summary>
    public int Changes => raw.sqlite3_changes(_db);

    /// <summary>Row id of the last successful insert.</summary>
    public long LastInsertRowId => raw.sqlite3_last_insert_rowid(_db);

    internal void Begin() => _begin.ExecuteNonQuery();

    internal void Commit() => _commit.ExecuteNonQuery();

    internal void Rollback()
    {
        Rollbacks++;
        if (raw.sqlite3_get_autocommit(_db) == 0) _rollback.ExecuteNonQuery();
    }

    public void Dispose()
    {
        foreach (var statement in _statements.Values) statement.Dispose();
        _statements.Clear();
    }
}

/// <summary>A prepared statement: bind by name, execute, read the current row; always left reset.</summary>
internal sealed class Statement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _stmt;
    private readonly Dictionary<string, int> _indexes = new(StringComparer.Ordinal);

    public Statement(sqlite3 db, string sql)
    {
        _db = db;
        var rc = raw.sqlite3_prepare_v2(db, sql, out _stmt, out var tail);
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
        if (!string.IsNullOrWhiteSpace(tail))
            throw new ArgumentException("A prepared statement must hold exactly one SQL statement.", nameof(sql));
    }

    private int Index(string name)
    {
        if (!_indexes.TryGetValue(name, out var index))
        {
            index = raw.sqlite3_bind_parameter_index(_stmt, name);
            if (index == 0) throw new ArgumentException($"The statement has no parameter {name}.", nameof(name));
            _indexes.Add(name, index);
        }
        return index;
    }

    public Statement With(string name, long value) => Check(raw.sqlite3_bind_int64(_stmt, Index(name), value));

    public Statement With(string name, long? value) =>
        value is { } v ? With(name, v) : Check(raw.sqlite3_bind_null(_stmt, Index(name)));

    public Statement With(string name, double value) => Check(raw.sqlite3_bind_double(_stmt, Index(name), value));

    // Short texts are encoded to UTF-8 on the stack, so that SQLite stores them without converting from UTF-16 when
    // it builds the row; longer ones go over as UTF-16. SQLite copies either (the binding passes SQLITE_TRANSIENT),
    // so binding allocates nothing on the writer.
    public Statement With(string name, string? value)
    {
        if (value is null) return Check(raw.sqlite3_bind_null(_stmt, Index(name)));
        if (value.Length > MaxStackText) return Check(raw.sqlite3_bind_text16(_stmt, Index(name), value.AsSpan()));
        Span<byte> utf8 = stackalloc byte[MaxStackText * 3];
        var length = System.Text.Encoding.UTF8.GetBytes(value, utf8);
        return Check(raw.sqlite3_bind_text(_stmt, Index(name), utf8[..length]));
    }

    private const int MaxStackText = 256;

    /// <summary>Binds UTF-8 text as it is (copied by SQLite).</summary>
    public Statement WithUtf8(string name, ReadOnlySpan<byte> utf8Text) => Check(raw.sqlite3_bind_text(_stmt, Index(name), utf8Text));

    /// <summary>Runs the statement to completion (rows, if any, are ignored).</summary>
    public void ExecuteNonQuery()
    {
        try
        {
            int rc;
            while ((rc = raw.sqlite3_step(_stmt)) == raw.SQLITE_ROW) { }
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _db);
        }
        finally
        {
            Reset();
        }
    }

    /// <summary>The first column of the first row as an integer, or null when there is no row or it is NULL.</summary>
    public long? ExecuteScalarInt64()
    {
        try
        {
            return Read() && !IsNull(0) ? GetInt64(0) : null;
        }
        finally
        {
            Reset();
        }
    }

    /// <summary>Steps to the next row; false when done. Call <see cref="Reset"/> afterwards.</summary>
    public bool Read()
    {
        var rc = raw.sqlite3_step(_stmt);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _db);
        return false;
    }

    public bool IsNull(int column) => raw.sqlite3_column_type(_stmt, column) == raw.SQLITE_NULL;

    public long GetInt64(int column) => raw.sqlite3_column_int64(_stmt, column);

    public int? GetNullableInt32(int column) => IsNull(column) ? null : raw.sqlite3_column_int(_stmt, column);

    /// <summary>Makes the statement ready for the next use: reset, bindings cleared.</summary>
    public void Reset()
    {
        raw.sqlite3_reset(_stmt);
        raw.sqlite3_clear_bindings(_stmt);
    }

    private Statement Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
        return this;
    }

    public void Dispose() => _stmt.Dispose();
}
