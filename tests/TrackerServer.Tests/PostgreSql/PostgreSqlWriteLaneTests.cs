using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using TrackerServer.Protocol;
using TrackerServer.Storage;
using TrackerServer.Storage.PostgreSql;

namespace TrackerServer.Tests.PostgreSql;

/// <summary>
/// One PostgreSQL writer with units queued behind a unit that holds it, so that they run as one batch: what the
/// batch's shared statements and its single round trip with the commit must still keep apart per unit.
/// </summary>
[Collection(PostgreSqlCollection.Name)]
public sealed class PostgreSqlWriteLaneTests(PostgreSqlCluster cluster) : IAsyncLifetime
{
    private PostgreSqlSchema _schema = null!;
    private NpgsqlDataSource _dataSource = null!;
    private PostgreSqlWriteLane _lane = null!;

    public async Task InitializeAsync()
    {
        _schema = await cluster.CreateSchemaAsync();
        _dataSource = NpgsqlDataSource.Create(_schema.ConnectionString);
        await using (var connection = await _dataSource.OpenConnectionAsync())
            PostgreSqlSchemaMigrator.Migrate(connection);
        _lane = new PostgreSqlWriteLane(_dataSource, new PostgreSqlKnownPlayers(), NullLogger.Instance, 0);
    }

    public async Task DisposeAsync()
    {
        _lane.Dispose();
        await _dataSource.DisposeAsync();
        await _schema.DisposeAsync();
    }

    private static InitializeRequest Device(string id, string? advertiserId = null) =>
        new(0, 3, id, 0, "English", "PC", "Linux", "1.0", advertiserId, "NotIntegrated", "NotIntegrated");

    private static PlayerRegistration Register(IWriteUnit w, string device, long nowMs = 1000, int? abTestId = null, int? abTestGroup = null,
        string? advertiserId = null) =>
        w.RegisterPlayer(1, nowMs, "1.1", Device(device, advertiserId), abTestId, abTestGroup);

    // Queues the units behind a unit that holds the writer, then lets them all run as one batch.
    private async Task<Task<T>[]> InOneBatchAsync<T>(IEnumerable<Func<IWriteUnit, T>> units)
    {
        using var gate = new ManualResetEventSlim();
        var holding = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var holder = _lane.RunAsync(_ =>
        {
            holding.SetResult();
            gate.Wait(TimeSpan.FromSeconds(30));
            return 0;
        });
        await holding.Task;
        var queued = units.Select(_lane.RunAsync).ToArray();
        Assert.All(queued, u => Assert.False(u.IsCompleted));
        gate.Set();
        await holder;
        await Task.WhenAll(queued.Select(u => u.ContinueWith(_ => { }, TaskScheduler.Default)));
        return queued;
    }

    private List<object?[]> Rows(string sql)
    {
        using var connection = _dataSource.OpenConnection();
        using var command = new NpgsqlCommand(sql, connection);
        return TestServer.AllRows(command);
    }

    // One statement may not touch a row twice, and its rows come back in no promised order: each unit must still
    // get its own device's player, and a device registered twice in one batch is one player, counted twice.
    [Fact]
    public async Task Registrations_of_one_batch_each_get_their_own_devices_player()
    {
        var known = await _lane.RunAsync(w => Register(w, "known-0"));
        var devices = new[] { "new-a", "known-0", "new-b", "new-a", "new-c", "new-a", "known-0" };

        var units = await InOneBatchAsync(devices.Select((d, i) => (Func<IWriteUnit, PlayerRegistration>)(w => Register(w, d, 2000 + i))));

        var players = (await Task.WhenAll(units)).Select(r => r.Player).ToList();
        var stored = Rows("SELECT id, device_id, init_count, last_seen_ms FROM players")
            .ToDictionary(r => (long)r[0]!, r => (Device: (string)r[1]!, InitCount: (long)r[2]!, LastSeen: (long)r[3]!));
        Assert.Equal(devices, players.Select(p => stored[p.Id].Device));
        Assert.Equal([true, false, true, false, true, false, false], players.Select(p => p.IsNew));
        Assert.Equal(known.Player.Id, players[1].Id);
        Assert.Equal(4, stored.Count);
        Assert.Equal((3L, 2005L), (stored[players[0].Id].InitCount, stored[players[0].Id].LastSeen)); // its last registration wins
        Assert.Equal((3L, 2006L), (stored[known.Player.Id].InitCount, stored[known.Player.Id].LastSeen));
        // All in the batch's one transaction: not after a failed batch, unit by unit.
        Assert.Single(Rows("SELECT DISTINCT xmin::text FROM players"));
    }

