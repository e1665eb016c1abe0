using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// One writer of a server process to the PostgreSQL database: a thread of its own with one connection, running the
/// queued units in batches with group commit (one transaction, one commit, for every unit queued meanwhile, up to a
/// limit). Callers are completed only after the commit. When a unit throws, the batch is rolled back and each unit
/// runs again alone, so only the failing unit's caller gets the error; a unit alone is tried again when the database
/// chose it as a deadlock victim or failed it on serialization, which rows shared with another process can cause.
/// A batch's statements travel with its COMMIT. A round trip whose outcome is unknown (the connection was lost on
/// the way) is never repeated, as running the units again could store them twice; their callers get the error.
/// </summary>
internal sealed class PostgreSqlWriteLane : IDisposable
{
    private const int MaxBatch = 256;
    private const int AttemptsAlone = 5;

    private readonly BlockingCollection<WriteItem<IWriteUnit>> _items = new(new ConcurrentQueue<WriteItem<IWriteUnit>>());
    private readonly List<WriteItem<IWriteUnit>> _batch = new(MaxBatch);
    private readonly NpgsqlDataSource _dataSource;
    private readonly PostgreSqlKnownPlayers _knownPlayers;
    private readonly ILogger _log;
    private readonly Thread _thread;
    private readonly int _index;
    private readonly long _started = Stopwatch.GetTimestamp();
    private long _batches, _written, _busyTicks; // what the writer did, for its summary at the end
    private long _roundTripTicks; // of the units replaced after a broken connection
    private PostgreSqlWriteUnit? _unit;

    public PostgreSqlWriteLane(NpgsqlDataSource dataSource, PostgreSqlKnownPlayers knownPlayers, ILogger log, int index)
    {
        _dataSource = dataSource;
        _knownPlayers = knownPlayers;
        _log = log;
        _index = index;
        _unit = PostgreSqlWriteUnit.Open(dataSource, knownPlayers); // fails here, at start, rather than inside a batch
        _thread = new Thread(Loop) { IsBackground = true, Name = $"PostgreSQL writer {index}" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> inside a transaction of this writer; completes after the commit.</summary>
    public Task<T> RunAsync<T>(Func<IWriteUnit, T> work)
    {
        var item = new WriteItem<IWriteUnit, T>(work);
        try
        {
            _items.Add(item);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(PostgreSqlWriteLane));
        }
        return item.Task;
    }

    private void Loop()
    {
        foreach (var first in _items.GetConsumingEnumerable())
        {
            var batch = _batch;
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && _items.TryTake(out var next)) batch.Add(next);
            var start = Stopwatch.GetTimestamp();
            RunBatch(batch);
            _busyTicks += Stopwatch.GetTimestamp() - start;
            _batches++;
            _written += batch.Count;
            batch.Clear();
        }
    }

    private void RunBatch(List<WriteItem<IWriteUnit>> batch)
    {
        PostgreSqlWriteUnit unit;
        try
        {
            unit = OpenUnit();
        }
        catch (Exception e)
        {
            _log.LogError(e, "The PostgreSQL writer could not connect; {Count} write(s) failed", batch.Count);
            foreach (var item in batch) item.Fail(e);
            return;
        }

        if (batch.Count > 1)
        {
            try
            {
                RunInTransaction(unit, batch);
                foreach (var item in batch) item.Complete();
                return;
            }
            catch (PostgreSqlCommitException e)
            {
                _log.LogError(e.InnerException, "A commit of {Count} writes failed", batch.Count);
                foreach (var item in batch) item.Fail(e.InnerException!);
                return;
            }
            catch (Exception)
            {
                // Some unit threw and the batch was rolled back: each runs alone below, so only the failing ones fail.
            }
        }
        foreach (var item in batch) RunAlone(item);
    }

    private void RunAlone(WriteItem<IWriteUnit> item)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                RunInTransaction(OpenUnit(), [item]);
                item.Complete();
                return;
            }
            catch (PostgreSqlCommitException e)
            {
                _log.LogError(e.InnerException, "A commit failed");
                item.Fail(e.InnerException!);
                return;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure
                                              && attempt < AttemptsAlone)
            {
                _log.LogInformation("A write met a concurrent one ({State}); running it again", e.SqlState);
            }
            catch (Exception e)
            {
                item.Fail(e);
                return;
            }
        }
    }

    // The units' statements go to the database with the commit; a failure before it rolls everything back.
    private static void RunInTransaction(PostgreSqlWriteUnit unit, IReadOnlyList<WriteItem<IWriteUnit>> items)
    {
        try
        {
            unit.Begin();
            foreach (var item in items) item.Run(unit);
            unit.Commit();
        }
        catch (Exception e) when (e is not PostgreSqlCommitException)
        {
            unit.Rollback();
            throw;
        }
    }

    // A connection that broke (the server restarted, the network failed) is replaced before the next batch.
    private PostgreSqlWriteUnit OpenUnit()
    {
        if (_unit is { } unit && unit.Connection.State == System.Data.ConnectionState.Open) return unit;
        _roundTripTicks += _unit?.RoundTripTicks ?? 0;
        _unit?.Dispose();
        _unit = null;
        _unit = PostgreSqlWriteUnit.Open(_dataSource, _knownPlayers);
        return _unit;
    }

    /// <summary>Runs what is queued, refuses what comes later, and closes the connection.</summary>
    public void Dispose()
    {
        _items.CompleteAdding();
        _thread.Join();
        if (_batches > 0)
        {
            // How full the batches were and how long one took tell batch formation from database time; the round
            // trips' share tells the writer's own work from the wait for the database.
            var lifetime = Stopwatch.GetTimestamp() - _started;
            var roundTrips = _roundTripTicks + (_unit?.RoundTripTicks ?? 0);
            _log.LogInformation(
                "PostgreSQL writer {Index}: {Written} writes in {Batches} batches ({PerBatch:F1} a batch), {BatchMs:F2} ms a batch, busy {Busy:P0} of its time, {RoundTrips:P0} of that in round trips to the database",
                _index, _written, _batches, (double)_written / _batches, _busyTicks * 1000.0 / Stopwatch.Frequency / _batches,
                (double)_busyTicks / lifetime, (double)roundTrips / Math.Max(1, _busyTicks));
        }
        _items.Dispose();
        _unit?.Dispose();
        _unit = null;
    }
}
