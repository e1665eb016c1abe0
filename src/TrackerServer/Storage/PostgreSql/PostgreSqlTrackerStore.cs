using System.Data.Common;
using Microsoft.Extensions.Logging;
using Npgsql;
using TrackerServer.Admin;
using TrackerServer.Storage.Repositories;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// The storage in one PostgreSQL database, shared by any number of server processes. Each process runs a few
/// writers (<see cref="PostgreSqlWriteLane"/>); a player's units go to one writer of the process that received
/// them. Player ids and every other id come from the database's sequences, so they are unique across processes.
/// The request log's order is its id, taken from the log's sequence when the entry is inserted inside its request's
/// transaction: a request that reached the storage after another one's answer was sent always follows it.
/// </summary>
internal sealed class PostgreSqlTrackerStore : ITrackerStore
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly int _writers;
    private PostgreSqlWriteLane[] _lanes = [];

    public PostgreSqlTrackerStore(string connectionString, int writers)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        var settings = builder.ConnectionStringBuilder;
        // The writers run the same few statements all the time; prepared on each connection they skip the parsing.
        if (settings.MaxAutoPrepare == 0) settings.MaxAutoPrepare = 32;
        Description = $"PostgreSQL {settings.Host}:{settings.Port}/{settings.Database}" +
                      (string.IsNullOrEmpty(settings.SearchPath) ? "" : $" (schema {settings.SearchPath})");
        _dataSource = builder.Build();
        _writers = writers;
    }

    public string Description { get; }

    public int WriterCount => _lanes.Length;

    public int Initialize(ILogger log)
    {
        int version;
        try
        {
            using var connection = _dataSource.OpenConnection();
            version = PostgreSqlSchemaMigrator.Migrate(connection, log);
        }
        catch (NpgsqlException e)
        {
            throw new InvalidOperationException(
                $"The tracker database ({Description}) of Tracker:Storage:ConnectionString could not be opened or migrated: {e.Message}", e);
        }
        var lanes = new List<PostgreSqlWriteLane>(_writers);
        try
        {
            var knownPlayers = new PostgreSqlKnownPlayers();
            for (var i = 0; i < _writers; i++) lanes.Add(new PostgreSqlWriteLane(_dataSource, knownPlayers, log, i));
        }
        catch
        {
            foreach (var lane in lanes) lane.Dispose();
            throw;
        }
        _lanes = [.. lanes];
        return version;
    }

    public Task<T> WriteAsync<T>(WriteRoute route, Func<IWriteUnit, T> work)
    {
        var lanes = _lanes;
        if (lanes.Length == 0) throw new InvalidOperationException("The PostgreSQL storage is not initialized.");
        return lanes[route.Pick(lanes.Length)].RunAsync(work);
    }

    public IReadOnlyList<LoggedRequest> ReadRequestLog(string? endpoint, long afterId, int limit)
    {
        using var connection = _dataSource.OpenConnection();
        using var command = new NpgsqlCommand("""
            SELECT id, received_ms, endpoint, game_id, http_status, return_code, fault, fields
            FROM request_log
            WHERE id > $1 AND ($2::text IS NULL OR endpoint = $2)
            ORDER BY id
            LIMIT $3;
            """, connection);
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = afterId });
        command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text, Value = (object?)endpoint ?? DBNull.Value });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = limit });
        var result = new List<LoggedRequest>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) result.Add(RequestLogRepository.Entry(reader));
        return result;
    }

    public IReadOnlyDictionary<string, long> RowCounts()
    {
        using var connection = _dataSource.OpenConnection();
        return StatisticsReader.RowCounts(connection);
    }

    public DbConnection OpenReadConnection() => _dataSource.OpenConnection();

    /// <summary>Commits what the writers have queued, then closes every connection.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var lane in _lanes) lane.Dispose();
        _lanes = [];
        await _dataSource.DisposeAsync();
    }
}
