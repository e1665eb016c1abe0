using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace TrackerServer.Storage;

/// <summary>
/// All writes to one database file go through one connection and one loop, with group commit: the loop takes every queued unit of
/// work, runs them all in one transaction and commits once. When a unit throws, the batch is rolled back and each
/// unit is run again in its own transaction, so only the failing unit's caller gets the exception. Callers are
/// completed only after the commit, so an answer with code 0 means the rows are in the database.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;


    private abstract class WorkItem
    {
        public abstract void Run(WriteContext context);
        public abstract void Complete();
        public abstract void Fail(Exception error);
    }

    private sealed class WorkItem<T>(Func<WriteContext, T> work) : WorkItem
    {
        private readonly TaskCompletionSource<T> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        public Task<T> Task => _completion.Task;
        public override void Run(WriteContext context) => _result = work(context);
        public override void Complete() => _completion.TrySetResult(_result);
        public override void Fail(Exception error) => _completion.TrySetException(error);
    }

    // Producers wake the writer thread directly through the semaphore (a blocked Wait is released by the caller of
    // Release, not by a thread-pool work item, so a busy pool does not delay the writer). _slots bounds the queue.
    private const int Capacity = 8192;
    private readonly ConcurrentQueue<WorkItem> _items = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly SemaphoreSlim _slots = new(Capacity, Capacity);
    private volatile bool _stopping;
    private readonly ILogger<WriteQueue> _log;
    private readonly Task _loop;
    private readonly WalCheckpointer _checkpointer;
    private readonly int _dataFile, _dataFileCount;

    public WriteQueue(TrackerDatabase database, ILogger<WriteQueue> log, int dataFile = 0, int dataFileCount = 1)
    {
        _log = log;
        _dataFile = dataFile;
        _dataFileCount = dataFileCount;
        var connection = database.Open(); // fails here, at start, rather than inside the loop
        // Checkpoints run beside the writer (WalCheckpointer). Foreign keys are declared in the schema but enforced by
        // the code on this connection: every child row is written after the player check of its unit, players are
        // never deleted, and SQLite's own check made the player upsert more than twice as slow.
        TrackerDatabase.Execute(connection, "PRAGMA wal_autocheckpoint = 0; PRAGMA foreign_keys = OFF; PRAGMA cache_size = -65536;");
        _checkpointer = new WalCheckpointer(database, log);
        _loop = Task.Factory.StartNew(() => RunLoop(connection), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="work"/> on the writer inside a transaction; completes after the commit.</summary>
    public async Task<T> RunAsync<T>(Func<WriteContext, T> work)
    {
        if (_stopping) throw new ObjectDisposedException(nameof(WriteQueue));
        var item = new WorkItem<T>(work);
        await _slots.WaitAsync();
        _items.Enqueue(item);
        _signal.Release();
        return await item.Task;
    }

    private void RunLoop(SqliteConnection connection)
    {
        using var owned = connection;
        RunBatches(connection);
        while (_items.TryDequeue(out var late)) late.Fail(new ObjectDisposedException(nameof(WriteQueue)));
        try
        {
            TrackerDatabase.Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);"); // leave a compact file behind
        }
        catch (SqliteException e)
        {
            _log.LogWarning(e, "Final WAL checkpoint failed");
        }
    }

    private void RunBatches(SqliteConnection connection)
    {
        using var context = new WriteContext(connection, _dataFile, _dataFileCount);
        var batch = new List<WorkItem>(MaxBatch);

        while (true)
        {
            if (_stopping && _items.IsEmpty) break; // the stop signal may have been consumed while draining
            _signal.Wait();
            batch.Clear();
            while (batch.Count < MaxBatch && _items.TryDequeue(out var item))
            {
                if (batch.Count > 0) _signal.Wait(0); // consume the signal of every further item taken
                batch.Add(item);
            }
            if (batch.Count == 0)
            {
                if (_stopping && _items.IsEmpty) break;
                continue;
            }
            _slots.Release(batch.Count);

            if (!TryRunTogether(context, batch))
            {
                // Slow path: some unit threw, and the whole batch was rolled back. Run each unit in its own
                // transaction so that only the failing ones fail.
                foreach (var item in batch) RunAlone(context, item);
            }
        }
    }

    /// <summary>All units in one transaction; false (and rolled back) when any unit throws.</summary>
    private bool TryRunTogether(WriteContext context, List<WorkItem> batch)
    {
        try
        {
            context.Begin();
            try
            {
                foreach (var item in batch) item.Run(context);
            }
            catch (Exception) when (batch.Count > 1)
            {
                context.Rollback();
                return false;
            }
            context.Commit();
        }
        catch (Exception e)
        {
            context.Rollback();
            _log.LogError(e, "A write batch of {Count} units failed", batch.Count);
            foreach (var item in batch) item.Fail(e);
            return true;
        }
        foreach (var item in batch) item.Complete();
        return true;
    }

    private static void RunAlone(WriteContext context, WorkItem item)
    {
        try
        {
            context.Begin();
            item.Run(context);
            context.Commit();
            item.Complete();
        }
        catch (Exception e)
        {
            context.Rollback();
            item.Fail(e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stopping = true;
        _signal.Release();
        await _loop.ConfigureAwait(false);
        await _checkpointer.DisposeAsync();
    }
}
