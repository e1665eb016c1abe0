using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace TrackerServer.Storage;

/// <summary>
/// Moves the WAL's pages into the database file from its own connection and thread, so that the writer never
/// pays for it inside a commit (the writer runs with <c>wal_autocheckpoint = 0</c>). A passive checkpoint never
/// blocks the writer or readers, but under steady writes it never catches up with them, and SQLite starts the WAL
/// over only once every frame has been copied and nobody reads it: the WAL would grow until the disk is full. So
/// when the WAL is longer than <see cref="RestartFrames"/> after a pass, the writer is asked to copy the frames
/// written meanwhile between two batches (<c>restart</c>); its next commit starts the WAL from the beginning.
/// Meanwhile this thread runs no pass, since a pass holds the WAL and would stop the restart. (A restart checkpoint
/// from here would hold the writers off through a sync of the database file and let them sleep in the busy
/// handler.)
/// </summary>
internal sealed class WalCheckpointer : IAsyncDisposable
{
    /// <summary>How often a passive checkpoint runs, and the WAL length (in frames) that makes the WAL start over.</summary>
    internal readonly record struct Settings(TimeSpan Interval, long RestartFrames)
    {
        public static Settings Default => new(TimeSpan.FromMilliseconds(200), WalCheckpointer.RestartFrames);
    }

    private static readonly TimeSpan RestartWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// WAL length in frames (a page each) above which the WAL is made to start over: 512 MB of 2 KB pages. The copy on
    /// the writer syncs the WAL and the database file and holds the file's requests for that long (a few tenths of
    /// a second under heavy writes), so it is made rare; a WAL this long is reached only under sustained load.
    /// </summary>
    public const long RestartFrames = 262144;

    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public WalCheckpointer(TrackerDatabase database, ILogger log, Func<Task> restart, Settings settings)
    {
        _loop = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(settings.Interval);
            try
            {
                while (await timer.WaitForNextTickAsync(_stop.Token))
                {
                    try
                    {
                        long frames;
                        using (var connection = database.Open()) (frames, _) = Checkpoint(connection);
                        if (frames > settings.RestartFrames) await Task.WhenAny(restart(), Task.Delay(RestartWait, _stop.Token));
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

    /// <summary>A passive checkpoint: the WAL's length and how much of it is in the database file, in frames.</summary>
    internal static (long Frames, long Copied) Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop.ConfigureAwait(false);
        _stop.Dispose();
    }
}
