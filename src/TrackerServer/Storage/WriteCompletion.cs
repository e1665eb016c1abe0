namespace TrackerServer.Storage;

/// <summary>
/// Completes the callers of one committed batch on a thread-pool thread, their continuations one after the other:
/// one wake-up for the batch instead of one per caller, and the writer goes on with the next batch meanwhile.
/// </summary>
internal sealed class WriteCompletion<TContext>(WriteItem<TContext>[] items, Exception? error) : IThreadPoolWorkItem
{
    public void Execute()
    {
        foreach (var item in items)
        {
            if (error is null) item.Complete();
            else item.Fail(error);
        }
    }
}