    // Players see their id; a game that restarts every day should not see it jump with every start.
    [Fact]
    public async Task Registrations_of_stored_devices_take_no_player_id()
    {
        var first = await _lane.RunAsync(w => Register(w, "daily"));
        await InOneBatchAsync(Enumerable.Range(0, 5).Select(i => (Func<IWriteUnit, PlayerRegistration>)(w => Register(w, "daily", 2000 + i))));
        var next = await _lane.RunAsync(w => Register(w, "newcomer"));

        Assert.Equal(first.Player.Id + 1, next.Player.Id);
    }

    // The batch's insert names the players' id sequence itself rather than the column default: a row that takes the
    // default afterwards (another tool, a later migration) must not meet an id a registration handed out.
    [Fact]
    public async Task Registered_players_and_rows_with_the_default_id_share_one_sequence()
    {
        var registered = await Task.WhenAll(await InOneBatchAsync(
            new[] { "seq-a", "seq-b", "seq-c" }.Select(d => (Func<IWriteUnit, PlayerRegistration>)(w => Register(w, d)))));

        var added = (long)Rows("""
            INSERT INTO players (game_id, device_id, created_ms, last_seen_ms, init_count, client_api_version, platform, environment,
                                 user_age, lang, device_model, device_os, client_version, ref_source, adjust_id)
            VALUES (1, 'by-default', 0, 0, 1, '1.1', 0, 3, 0, 'English', 'PC', 'Linux', '1.0', 'x', 'x')
            RETURNING id
            """)[0][0]!;

        Assert.True(added > registered.Max(r => r.Player.Id), $"default id {added} after players {string.Join(", ", registered.Select(r => r.Player.Id))}");
    }

    // The update of a stored device keeps its A/B group while the test is the same, takes the new one for another
    // test, and keeps an advertiser id that a registration does not bring.
    [Fact]
    public async Task A_registered_device_keeps_its_group_and_advertiser_id_until_they_change()
    {
        var first = await _lane.RunAsync(w => Register(w, "dev", abTestId: 7, abTestGroup: 2, advertiserId: "ad-1"));

        var again = await Task.WhenAll(await InOneBatchAsync<PlayerRegistration>(
        [
            w => Register(w, "dev", abTestId: 7, abTestGroup: 3),
            w => Register(w, "dev", abTestId: 8, abTestGroup: 1),
        ]));

        Assert.Equal((7, 2), (first.Player.AbTestId, first.Player.AbTestGroup));
        Assert.Equal((7, 2), (again[0].Player.AbTestId, again[0].Player.AbTestGroup));
        Assert.Equal((8, 1), (again[1].Player.AbTestId, again[1].Player.AbTestGroup));
        Assert.Equal([new object?[] { 8L, 1L, "ad-1", 3L }], Rows("SELECT ab_test_id, ab_test_group, advertiser_id, init_count FROM players"));
    }

    // The statements travel with the COMMIT: a statement that the database refuses is the failure of its unit,
    // which then fails alone, while the rest of the batch is stored once.
    [Fact]
    public async Task A_statement_the_database_refuses_fails_only_its_unit()
    {
        var player = (await _lane.RunAsync(w => Register(w, "payer"))).Player.Id;

        var units = await InOneBatchAsync(Enumerable.Range(0, 12).Select(i => (Func<IWriteUnit, int>)(w =>
        {
            var payer = i % 4 == 1 ? 999_999 : player; // no such player: the foreign key refuses the row
            w.AddPayment(3000, new PaymentRequest(payer, false, $"receipt-{i}", null, null, true));
            w.LogRequest(3000, "payment", 1, 200, 0, null, Encoding.UTF8.GetBytes($"{{\"receipt\":\"receipt-{i}\"}}"));
            return i;
        })));

        for (var i = 0; i < units.Length; i++)
        {
            if (i % 4 == 1) Assert.Equal(PostgresErrorCodes.ForeignKeyViolation, (await Assert.ThrowsAsync<PostgresException>(() => units[i])).SqlState);
            else Assert.Equal(i, await units[i]);
        }
        var stored = Enumerable.Range(0, 12).Where(i => i % 4 != 1).Select(i => $"receipt-{i}").ToList();
        Assert.Equal(stored, Rows("SELECT receipt FROM payments ORDER BY id").Select(r => (string)r[0]!));
        Assert.Equal(stored.Count, Rows("SELECT 1 FROM request_log").Count);
    }

