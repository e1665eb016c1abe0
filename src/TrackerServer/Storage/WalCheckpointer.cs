using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace TrackerServer.Storage;

/// <summary>
/// Moves the WAL's pages into the database file from its own connection and thread, so that the writer never
/// pays for it inside a commit (the writer runs with <c>wal_autocheckpoint = 0</c>). A passive checkpoint never
/// blocks the writer or readers, but under steady writes it never catches up with them, and SQLite starts the WAL
/// over only once every frame has been copied and nobody reads it: the WAL would grow until the disk is full. So
/// once the WAL is longer than <see cref="Settings.RestartFrames"/>, passes run back to back until one finds little
/// new to copy, and then the writer is asked to copy the few frames written meanwhile between two batches
/// (<c>restart</c>); its next commit starts the WAL from the beginning. The writer's copy holds its file's requests
/// (it syncs the WAL and the database file), so it is kept small: a long WAL left for the writer held them for
/// tenths of a second, and before asking, this thread forces the database file onto the disk itself, so that the
/// writer's sync has only its own few pages to write. Meanwhile this thread runs no pass, since a pass holds the WAL
/// and would stop the restart.
/// (A restart checkpoint from here would hold the writers off through a sync of the database file and let them
/// sleep in the busy handler.)
/// </summary>
internal sealed class WalCheckpointer : IAsyncDisposable
{
    /// <summary>
    /// How often a passive checkpoint runs; the WAL length (in frames) that makes the WAL start over; and the most
    /// frames a pass may have found new to copy for the writer to be asked (what it copies is about as much).
    /// </summary>
    internal readonly record struct Settings(TimeSpan Interval, long RestartFrames, long HandOffFrames = WalCheckpointer.HandOffFrames)
    {
        public static Settings Default => new(TimeSpan.FromMilliseconds(200), WalCheckpointer.RestartFrames);
    }

    /// <summary>What a passive checkpoint found: the WAL's length, and how much of it is in the database file, in frames.</summary>
    internal readonly record struct Pass(long Frames, long Copied);

    /// <summary>What follows a pass: wait for the next tick, run another pass at once, or have the writer start the WAL over.</summary>
    internal enum Next
    {
        Wait,
        PassAgain,
        Restart,
    }

    private static readonly TimeSpan RestartWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// WAL length in frames (a page each) above which the WAL is made to start over: 32 MB of 2 KB pages. A short
    /// WAL stays in the page cache and is written over in place rather than grown.
    /// </summary>
    public const long RestartFrames = 16384;

    /// <summary>Frames a pass may have found new to copy for the writer to be asked: 2 MB of 2 KB pages.</summary>
    public const long HandOffFrames = 1024;

    /// <summary>Passes in a row after which the writer is asked even though passes do not catch up (a slow disk).</summary>
    public const int MaxPassesInARow = 8;

    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly ILogger _log;
    private bool _flushFailureLogged;

    public WalCheckpointer(TrackerDatabase database, ILogger log, Func<Task> restart, Settings settings)
    {
        _log = log;
        _loop = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(settings.Interval);
            var last = new Pass(0, 0);
            try
            {
                while (await timer.WaitForNextTickAsync(_stop.Token))
                {
                    try
                    {
                        if (CatchUp(database, settings, ref last) == Next.Restart)
                        {
                            await Task.WhenAny(restart(), Task.Delay(RestartWait, _stop.Token));
                            last = new Pass(0, 0); // the writer's copy and restart moved the WAL on
                        }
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

    // Passes until the policy says to wait or to restart (the connection is closed before the restart is waited for).
    private Next CatchUp(TrackerDatabase database, Settings settings, ref Pass last)
    {
        using var connection = database.Open();
        for (var passes = 1; ; passes++)
        {
            var pass = Checkpoint(connection);
            var next = After(last, pass, passes, settings);
            last = pass;
            if (next == Next.Restart) PrepareRestart(database, connection);
            if (next != Next.PassAgain) return next;
            _stop.Token.ThrowIfCancellationRequested();
        }
    }

    /// <summary>
    /// Does the writer's syncs ahead of it: the pages the passes copied are forced onto the disk here, then the frames
    /// written meanwhile are copied and flushed too, so the writer's own copy finds little to write and its syncs are
    /// short. (Its sync of the whole database file took 2–19 ms under load, and the file's requests waited.) When the
    /// file cannot be flushed from here the restart goes on all the same, with the writer syncing everything itself.
    /// </summary>
    private void PrepareRestart(TrackerDatabase database, SqliteConnection connection)
    {
        if (!Flush(database)) return;
        Checkpoint(connection);
        Flush(database);
    }

    private bool Flush(TrackerDatabase database)
    {
        if (database.TryFlushToDisk(out var error)) return true;
        if (!_flushFailureLogged)
        {
            _flushFailureLogged = true;
            _log.LogWarning(error, "Cannot flush {Path} ahead of the writer's WAL restarts; the writer syncs it itself, and its requests wait longer meanwhile",
                database.Path);
        }
        return false;
    }

    /// <summary>
    /// The policy: a short WAL waits for the next tick; a long one is passed over again until a pass had little new
    /// to copy (the frames written during the pass before it), or after <see cref="MaxPassesInARow"/> passes, and then
    /// the writer copies the rest and starts over. <paramref name="passes"/> counts this pass among those in a row.
    /// </summary>
    internal static Next After(Pass previous, Pass pass, int passes, Settings settings)
    {
        if (pass.Frames <= settings.RestartFrames) return Next.Wait;
        // After a restart the WAL counts from the start again, and everything this pass copied was new.
        var copiedNow = pass.Copied >= previous.Copied ? pass.Copied - previous.Copied : pass.Copied;
        return copiedNow <= settings.HandOffFrames || passes >= MaxPassesInARow ? Next.Restart : Next.PassAgain;
    }

    /// <summary>A passive checkpoint on <paramref name="connection"/>.</summary>
    internal static Pass Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = command.ExecuteReader();
        return reader.Read() ? new Pass(reader.GetInt64(1), reader.GetInt64(2)) : new Pass(0, 0);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop.ConfigureAwait(false);
        _stop.Dispose();
    }
}
