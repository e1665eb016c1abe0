namespace TrackerServer.Storage;

/// <summary>
/// Completes the callers of one committed batch, their continuations one after the other: run by the thread that
/// committed it once the file is free, or queued to a thread-pool thread while the file is still held (one wake-up
/// for the batch instead of one per caller).
/// </summary>
internal sealed class WriteCompletion<TContext>(WriteItem<TContext>[] items, Exception? error) : IThreadPoolWorkItem
{
    public void Execute()
    {
        foreach (var item in items) item.Settle(error);
    }
}
