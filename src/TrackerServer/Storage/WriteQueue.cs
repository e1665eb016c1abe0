using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace TrackerServer.Storage;

/// <summary>
/// All writes go through one connection and one loop, with group commit: the loop takes every queued unit of
/// work, runs each inside its own savepoint of one transaction and commits once. A unit that throws is rolled
/// back to its savepoint alone; its caller gets the exception, the others still commit. Callers are completed only
/// after the commit, so an answer with code 0 means the rows are in the database.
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

    private readonly Channel<WorkItem> _queue = Channel.CreateBounded<WorkItem>(
        new BoundedChannelOptions(8192) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly ILogger<WriteQueue> _log;
    private readonly Task _loop;

    public WriteQueue(TrackerDatabase database, ILogger<WriteQueue> log)
    {
        _log = log;
        var connection = database.Open(); // fails here, at start, rather than inside the loop
        _loop = Task.Factory.StartNew(() => RunLoop(connection), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="work"/> on the writer inside a transaction; completes after the commit.</summary>
    public async Task<T> RunAsync<T>(Func<WriteContext, T> work)
    {
        var item = new WorkItem<T>(work);
        await _queue.Writer.WriteAsync(item);
        return await item.Task;
    }

    private void RunLoop(SqliteConnection connection)
    {
        using var owned = connection;
        using var context = new WriteContext(connection);
        var batch = new List<WorkItem>(MaxBatch);
        var succeeded = new List<WorkItem>(MaxBatch);
        var reader = _queue.Reader;

        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            succeeded.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var item)) batch.Add(item);
            if (batch.Count == 0) continue;

            try
            {
                using var transaction = connection.BeginTransaction();
                context.Transaction = transaction;
                foreach (var item in batch)
                {
                    context.Command("SAVEPOINT unit;").ExecuteNonQuery();
                    try
                    {
                        item.Run(context);
                        context.Command("RELEASE unit;").ExecuteNonQuery();
                        succeeded.Add(item);
                    }
                    catch (Exception e)
                    {
                        context.Command("ROLLBACK TO unit;").ExecuteNonQuery();
                        context.Command("RELEASE unit;").ExecuteNonQuery();
                        item.Fail(e);
                    }
                }
                transaction.Commit();
                context.Transaction = null;
                foreach (var item in succeeded) item.Complete();
            }
            catch (Exception e)
            {
                context.Transaction = null;
                _log.LogError(e, "A write batch of {Count} units failed to commit", batch.Count);
                foreach (var item in batch) item.Fail(e); // units already failed keep their own error

            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
    }
}
