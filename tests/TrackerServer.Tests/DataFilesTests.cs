/*
 * Exercises how a tracker database is laid out over SQLite files, by running a real server on a
 * temporary path and then reading the files behind it. A device's hash picks its file, and the
 * player id it receives keeps that file as its remainder, so later requests carrying only the id
 * reach the same file. Tests read single files through the local Scalar helper and the whole
 * database through the server's own. Restart tests dispose the first server before starting
 * another on the same path. The remaining cases cover a lost file, an older single-file database
 * and a brand-new one.
 */
using Microsoft.Data.Sqlite;
using TrackerServer.Storage;

namespace TrackerServer.Tests;

/// <summary>A database spread over several data files, and one made before the data files existed.</summary>
public sealed class DataFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random name gives each test
    /// its own database and Dispose cleans up after that test alone.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"tracker-files-{Guid.NewGuid():N}.db");

    public void Dispose()
    {
        // Pooled connections keep their files open, which makes deletion fail on Windows, so the
        // pools are emptied first. File.Delete ignores a missing file, so a listed path that was
        // never created does no harm.
        SqliteConnection.ClearAllPools();
        foreach (var file in TrackerStorage.AllFilePaths(_path)) File.Delete(file);
    }

    private static long Scalar(string file, string sql)
    {
        // Read-only mode makes a missing file an error instead of creating an empty one, and
        // without pooling the handle is released when the connection is disposed.
        using var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The step name goes into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static string Progress(string step) =>
        $$"""[{"stepName":"{{step}}","stepCount":1,"stepDuration":3,"status":1}]""";

    [Fact]
    public async Task Players_are_spread_over_the_files_and_every_row_lies_in_its_players_file()
    {
        await using var server = await TestServer.StartAsync(databasePath: _path);
        Assert.Equal(4, server.Instance.DataFileCount);

        // The device names are fixed and the hash is stable, so the split over the files is the
        // same on each run even though the requests run concurrently.
        var ids = await Task.WhenAll(Enumerable.Range(0, 64).Select(i => server.InitializeAsync($"spread-{i}")));
        var answers = await Task.WhenAll(ids.Select(id => server.PostAsync("updatePlayerProgress", TestServer.Form(
            ("playerId", id.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("progress", Progress("L001"))))));
        Assert.All(answers, a => Assert.Equal(0, a.ReturnCode));
        Assert.Equal(64, ids.Distinct().Count());
        // Ids in file 0 are multiples of 4, so 0 would satisfy the placement rule and has to be
        // excluded separately.
        Assert.DoesNotContain(0, ids);

        for (var file = 0; file < 4; file++)
        {
            var path = file == 0 ? _path : TrackerStorage.DataFilePath(_path, file);
            var players = Scalar(path, "SELECT COUNT(*) FROM players");
            Assert.InRange(players, 1, 63);
            // The remainder of the id names the file: player 6 belongs in file 2, because 6 % 4 =
            // 2.
            Assert.Equal(0, Scalar(path, $"SELECT COUNT(*) FROM players WHERE id % 4 != {file}"));
            // Each player uploaded once, so the counts match only if the uploads lie beside their
            // own players.
            Assert.Equal(players, Scalar(path, "SELECT COUNT(*) FROM progress_uploads WHERE player_id IN (SELECT id FROM players)"));
            // Two log rows per player: one for the initialize request and one for the progress
            // upload.
            Assert.Equal(2 * players, Scalar(path, "SELECT COUNT(*) FROM request_log"));
        }

        // Seen as one database: everything, and request log ids unique across the files.
        Assert.Equal(64, server.Scalar("SELECT COUNT(*) FROM players"));
        Assert.Equal(64, server.Scalar("SELECT SUM(step_count) FROM progress_steps"));
        Assert.Equal(128, server.Scalar("SELECT COUNT(DISTINCT id) FROM request_log"));
        var log = await server.Instance.Admin.GetRequestLogAsync(limit: 1000);
        Assert.Equal(128, log.Count);
        // The log is gathered from four files but must still come back in ascending id order.
        Assert.Equal(log.Select(e => e.Id).Order(), log.Select(e => e.Id));
    }

    [Fact]
    public async Task A_restarted_server_keeps_its_files_players_and_ids()
    {
        long[] first;
        await using (var server = await TestServer.StartAsync(databasePath: _path))
            first = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.InitializeAsync($"again-{i}")));

        await using (var server = await TestServer.StartAsync(databasePath: _path))
        {
            Assert.Equal(4, server.Instance.DataFileCount);
            // Task.WhenAll returns results in the order of its tasks, so this compares device by
            // device, not merely the two sets of ids.
            Assert.Equal(first, await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.InitializeAsync($"again-{i}"))));
            var fresh = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.InitializeAsync($"fresh-{i}")));
            Assert.Empty(fresh.Intersect(first));
            Assert.Equal(40, server.Scalar("SELECT COUNT(*) FROM players"));
            // 20 requests before the restart and 40 after it make 60; log ids that started over
            // would collide and lower the distinct count.
            Assert.Equal(60, server.Scalar("SELECT COUNT(DISTINCT id) FROM request_log"));
        }
    }

    [Fact]
    public async Task A_missing_data_file_stops_the_start()
    {
        await using (var server = await TestServer.StartAsync(databasePath: _path))
            await server.InitializeAsync("dev");
        // The pools are emptied so that no open handle blocks the deletion; the write-ahead log
        // and shared-memory files go too, leaving nothing of data file 2.
        SqliteConnection.ClearAllPools();
        var lost = TrackerStorage.DataFilePath(_path, 2);
        foreach (var file in new[] { lost, lost + "-wal", lost + "-shm" }) File.Delete(file);

        // With one device registered, at most one file holds a player, so the start must fail on
        // the file's absence alone, whatever it contained.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(databasePath: _path));
        Assert.Contains(lost, error.Message);
    }

    [Fact]
    public async Task A_single_file_database_of_the_earlier_layout_opens_with_its_players_and_log()
    {
        // The earlier layout: one file, schema version 1, every table in it.
        using (var connection = new SqliteConnection($"Data Source={_path};Pooling=False"))
        {
            connection.Open();
            // Stopping at version 1 leaves the server a migration to perform when it starts.
            SchemaMigrator.Migrate(connection, upTo: 1);
            using var command = connection.CreateCommand();
            // The explicit ids, player 7 and log entry 3, make it visible below whether numbering
            // continues from the stored rows.
            command.CommandText = """
                INSERT INTO players (id, game_id, device_id, created_ms, last_seen_ms, init_count, client_api_version, platform,
                    environment, user_age, lang, device_model, device_os, client_version, ref_source, adjust_id, ab_test_id, ab_test_group)
                VALUES (7, 42, 'old-device', 1, 1, 1, '1.1', 0, 3, 2, 'English', 'PC', 'Linux', '1.0', 'x', 'x', 5, 2);
                INSERT INTO request_log (id, received_ms, endpoint, game_id, http_status, return_code, fields)
                VALUES (3, 1, 'initialize', 42, 200, 0, '[["deviceId","old-device"]]');
                INSERT INTO progress_uploads (player_id, received_ms, step_count) VALUES (7, 1, 1);
                """;
            command.ExecuteNonQuery();
        }

        var lines = new LogCapture();
        await using var server = await TestServer.StartAsync(databasePath: _path, log: lines);
        Assert.Contains(lines.Lines, line => line.Contains("Migrated", StringComparison.Ordinal) && line.Contains("schema version 2", StringComparison.Ordinal));
        // The old database stays in one file; its players are not redistributed. With a single
        // file any id fits, so the next player simply gets 7 + 1 = 8.
        Assert.Equal(1, server.Instance.DataFileCount);
        Assert.Equal(7, await server.InitializeAsync("old-device"));
        Assert.Equal(8, await server.InitializeAsync("new-device"));
        var answer = await server.PostAsync("updatePlayerProgress", TestServer.Form(("playerId", "7"), ("progress", Progress("L002"))));
        Assert.Equal(0, answer.ReturnCode);

        Assert.Equal(2, server.Scalar("SELECT init_count FROM players WHERE id = 7"));
        Assert.Equal(5, server.Scalar("SELECT ab_test_id FROM players WHERE id = 7")); // the rebuilt table kept the row whole
        Assert.Equal(2, server.Scalar("SELECT COUNT(*) FROM progress_uploads WHERE player_id = 7"));
        // SQLite keeps an entry in sqlite_sequence for a filled table that uses AUTOINCREMENT;
        // after the migration players has none, although it holds rows.
        Assert.Equal(0, server.Scalar("SELECT COUNT(*) FROM sqlite_sequence WHERE name = 'players'"));
        Assert.Equal(SchemaMigrator.LatestVersion, server.Scalar("SELECT MAX(version) FROM schema_version"));
        var log = await server.Instance.Admin.GetRequestLogAsync();
        // Entry 3 was stored beforehand; the two initialize requests and the upload above follow
        // as 4, 5 and 6.
        Assert.Equal([3L, 4L, 5L, 6L], log.Select(e => e.Id));
        Assert.Equal("old-device", log[0].Field("deviceId"));
        Assert.False(File.Exists(TrackerStorage.DataFilePath(_path, 1)));
    }

    [Fact]
    public async Task A_new_database_is_created_without_migration_lines()
    {
        var lines = new LogCapture();
        await using var server = await TestServer.StartAsync(databasePath: _path, log: lines);
        Assert.Equal(4, server.Instance.DataFileCount);
        // The shortened word catches both "Migrated" and "Migrating"; the schema version is still
        // expected in the log, just not as a migration.
        Assert.DoesNotContain(lines.Lines, line => line.Contains("Migrat", StringComparison.Ordinal));
        Assert.Contains(lines.Lines, line => line.Contains($"at schema version {SchemaMigrator.LatestVersion}", StringComparison.Ordinal));
    }

    // The file a device maps to must never change, on any run or platform: existing databases depend on it.
    [Theory]
    [InlineData(1, "device-a", 4, 0)]
    [InlineData(1, "device-b", 4, 3)]
    [InlineData(42, "0f8fad5b-d9cb-469f-a165-70867728950e", 4, 1)]
    [InlineData(42, "0f8fad5b-d9cb-469f-a165-70867728950e", 8, 5)]
    public void A_device_maps_to_the_same_file_on_every_run(int gameId, string deviceId, int files, int expected) =>
        Assert.Equal((ulong)expected, DataWriters.DeviceHash(gameId, deviceId) % (ulong)files);
}
