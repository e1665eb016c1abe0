namespace TrackerServer.Storage;

/// <summary>
/// A unit of work queued for a writer, with its caller's task: run inside a transaction on the writer's
/// <typeparamref name="TContext"/>, then completed (after the commit) or failed.
/// </summary>
internal abstract class WriteItem<TContext>
{
    public abstract void Run(TContext context);

    public abstract void Complete();

    public abstract void Fail(Exception error);

    /// <summary>Completes the caller's task, or fails it with <paramref name="error"/> when there is one.</summary>
    public void Settle(Exception? error)
    {
        if (error is null) Complete();
        else Fail(error);
    }
}
