namespace TrackerServer.Storage;

/// <summary>A queued unit of work whose result the caller's task gets once the unit's transaction has committed.</summary>
/// <param name="continueInline">
/// The caller's continuation runs on the thread that completes the task; only for writers that complete from a thread
/// of their own choosing (never from the one that runs the batches, which would wait for every caller's answer).
/// </param>
internal sealed class WriteItem<TContext, TResult>(Func<TContext, TResult> work, bool continueInline = false) : WriteItem<TContext>
{
    private readonly TaskCompletionSource<TResult> _completion =
        new(continueInline ? TaskCreationOptions.None : TaskCreationOptions.RunContinuationsAsynchronously);
    private TResult _result = default!;

    public Task<TResult> Task => _completion.Task;

    public override void Run(TContext context) => _result = work(context);

    public override void Complete() => _completion.TrySetResult(_result);

    public override void Fail(Exception error) => _completion.TrySetException(error);
}
