namespace TrackerServer.Storage;

/// <summary>A queued unit of work whose result the caller's task gets once the unit's transaction has committed.</summary>
internal sealed class WriteItem<TContext, TResult>(Func<TContext, TResult> work) : WriteItem<TContext>
{
    private readonly TaskCompletionSource<TResult> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TResult _result = default!;

    public Task<TResult> Task => _completion.Task;

    public override void Run(TContext context) => _result = work(context);

    public override void Complete() => _completion.TrySetResult(_result);

    public override void Fail(Exception error) => _completion.TrySetException(error);
}
