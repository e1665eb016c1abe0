using System.Data.Common;
using Microsoft.Extensions.Logging;
using TrackerServer.Admin;

namespace TrackerServer.Storage;

/// <summary>
/// The tracker's storage as the endpoints and the admin read-outs see it; SQLite files and a PostgreSQL database
/// both implement it. A write completes only after its transaction committed, so an answer built from it with code
/// 0 means the rows are stored; a failed write stored nothing of its unit.
/// </summary>
internal interface ITrackerStore : IAsyncDisposable
{
    /// <summary>Which provider and where, for the start-up line (never a password).</summary>
    string Description { get; }

    /// <summary>Number of writers the storage runs in parallel (known after <see cref="Initialize"/>).</summary>
    int WriterCount { get; }

    /// <summary>Creates or migrates the schema and starts the writers; returns the schema version in force.</summary>
    int Initialize(ILogger log);

    /// <summary>Runs <paramref name="work"/> in a transaction on the writer of <paramref name="route"/>; completes after the commit.</summary>
    Task<T> WriteAsync<T>(WriteRoute route, Func<IWriteUnit, T> work);

    /// <summary>Request log entries after <paramref name="afterId"/> in log order, optionally of one endpoint.</summary>
    IReadOnlyList<LoggedRequest> ReadRequestLog(string? endpoint, long afterId, int limit);

    /// <summary>Row counts of every data table.</summary>
    IReadOnlyDictionary<string, long> RowCounts();

    /// <summary>An open connection that reads every table of the storage as one database; the caller disposes it.</summary>
    DbConnection OpenReadConnection();
}
