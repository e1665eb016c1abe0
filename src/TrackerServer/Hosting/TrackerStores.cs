using Microsoft.Extensions.Logging;
using TrackerServer.Configuration;
using TrackerServer.Storage;
using TrackerServer.Storage.PostgreSql;

namespace TrackerServer.Hosting;

/// <summary>Picks the storage provider the configuration names.</summary>
internal static class TrackerStores
{
    /// <summary>
    /// The PostgreSQL database of <c>Tracker:Storage</c>, or the SQLite files: those of its connection string,
    /// else <paramref name="sqlitePath"/>.
    /// </summary>
    public static ITrackerStore Create(TrackerOptions options, string sqlitePath, ILoggerFactory logs)
    {
        var storage = options.Storage;
        if (storage.IsPostgreSql) return new PostgreSqlTrackerStore(storage.ConnectionString!, storage.Writers);
        return new SqliteTrackerStore(TrackerOptionsLoader.SqliteDataSource(storage) ?? sqlitePath, options.DataFiles,
            logs.CreateLogger<WriteQueue>());
    }
}
