using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using TrackerServer.Storage.Repositories;

namespace TrackerServer.Storage;

/// <summary>
/// The database files: the main file (schema layout, data file 0) and, for a database created with more than one
/// data file, the further data files beside it (<c>tracker-data1.db</c>, …). Players are spread over the data
/// files, each with its own writer, and every other row lives in the file of its player, so the writers never
/// wait for each other. The number of data files is fixed when the database is created and recorded in the main
/// file; a database created by a single-file version keeps one data file.
/// </summary>
internal sealed class TrackerStorage
{
    /// <summary>Most data files a database can have (the read connection attaches them all).</summary>
    public const int MaxDataFiles = 8;

    private readonly List<TrackerDatabase> _dataFiles = [];

    public TrackerStorage(string mainPath)
    {
        Main = new TrackerDatabase(mainPath);
        _dataFiles.Add(Main);
    }

    public TrackerDatabase Main { get; }

    /// <summary>The data files, the main file first; known after <see cref="Initialize"/>.</summary>
    public IReadOnlyList<TrackerDatabase> DataFiles => _dataFiles;

    /// <summary>
    /// Creates or migrates every file and returns the schema version. A new database gets
    /// <paramref name="dataFilesOfNewDatabase"/> data files; an existing one keeps what it was created with.
    /// </summary>
    public int Initialize(int dataFilesOfNewDatabase, ILogger? log = null)
    {
        if (dataFilesOfNewDatabase is < 1 or > MaxDataFiles)
            throw new ArgumentOutOfRangeException(nameof(dataFilesOfNewDatabase), $"between 1 and {MaxDataFiles}");
        var version = Main.Initialize(log);
        using var connection = Main.Open();
        var recorded = RecordedDataFiles(connection);
        var count = recorded ?? (HasPlayers(connection) ? 1 : dataFilesOfNewDatabase);
        for (var i = 1; i < count; i++)
        {
            var file = new TrackerDatabase(DataFilePath(Main.Path, i));
            if (recorded is not null && !File.Exists(file.Path))
                throw new InvalidOperationException($"The data file {file.Path} of the tracker database is missing.");
            file.Initialize(log);
            _dataFiles.Add(file);
        }
        // Recorded only once the files exist, so an interrupted first start simply decides again.
        if (recorded is null) RecordDataFiles(connection, count);
        return version;
    }

    /// <summary>Data file <paramref name="index"/> (1 and up) of the database whose main file is <paramref name="mainPath"/>.</summary>
    public static string DataFilePath(string mainPath, int index)
    {
        var folder = Path.GetDirectoryName(mainPath) ?? "";
        return Path.Combine(folder, $"{Path.GetFileNameWithoutExtension(mainPath)}-data{index}{Path.GetExtension(mainPath)}");
    }

    /// <summary>Every file the database may consist of (existing or not), with their WAL and shared-memory files.</summary>
    public static IEnumerable<string> AllFilePaths(string mainPath)
    {
        for (var i = 0; i < MaxDataFiles; i++)
        {
            var file = i == 0 ? mainPath : DataFilePath(mainPath, i);
            yield return file;
            yield return file + "-wal";
            yield return file + "-shm";
        }
    }

    private static int? RecordedDataFiles(SqliteConnection connection)
    {
        TrackerDatabase.Execute(connection, """
            CREATE TABLE IF NOT EXISTS storage_layout (
                id         INTEGER PRIMARY KEY CHECK (id = 1),
                data_files INTEGER NOT NULL CHECK (data_files BETWEEN 1 AND 8)
            );
            """);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT data_files FROM storage_layout WHERE id = 1;";
        return command.ExecuteScalar() is long count ? (int)count : null;
    }

    // A database without a recorded layout was made by the single-file version, or is new: only one without
    // players may be spread, because every stored row follows its player's file.
    private static bool HasPlayers(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT EXISTS (SELECT 1 FROM players);";
        return (long)command.ExecuteScalar()! != 0;
    }

    private static void RecordDataFiles(SqliteConnection connection, int count)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO storage_layout (id, data_files) VALUES (1, $count);";
        command.Parameters.AddWithValue("$count", count);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A read connection that sees all data files as one database: every table name is a temporary view over
    /// the same table of each file.
    /// </summary>
    public SqliteConnection OpenReadAll()
    {
        var connection = Main.Open(pooled: false); // attachments and views must not outlive it in the pool
        try
        {
            if (_dataFiles.Count == 1) return connection;
            for (var i = 1; i < _dataFiles.Count; i++)
            {
                using var attach = connection.CreateCommand();
                attach.CommandText = $"ATTACH DATABASE $path AS data{i};"; // the alias is built from a number
                attach.Parameters.AddWithValue("$path", _dataFiles[i].Path);
                attach.ExecuteNonQuery();
            }
            foreach (var table in StatisticsReader.Tables)
            {
                var union = string.Join(" UNION ALL ", Enumerable.Range(0, _dataFiles.Count)
                    .Select(i => $"SELECT * FROM {(i == 0 ? "main" : $"data{i}")}.{table}"));
                TrackerDatabase.Execute(connection, $"CREATE TEMP VIEW {table} AS {union};"); // names from the fixed table list
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Releases pooled connections so that the files can be deleted.</summary>
    public void ReleasePooledConnections()
    {
        foreach (var file in _dataFiles) file.ReleasePooledConnections();
    }
}
