using System.Data.Common;
using Microsoft.Extensions.Logging;
using TrackerServer.Admin;
using TrackerServer.Storage.Repositories;

namespace TrackerServer.Storage;

/// <summary>
/// The embedded storage: SQLite data files (<see cref="TrackerStorage"/>), each with its own write queue. Meant for
/// one server process; several processes on one set of files would each issue the same player ids.
/// </summary>
internal sealed class SqliteTrackerStore(string mainPath, int dataFilesOfNewDatabase, ILogger<WriteQueue> writerLog) : ITrackerStore
{
    private readonly SqliteRepositories _repositories = new();
    private DataWriters? _writers;
    private SqliteWriteUnit[] _units = [];

    public TrackerStorage Storage { get; } = new(mainPath);

    public string Description => $"SQLite {Storage.Main.Path} ({Storage.DataFiles.Count} data file(s))";

    public int WriterCount => Storage.DataFiles.Count;

    public int Initialize(ILogger log)
    {
        var version = Storage.Initialize(dataFilesOfNewDatabase, log);
        _repositories.RequestLog.StartAfterStoredIds(Storage);
        _writers = new DataWriters(Storage, writerLog);
        _units = [.. Storage.DataFiles.Select(_ => new SqliteWriteUnit(_repositories))];
        return version;
    }

    public Task<T> WriteAsync<T>(WriteRoute route, Func<IWriteUnit, T> work)
    {
        var writers = _writers ?? throw new InvalidOperationException("The SQLite storage is not initialized.");
        var queue = route.Kind switch
        {
            WriteRouteKind.Player => writers.ForPlayer(route.PlayerId),
            WriteRouteKind.Device => writers.ForDevice(route.GameId, route.DeviceId!),
            _ => writers.Main,
        };
        var units = _units;
        return queue.RunAsync(w => work(units[w.DataFile].On(w)));
    }

    public IReadOnlyList<LoggedRequest> ReadRequestLog(string? endpoint, long afterId, int limit)
    {
        using var connection = Storage.OpenReadAll();
        return RequestLogRepository.Read(connection, endpoint, afterId, limit);
    }

    public IReadOnlyDictionary<string, long> RowCounts()
    {
        using var connection = Storage.OpenReadAll();
        return StatisticsReader.RowCounts(connection);
    }

    public DbConnection OpenReadConnection() => Storage.OpenReadAll();

    /// <summary>Commits what is queued, closes the writers and releases pooled connections (the files may be deleted then).</summary>
    public async ValueTask DisposeAsync()
    {
        if (_writers is { } writers) await writers.DisposeAsync();
        _writers = null;
        Storage.ReleasePooledConnections();
    }
}