    // A COMMIT that the database refuses (here a deferred check) rolls the whole transaction back, so the batch's
    // units are known to be unstored: they run again alone, only the one that brought the refused row fails, and
    // the writer goes on with its connection.
    [Fact]
    public async Task A_commit_the_database_refuses_fails_only_the_unit_whose_row_it_refused()
    {
        using (var connection = _dataSource.OpenConnection())
        using (var check = new NpgsqlCommand("""
            CREATE FUNCTION refuse_receipt() RETURNS trigger LANGUAGE plpgsql AS $$
            BEGIN
                IF NEW.receipt = 'refused' THEN RAISE EXCEPTION 'receipt refused at commit'; END IF;
                RETURN NULL;
            END $$;
            CREATE CONSTRAINT TRIGGER refuse_receipt AFTER INSERT ON payments DEFERRABLE INITIALLY DEFERRED
                FOR EACH ROW EXECUTE FUNCTION refuse_receipt();
            """, connection))
            check.ExecuteNonQuery();
        var player = (await _lane.RunAsync(w => Register(w, "payer"))).Player.Id;
        string[] receipts = ["r-0", "r-1", "refused", "r-3"];

        var units = await InOneBatchAsync(receipts.Select(receipt => (Func<IWriteUnit, string>)(w =>
        {
            w.AddPayment(3000, new PaymentRequest(player, false, receipt, null, null, true));
            return receipt;
        })));

        Assert.Equal(PostgresErrorCodes.RaiseException, (await Assert.ThrowsAsync<PostgresException>(() => units[2])).SqlState);
        Assert.Equal(["r-0", "r-1", "r-3"], await Task.WhenAll(units.Where((_, i) => i != 2)));
        await _lane.RunAsync(w =>
        {
            w.AddPayment(4000, new PaymentRequest(player, false, "after", null, null, true));
            return 0;
        });
        Assert.Equal(["r-0", "r-1", "r-3", "after"], Rows("SELECT receipt FROM payments ORDER BY id").Select(r => (string)r[0]!));
    }

    // Entries of one batch share one insert; their ids must still follow the order in which the units ran.
    [Fact]
    public async Task Request_log_entries_of_a_batch_keep_the_order_of_their_units()
    {
        await InOneBatchAsync(Enumerable.Range(0, 40).Select(i => (Func<IWriteUnit, int>)(w =>
        {
            if (i % 3 == 0) Register(w, $"dev-{i}");
            if (i % 5 == 0) w.PlayerExists(123_456, 1); // a read in the middle sends what is held so far
            w.LogRequest(4000 + i, "initialize", 1, 200, 0, null, Encoding.UTF8.GetBytes($"{{\"n\":{i}}}"));
            return i;
        })));

        Assert.Equal(Enumerable.Range(0, 40).Select(i => 4000L + i), Rows("SELECT received_ms FROM request_log ORDER BY id").Select(r => (long)r[0]!));
    }

    // A player that a rolled-back unit registered was sent to the database but never committed: the process must
    // not remember it as known.
    [Fact]
    public async Task A_rolled_back_registration_is_not_remembered_as_a_known_player()
    {
        long ghost = 0;
        await Assert.ThrowsAsync<InvalidOperationException>(() => _lane.RunAsync<int>(w =>
        {
            var registration = Register(w, "ghost");
            w.PlayerExists(1, 1); // sends the registration, so the unit learns its id
            ghost = registration.Player.Id;
            throw new InvalidOperationException("undo");
        }));

        Assert.NotEqual(0, ghost);
        Assert.False(await _lane.RunAsync(w => w.PlayerExists(ghost, 1)));
        Assert.Empty(Rows("SELECT 1 FROM players"));
    }
}
