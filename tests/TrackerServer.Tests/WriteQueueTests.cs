using Microsoft.Extensions.Logging.Abstractions;
using TrackerServer.Protocol;
using TrackerServer.Storage;
using TrackerServer.Storage.Repositories;

namespace TrackerServer.Tests;

public sealed class WriteQueueTests : IAsyncLifetime
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"tracker-queue-{Guid.NewGuid():N}.db");
    private TrackerDatabase _database = null!;
    private WriteQueue _queue = null!;

    public Task InitializeAsync()
    {
        _database = new TrackerDatabase(_path);
        _database.Initialize();
        _queue = new WriteQueue(_database, NullLogger<WriteQueue>.Instance);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _queue.DisposeAsync();
        _database.ReleasePooledConnections();
        foreach (var f in new[] { _path, _path + "-wal", _path + "-shm" }) File.Delete(f);
    }

    private static InitializeRequest Device(string id) =>
        new(0, 3, id, 0, "English", "PC", "Linux", "1.0", null, "NotIntegrated", "NotIntegrated");

    private long Count(string table)
    {
        using var connection = _database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM {table};";
        return (long)command.ExecuteScalar()!;
    }

    // Runs a unit on another thread that holds the file until the returned gate opens, so that units queued
    // meanwhile form one batch behind it (or join its own). Like any unit it may run again after a rollback.
    private async Task<(Task<long> Holder, ManualResetEventSlim Gate)> HoldTheWriterAsync()
    {
        var gate = new ManualResetEventSlim();
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holder = Task.Run(() => _queue.RunAsync(_ =>
        {
            started.TrySetResult();
            gate.Wait(TimeSpan.FromSeconds(30));
            return 0L;
        }));
        await started.Task;
        return (holder, gate);
    }

    [Fact]
    public async Task A_failing_unit_fails_alone_and_the_others_of_its_batch_commit()
    {
        var players = new PlayerRepository();
        var (holder, gate) = await HoldTheWriterAsync();
        var units = Enumerable.Range(0, 50).Select(i => _queue.RunAsync(w =>
        {
            var row = players.Register(w, 1, 1000, "1.1", Device($"d{i}"), null, null, out _);
            if (i % 10 == 3) throw new InvalidOperationException("unit failure");
            return row.Id;
        })).ToList();
        Assert.All(units, u => Assert.False(u.IsCompleted)); // all queued behind the holder, one batch
        gate.Set();
        await holder;

        for (var i = 0; i < units.Count; i++)
        {
            if (i % 10 == 3) await Assert.ThrowsAsync<InvalidOperationException>(() => units[i]);
            else Assert.NotEqual(0, await units[i]);
        }
        Assert.Equal(45, Count("players"));
    }

    [Fact]
    public async Task Closing_commits_what_is_queued_and_refuses_what_comes_later()
    {
        var players = new PlayerRepository();
        var (holder, gate) = await HoldTheWriterAsync();
        var queued = Enumerable.Range(0, 20).Select(i => _queue.RunAsync(w => players.Register(w, 1, 1000, "1.1", Device($"q{i}"), null, null, out _).Id)).ToList();
        var closing = _queue.DisposeAsync().AsTask();
        gate.Set();
        await holder;
        await closing;

        Assert.All(queued, u => Assert.True(u.IsCompletedSuccessfully));
        Assert.Throws<ObjectDisposedException>(() => { _ = _queue.RunAsync(_ => 1); }); // refused at the call
        Assert.Equal(20, Count("players"));
        Assert.False(File.Exists(_path + "-wal") && new FileInfo(_path + "-wal").Length > 0); // the WAL was truncated
    }

    [Fact]
    public async Task Units_from_many_threads_are_all_committed_once()
    {
        var players = new PlayerRepository();
        var ids = await Task.WhenAll(Enumerable.Range(0, 400).Select(i => Task.Run(() =>
            _queue.RunAsync(w => players.Register(w, 1, 1000, "1.1", Device($"t{i}"), null, null, out _).Id))));
        Assert.Equal(400, ids.Distinct().Count());
        Assert.Equal(400, Count("players"));
    }

    [Fact]
    public async Task A_rolled_back_player_is_not_remembered_by_the_cache()
    {
        var players = new PlayerRepository();
        long rolledBackId = 0;
        await Assert.ThrowsAsync<InvalidOperationException>(() => _queue.RunAsync<long>(w =>
        {
            rolledBackId = players.Register(w, 1, 1000, "1.1", Device("ghost"), null, null, out _).Id;
            throw new InvalidOperationException("undo");
        }));

        Assert.False(await _queue.RunAsync(w => players.Exists(w, rolledBackId, 1)));
        var again = await _queue.RunAsync(w => players.Register(w, 1, 1000, "1.1", Device("ghost"), null, null, out _).Id);
        Assert.True(await _queue.RunAsync(w => players.Exists(w, again, 1)));
        Assert.False(await _queue.RunAsync(w => players.Exists(w, again, 2)));
        Assert.Equal(1, Count("players"));
    }

    // The device cache is keyed by a hash of the device id: devices that share it must still each get their own
    // player, and a repeat must update its own row, not the other's.
    [Fact]
    public async Task Devices_whose_ids_share_a_cache_hash_keep_their_own_players()
    {
        var players = new PlayerRepository(_ => 42);
        var first = await _queue.RunAsync(w => players.Register(w, 1, 1000, "1.1", Device("alpha"), null, null, out _).Id);
        var second = await _queue.RunAsync(w => players.Register(w, 1, 2000, "1.1", Device("beta"), null, null, out _).Id);
        var alphaAgain = await _queue.RunAsync(w => (players.Register(w, 1, 3000, "1.1", Device("alpha"), null, null, out var isNew).Id, isNew));
        var betaAgain = await _queue.RunAsync(w => (players.Register(w, 1, 4000, "1.1", Device("beta"), null, null, out var isNew).Id, isNew));

        Assert.NotEqual(first, second);
        Assert.Equal((first, false), alphaAgain);
        Assert.Equal((second, false), betaAgain);
        using var connection = _database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT device_id, last_seen_ms, init_count FROM players ORDER BY id;";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, long)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
        Assert.Equal([("alpha", 3000L, 2L), ("beta", 4000L, 2L)], rows);
    }

    [Fact]
    public async Task Answers_come_after_the_commit()
    {
        var players = new PlayerRepository();
        await Task.WhenAll(Enumerable.Range(0, 300).Select(i => _queue.RunAsync(w => players.Register(w, 1, 1000, "1.1", Device($"c{i}"), null, null, out _))));
        Assert.Equal(300, Count("players")); // read on another connection: everything answered is committed
    }

    // A caller's code after its answer (the rest of its HTTP request) must not run where it holds the file: here
    // it waits for a unit queued after its own, which could never be committed if it ran on the batch's thread.
    [Fact]
    public async Task A_caller_waiting_after_its_answer_does_not_hold_the_file()
    {
        var (holder, gate) = await HoldTheWriterAsync();
        var laterCommitted = _queue.RunAsync(_ => 1).ContinueWith(_ => _queue.RunAsync(_ => 2).Wait(TimeSpan.FromSeconds(10)),
            TaskContinuationOptions.ExecuteSynchronously);
        gate.Set();
        await holder;
        Assert.True(await laterCommitted);
    }

    // Short texts are bound as UTF-8 from the stack and long ones as UTF-16: both must store the same characters.
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("gerät-日本-😀")]
    [InlineData(255, "日")] // three UTF-8 bytes each, at and around the length where the two ways meet
    [InlineData(256, "日")]
    [InlineData(257, "日")]
    [InlineData(300, "😀")]
    public async Task Texts_of_any_length_are_stored_as_given(object lengthOrText, string? unit = null)
    {
        var text = unit is null ? (string)lengthOrText : string.Concat(Enumerable.Repeat(unit, (int)lengthOrText));
        await _queue.RunAsync(w =>
        {
            w.Command("CREATE TABLE IF NOT EXISTS texts (value TEXT NOT NULL);").ExecuteNonQuery();
            w.Command("INSERT INTO texts (value) VALUES ($v);").With("$v", text).ExecuteNonQuery();
            return 0;
        });
        using var connection = _database.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM texts;";
        Assert.Equal(text, (string)command.ExecuteScalar()!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the checkpointer cannot open the database file to flush it ahead of the writer
    public async Task Under_steady_writes_the_wal_starts_over_instead_of_growing(bool fileHeldByAnotherHandle)
    {
        // An exclusive handle refuses the checkpointer's own. On Windows it cannot be had while SQLite has the file open.
        if (fileHeldByAnotherHandle && OperatingSystem.IsWindows()) return;
        await _queue.DisposeAsync();
        _queue = new WriteQueue(_database, NullLogger<WriteQueue>.Instance,
            checkpoints: new WalCheckpointer.Settings(TimeSpan.FromMilliseconds(20), RestartFrames: 256, HandOffFrames: 32)); // half a megabyte
        // Closed only after the queue: closing a handle of the file drops the process's locks on it, SQLite's included.
        using var held = fileHeldByAnotherHandle ? new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.None) : null;
        var log = new RequestLogRepository();
        var fields = new byte[3000];
        Array.Fill(fields, (byte)'x');
        fields[0] = (byte)'"';
        fields[^1] = (byte)'"';

        // Writers never pause, so passive checkpoints alone never catch up and the WAL would only grow. Writing goes
        // on until the WAL has started over a few times (its header counts the restarts), with a cap on the volume
        // so that a broken restart fails instead of filling the disk. A slow disk only makes the run longer.
        const long cap = 150_000_000;
        const int wanted = 3;
        var wal = _path + "-wal";
        uint? first = null;
        var restarts = 0;
        long written = 0;
        using var done = new CancellationTokenSource();
        var writers = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (!done.IsCancellationRequested && Interlocked.Read(ref written) < cap)
            {
                await _queue.RunAsync(w => { log.Add(w, 0, "initialize", 1, 200, 0, null, fields); return 0; });
                Interlocked.Add(ref written, fields.Length);
            }
        })).ToArray();
        while (restarts < wanted && Interlocked.Read(ref written) < cap && !writers.Any(t => t.IsFaulted))
        {
            await Task.Delay(5);
            if (WalCheckpointSequence(wal) is not { } sequence) continue;
            first ??= sequence;
            restarts = (int)(sequence - first.Value);
        }
        await done.CancelAsync();
        await Task.WhenAll(writers);

        Assert.True(restarts >= wanted,
            $"the WAL started over {restarts} times while {written:N0} bytes were written; it reached {new FileInfo(wal).Length:N0}");
        Assert.Equal(written / fields.Length, Count("request_log"));
        await _queue.DisposeAsync();
    }

    // The WAL header's checkpoint sequence number goes up by one each time the WAL starts over.
    private static uint? WalCheckpointSequence(string wal)
    {
        try
        {
            using var file = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            Span<byte> header = stackalloc byte[16];
            return file.Read(header) == header.Length ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header[12..]) : null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }
}
