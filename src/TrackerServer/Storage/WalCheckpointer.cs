using Microsoft.Extensions.Logging;

namespace TrackerServer.Storage;

/// <summary>
/// Moves the WAL's pages into the database file from its own connection and thread, so that the writer never
/// pays for it inside a commit (the writer runs with <c>wal_autocheckpoint = 0</c>). A passive checkpoint never
/// blocks the writer or readers; the WAL restarts from its beginning whenever a checkpoint has caught up.
/// </summary>
internal sealed class WalCheckpointer : IAsyncDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public WalCheckpointer(TrackerDatabase database, ILogger log)
    {
        _loop = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(Interval);
            try
            {
                while (await timer.WaitForNextTickAsync(_stop.Token))
                {
                    try
                    {
                        using var connection = database.Open();
                        TrackerDatabase.Execute(connection, "PRAGMA wal_checkpoint(PASSIVE);");
                    }
                    catch (Exception e) when (e is not OperationCanceledException)
                    {
                        log.LogWarning(e, "WAL checkpoint failed; retrying");
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
        });
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop.ConfigureAwait(false);
        _stop.Dispose();
    }
}
