using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Win32.SafeHandles;

namespace TrackerServer.Storage;

/// <summary>
/// One SQLite file of the tracker database: where it is, how connections to it are opened, and its schema (created
/// and migrated when the server starts). WAL mode lets the admin read-outs run beside the file's single writer.
/// </summary>
internal sealed class TrackerDatabase
{
    private readonly Lock _flushLock = new();
    private SafeFileHandle? _flushHandle;

    public TrackerDatabase(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Path { get; }
    public string ConnectionString { get; }

    /// <summary>Creates the folder and the file, switches on WAL and brings the schema to the latest version.</summary>
    public int Initialize(ILogger? log = null)
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var connection = Open();
        // A commit writes each page it touched whole to the WAL, and under load most commits touch a handful of
        // pages for a few hundred bytes each: 2 KB pages write about 40 % less than 4 KB ones for the same work.
        // Only a new file takes it; an existing one keeps its page size.
        Execute(connection, "PRAGMA page_size = 2048; PRAGMA journal_mode = WAL;");
        return SchemaMigrator.Migrate(connection, log: log);
    }

    /// <summary>An open connection with the per-connection settings applied.</summary>
    public SqliteConnection Open(bool pooled = true)
    {
        var connection = new SqliteConnection(pooled ? ConnectionString : ConnectionString + ";Pooling=False");
        connection.Open();
        Execute(connection, "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000;");
        return connection;
    }

    /// <summary>
    /// Forces the pages written to the database file so far onto the disk, from a handle of its own. SQLite syncs
    /// the file only when a checkpoint has copied the whole WAL; a flush beforehand leaves that sync little to write.
    /// False, with the reason, when the file cannot be opened or flushed this way; SQLite's own sync still covers it.
    /// </summary>
    public bool TryFlushToDisk([NotNullWhen(false)] out Exception? error)
    {
        lock (_flushLock)
        {
            try
            {
                // Write access because some systems flush only handles that may write; nothing is written through it.
                _flushHandle ??= File.OpenHandle(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                RandomAccess.FlushToDisk(_flushHandle);
                error = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e;
                return false;
            }
        }
    }

    /// <summary>Releases pooled connections so that the file can be deleted.</summary>
    public void ReleasePooledConnections()
    {
        using var connection = new SqliteConnection(ConnectionString);
        SqliteConnection.ClearPool(connection);
        // Closed only here, after the connections: on POSIX systems closing any handle of a file drops the locks
        // the process holds on it, SQLite's included.
        lock (_flushLock)
        {
            _flushHandle?.Dispose();
            _flushHandle = null;
        }
    }

    internal static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
