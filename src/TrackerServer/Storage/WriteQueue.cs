using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace TrackerServer.Storage;

/// <summary>
/// All writes to one database file go through one connection, one batch at a time, with group commit: a batch is
/// every queued unit of work, and every unit queued while it runs (up to a limit), run in one transaction and
/// committed once. When a unit throws, the
/// batch is rolled back and each unit is run again in its own transaction, so only the failing unit's caller gets
/// the exception. Callers are completed only after the commit, so an answer with code 0 means the rows are in the
/// database.
/// <para>
/// There is no writer thread to wake: the caller that finds the file idle runs the batch on its own thread (its own
/// unit included, so its request goes on without a hand-off). Units that arrive meanwhile queue up. After the commit
/// the file is let go first and then the batch's other callers are completed on the same thread, one after the
/// other (<see cref="WriteCompletion{TContext}"/>): no thread is woken for them, and a unit that arrives meanwhile
/// leads the next batch and takes the waiting ones with it. What is still queued after that is drained by this
/// thread, or, when it is a leading caller, by a thread-pool work item, so that the caller answers its own request
/// without waiting for others. Exactly one thread drains at a time (<see cref="_draining"/>).
/// </para>
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable, IThreadPoolWorkItem
{
    private const int MaxBatch = 256;

    private readonly ConcurrentQueue<WriteItem<WriteContext>> _items = new();
    private readonly List<WriteItem<WriteContext>> _batch = new(MaxBatch); // used by the draining thread only
    private int _draining; // 1 while a thread runs batches (or for good once the queue is closed)
    private volatile bool _stopping;
    private int _closed;

    // Set by the checkpointer when the WAL has grown long: the next thread that drains copies the frames it left
    // (nothing is appended meanwhile, so the copy is complete), and the commit after that starts the WAL over. The
    // task tells the checkpointer that it may run again (its passes would hold the WAL and stop the restart).
    private TaskCompletionSource? _walRestart;
    private bool _walCopied; // used by the draining thread only
    private WriteItem<WriteContext>? _leader; // the leading caller's own unit, completed on its thread (draining thread only)
    private WriteCompletion<WriteContext>? _finished; // the other callers of the batch just committed (draining thread only)
    private readonly ILogger<WriteQueue> _log;
    private readonly SqliteConnection _connection;
    private readonly WriteContext _context;
    private readonly WalCheckpointer _checkpointer;

    public WriteQueue(TrackerDatabase database, ILogger<WriteQueue> log, int dataFile = 0, int dataFileCount = 1,
        WalCheckpointer.Settings? checkpoints = null)
    {
        _log = log;
        _connection = database.Open(); // fails here, at start, rather than inside a batch
        // Checkpoints run beside the writer (WalCheckpointer). Foreign keys are declared in the schema but enforced by
        // the code on this connection: every child row is written after the player check of its unit, players are
        // never deleted, and SQLite's own check made the player upsert more than twice as slow. The page cache is
        // kept small (8 MB): the end of every transaction walks the cache, and with 64 MB a commit took a fifth
        // longer and units waited half as long again for theirs; the pages a batch touches fit many times over.
        TrackerDatabase.Execute(_connection, "PRAGMA wal_autocheckpoint = 0; PRAGMA foreign_keys = OFF; PRAGMA cache_size = -8192;");
        _context = new WriteContext(_connection, dataFile, dataFileCount);
        _checkpointer = new WalCheckpointer(database, log, RequestWalRestart, checkpoints ?? WalCheckpointer.Settings.Default);
    }

    /// <summary>Runs <paramref name="work"/> inside a transaction of this file; completes after the commit.</summary>
    public Task<T> RunAsync<T>(Func<WriteContext, T> work)
    {
        if (_stopping) throw new ObjectDisposedException(nameof(WriteQueue));
        var item = new WriteItem<WriteContext, T>(work, continueInline: true);
        _items.Enqueue(item);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
        {
            _leader = item;
            Drain(leading: true);
        }
        else if (Volatile.Read(ref _closed) == 1) FailQueued(); // raced with the close: nobody drains any more
        return item.Task;
    }

    // The thread-pool work item that carries on draining after a leading caller.
    void IThreadPoolWorkItem.Execute() => Drain(leading: false);

    /// <summary>Runs batches while units are queued; the caller holds <see cref="_draining"/> and it is released here.</summary>
    private void Drain(bool leading)
    {
        while (true)
        {
            var committed = RunBatch();
            _leader = null;
            var done = TakeFinished();
            if (Volatile.Read(ref _walRestart) is { } restart)
            {
                CompleteElsewhere(done); // the restart may hold the file for milliseconds
                done = null;
                RestartWal(restart, committed);
            }
            // The file is free before the batch's callers are answered here (no thread is woken for them): a unit
            // that comes meanwhile runs at once on its caller's thread and takes the queued ones into its batch.
            Interlocked.Exchange(ref _draining, 0);
            done?.Execute();
            // Units still queued (nobody came to take them) run next: on this thread, or, when it is a caller with
            // its own request still to answer, on a thread-pool thread (this thread's own queue, where an idle
            // thread takes it within microseconds; the global queue behind the HTTP work took 50 µs under load).
            if (_items.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0) return;
            if (leading)
            {
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: true);
                return;
            }
        }
    }

    private WriteCompletion<WriteContext>? TakeFinished()
    {
        var done = _finished;
        _finished = null;
        return done;
    }

    private static void CompleteElsewhere(WriteCompletion<WriteContext>? done)
    {
        if (done is not null) ThreadPool.UnsafeQueueUserWorkItem(done, preferLocal: true);
    }

    /// <summary>Runs the queued units (up to a batch); false when there were none.</summary>
    private bool RunBatch()
    {
        var batch = _batch;
        batch.Clear();
        if (!TopUp(batch)) return false;
        if (!TryRunTogether(batch))
        {
            // Slow path: some unit threw, and the whole batch was rolled back. Run each unit in its own
            // transaction so that only the failing ones fail.
            foreach (var item in batch) RunAlone(item);
        }
        batch.Clear();
        return true;
    }

    private Task RequestWalRestart()
    {
        var request = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return (Interlocked.CompareExchange(ref _walRestart, request, null) ?? request).Task;
    }

    // First the frames the checkpointer left are copied; the next batch's commit then starts the WAL over.
    private void RestartWal(TaskCompletionSource restart, bool committed)
    {
        if (!_walCopied)
        {
            try
            {
                WalCheckpointer.Checkpoint(_connection);
            }
            catch (SqliteException e)
            {
                _log.LogWarning(e, "WAL checkpoint on the writer failed");
            }
            _walCopied = true;
        }
        else if (committed)
        {
            _walCopied = false;
            Volatile.Write(ref _walRestart, null);
            restart.TrySetResult();
        }
    }

    /// <summary>All units in one transaction; false (and rolled back) when any unit throws.</summary>
    private bool TryRunTogether(List<WriteItem<WriteContext>> batch)
    {
        var context = _context;
        try
        {
            context.Begin();
            try
            {
                // Units that arrive while the batch runs join it before the commit: they share this commit instead
                // of each waiting for one of their own, which is most of a small unit's cost.
                for (var i = 0; i < batch.Count || TopUp(batch); i++) batch[i].Run(context);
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
            Finish(batch, e);
            return true;
        }
        Finish(batch, null);
        return true;
    }

    /// <summary>Adds the units queued meanwhile to the running batch (up to its limit); false when none were added.</summary>
    private bool TopUp(List<WriteItem<WriteContext>> batch)
    {
        var before = batch.Count;
        while (batch.Count < MaxBatch && _items.TryDequeue(out var item)) batch.Add(item);
        return batch.Count > before;
    }

    private void RunAlone(WriteItem<WriteContext> item)
    {
        try
        {
            _context.Begin();
            item.Run(_context);
            _context.Commit();
            Finish([item], null, alone: true);
        }
        catch (Exception e)
        {
            _context.Rollback();
            Finish([item], e, alone: true);
        }
    }

    // The leading caller's unit is completed here (nothing awaits it yet, so no continuation runs); the others'
    // continuations would run on this thread and hold the file, so they are kept for the drain loop, which runs them
    // once the file is free or hands them to a thread-pool thread together. A unit run alone goes at once.
    private void Finish(List<WriteItem<WriteContext>> batch, Exception? error, bool alone = false)
    {
        var others = new WriteItem<WriteContext>[batch.Count - (_leader is { } leader && batch.Contains(leader) ? 1 : 0)];
        var n = 0;
        foreach (var item in batch)
        {
            if (ReferenceEquals(item, _leader)) item.Settle(error);
            else others[n++] = item;
        }
        if (others.Length == 0) return;
        var done = new WriteCompletion<WriteContext>(others, error);
        if (alone) CompleteElsewhere(done);
        else _finished = done;
    }

    private void FailQueued()
    {
        while (_items.TryDequeue(out var late)) late.Fail(new ObjectDisposedException(nameof(WriteQueue)));
    }

    /// <summary>Runs what is queued, refuses what comes later, truncates the WAL and closes the connection.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_stopping) return;
        _stopping = true;
        while (Interlocked.CompareExchange(ref _draining, 1, 0) != 0) await Task.Delay(1).ConfigureAwait(false);
        while (RunBatch()) TakeFinished()?.Execute(); // units queued before the stop still get their commit
        _walRestart?.TrySetResult();
        Interlocked.Exchange(ref _closed, 1);
        FailQueued();
        await _checkpointer.DisposeAsync();
        try
        {
            TrackerDatabase.Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE);"); // leave a compact file behind
        }
        catch (SqliteException e)
        {
            _log.LogWarning(e, "Final WAL checkpoint failed");
        }
        _context.Dispose();
        await _connection.DisposeAsync();
    }
}
