using System.Text;
using Npgsql;
using NpgsqlTypes;
using TrackerServer.Forms;
using TrackerServer.Protocol;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// The units of one PostgreSQL writer: its connection and the transaction of the running batch. Used only by the
/// writer's thread. Statements whose result nothing reads before the commit are held back and sent together in one
/// round trip (<see cref="Flush"/>) before the next statement that reads, or before the commit: the registrations and
/// inserts of a batch's units then share one round trip, and most units cost none of their own. Statements are prepared automatically by the connection after a few uses; every
/// value is a typed parameter, never spliced into SQL text. Ids come from the database's identity sequences, so
/// they are unique whichever server process takes them.
/// </summary>
internal sealed class PostgreSqlWriteUnit(NpgsqlConnection connection, PostgreSqlKnownPlayers knownPlayers) : IWriteUnit, IDisposable
{
    // The players this transaction registered or found; they join the known players of the process once committed.
    private readonly Dictionary<long, int> _seenPlayers = new();
    private readonly NpgsqlBatch _pending = new(connection);
    private readonly List<HeldRegistration> _registrations = []; // those in _pending, in order

    private sealed record HeldRegistration(PlayerRegistration Registration, int GameId, long NowMs, string ClientApiVersion,
        InitializeRequest Request, int? AbTestId, int? AbTestGroup);
    private NpgsqlTransaction? _transaction;

    public NpgsqlConnection Connection => connection;

    public void Begin() => _transaction = connection.BeginTransaction();

    /// <summary>Sends the statements held back; an error of any of them is raised here, and the transaction is then lost.</summary>
    public void Flush()
    {
        if (_pending.BatchCommands.Count == 0) return;
        try
        {
            _pending.Transaction = _transaction;
            if (_registrations.Count == 0) _pending.ExecuteNonQuery();
            else ReadRegistrations();
        }
        finally
        {
            _pending.BatchCommands.Clear();
        }
        List<HeldRegistration>? blocked = null;
        foreach (var held in _registrations)
            if (!held.Registration.IsKnown) (blocked ??= []).Add(held);
        _registrations.Clear();
        if (blocked is null) return;
        // A device that another process registered at the same moment: the insert waited for that commit and did
        // nothing; the update run again now finds the row.
        foreach (var held in blocked)
        {
            held.Registration.Resolve(PlayerStatement(RetryUpdatePlayerSql, held)
                                      ?? throw new InvalidOperationException("A player that blocked the insert is not there."));
        }
    }

    // The registrations' rows, matched in order to the result sets that have columns (the other statements have none).
    private void ReadRegistrations()
    {
        using var reader = _pending.ExecuteReader();
        var next = 0;
        do
        {
            if (reader.FieldCount == 0) continue;
            var held = _registrations[next++];
            if (reader.Read()) held.Registration.Resolve(ReadPlayer(reader, held.GameId));
        } while (reader.NextResult());
        if (next != _registrations.Count) throw new InvalidOperationException("A player registration returned no result.");
    }

    public void Commit()
    {
        var transaction = _transaction ?? throw new InvalidOperationException("No transaction to commit.");
        _transaction = null;
        try
        {
            transaction.Commit();
        }
        finally
        {
            transaction.Dispose();
        }
        knownPlayers.AddCommitted(_seenPlayers);
        _seenPlayers.Clear();
    }

    /// <summary>Rolls the running transaction back (if the connection still can) and forgets what it may have cached.</summary>
    public void Rollback()
    {
        _seenPlayers.Clear();
        _pending.BatchCommands.Clear();
        _registrations.Clear();
        var transaction = _transaction;
        _transaction = null;
        if (transaction is null) return;
        try
        {
            if (connection.State == System.Data.ConnectionState.Open) transaction.Rollback();
        }
        catch (NpgsqlException)
        {
            // A broken connection has rolled back on the server already; the writer opens a new one.
        }
        finally
        {
            transaction.Dispose();
        }
    }

    private const string UpdatePlayerSql = """
        UPDATE players SET
            last_seen_ms = $1, init_count = init_count + 1, client_api_version = $2, platform = $3, environment = $4,
            user_age = $5, lang = $6, device_model = $7, device_os = $8, client_version = $9, ref_source = $10,
            adjust_id = $11, advertiser_id = COALESCE($12, advertiser_id),
            ab_test_group = CASE WHEN ab_test_id IS NOT DISTINCT FROM $13 THEN ab_test_group ELSE $14 END,
            ab_test_id = $13
        WHERE game_id = $15 AND device_id = $16
        RETURNING id, ab_test_id, ab_test_group
        """;

    private const string RetryUpdatePlayerSql = UpdatePlayerSql + ", FALSE;";

    // One statement for a known device and for a new one: the update, else the insert, held back with the batch's
    // other statements. The insert takes an id from the sequence only when it inserts.
    private const string RegisterPlayerSql = $"""
        WITH known AS ({UpdatePlayerSql}),
        created AS (
            INSERT INTO players (last_seen_ms, created_ms, init_count, client_api_version, platform, environment, user_age, lang,
                                 device_model, device_os, client_version, ref_source, adjust_id, advertiser_id, ab_test_id,
                                 ab_test_group, game_id, device_id)
            SELECT $1, $1, 1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13, $14, $15, $16
            WHERE NOT EXISTS (SELECT 1 FROM known)
            ON CONFLICT (game_id, device_id) DO NOTHING
            RETURNING id, ab_test_id, ab_test_group)
        SELECT id, ab_test_id, ab_test_group, FALSE FROM known
        UNION ALL
        SELECT id, ab_test_id, ab_test_group, TRUE FROM created;
        """;

    public PlayerRegistration RegisterPlayer(int gameId, long nowMs, string clientApiVersion, InitializeRequest r, int? abTestId,
        int? abTestGroup)
    {
        var held = new HeldRegistration(new PlayerRegistration(), gameId, nowMs, clientApiVersion, r, abTestId, abTestGroup);
        Run(RegisterPlayerSql, PlayerParameters(held));
        _registrations.Add(held);
        return held.Registration;
    }

    private RegisteredPlayer? PlayerStatement(string sql, HeldRegistration held)
    {
        using var command = Command(sql, PlayerParameters(held));
        using var reader = command.ExecuteReader();
        return reader.Read() ? ReadPlayer(reader, held.GameId) : null;
    }

    private RegisteredPlayer ReadPlayer(NpgsqlDataReader reader, int gameId)
    {
        var player = new RegisteredPlayer(reader.GetInt64(0), NullableInt32(reader, 1), NullableInt32(reader, 2), reader.GetBoolean(3));
        Remember(player.Id, gameId);
        return player;
    }

    private static NpgsqlParameter[] PlayerParameters(HeldRegistration h)
    {
        var r = h.Request;
        return
        [
            Bigint(h.NowMs), Text(h.ClientApiVersion), Bigint(r.Platform), Bigint(r.Environment), Bigint(r.UserAge), Text(r.Lang),
            Text(r.DeviceModel), Text(r.DeviceOs), Text(r.ClientVersion), Text(r.RefSource), Text(r.AdjustId), Text(r.AdvertiserId),
            Bigint(h.AbTestId), Bigint(h.AbTestGroup), Bigint(h.GameId), Text(r.DeviceId),
        ];
    }

    public bool PlayerExists(long playerId, int gameId)
    {
        if (knownPlayers.TryGetGame(playerId, out var knownGame) || _seenPlayers.TryGetValue(playerId, out knownGame))
            return knownGame == gameId;
        using var command = Command("SELECT 1 FROM players WHERE id = $1 AND game_id = $2;", Bigint(playerId), Bigint(gameId));
        if (command.ExecuteScalar() is null) return false;
        Remember(playerId, gameId);
        return true;
    }

    private void Remember(long playerId, int gameId) => _seenPlayers[playerId] = gameId;

    public void AddSession(long nowMs, SessionRequest r)
    {
        long id;
        using (var session = Command("""
            INSERT INTO sessions (player_id, received_ms, duration_s, rewarded_watched, interstitial_watched, banner_watched, impression_data)
            VALUES ($1, $2, $3, $4, $5, $6, $7)
            RETURNING id;
            """,
            Bigint(r.PlayerId), Bigint(nowMs), Bigint(r.Duration), Bigint(r.Counters?.Rewarded), Bigint(r.Counters?.Interstitial),
            Bigint(r.Counters?.Banner), Text(r.ImpressionDataJson)))
        {
            id = (long)session.ExecuteScalar()!;
        }
        if (r.Impressions is not { } entries) return;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            Run("""
                INSERT INTO session_impressions (session_id, ordinal, ad_network, ad_group_type, ad_unit_format, watch_count, ad_revenue, sdk_version)
                VALUES ($1, $2, $3, $4, $5, $6, $7, $8);
                """,
                Bigint(id), Bigint(i), Text(e.AdNetwork), Text(e.AdGroupType), Text(e.AdUnitFormat), Bigint(e.WatchCount),
                Double(e.AdRevenue), Text(e.SdkVersion));
        }
    }

    public void AddPayment(long nowMs, PaymentRequest r) => Run("""
        INSERT INTO payments (player_id, received_ms, is_subscription, receipt, price, currency, user_initiated)
        VALUES ($1, $2, $3, $4, $5, $6, $7);
        """,
        Bigint(r.PlayerId), Bigint(nowMs), Bigint(r.IsSubscription ? 1 : 0), Text(r.Receipt), Text(r.Price), Text(r.Currency),
        Bigint(r.UserInitiated ? 1 : 0));

    public void AddPushToken(long nowMs, PushTokenRequest r) =>
        Run("INSERT INTO push_tokens (player_id, received_ms, push_token) VALUES ($1, $2, $3);",
            Bigint(r.PlayerId), Bigint(nowMs), Text(r.PushToken));

    public void AddAbTestAttributes(long nowMs, AbTestAttributesRequest r) =>
        Run("INSERT INTO ab_test_attributes (player_id, received_ms, ab_test_id, ab_test_group) VALUES ($1, $2, $3, $4);",
            Bigint(r.PlayerId), Bigint(nowMs), Bigint(r.AbTestId), Bigint(r.AbTestGroup));

    public void AddAdvertiserId(long nowMs, AdvertiserIdRequest r)
    {
        Run("INSERT INTO advertiser_ids (player_id, received_ms, advertiser_id) VALUES ($1, $2, $3);",
            Bigint(r.PlayerId), Bigint(nowMs), Text(r.AdvertiserId));
        Run("UPDATE players SET advertiser_id = $2 WHERE id = $1;", Bigint(r.PlayerId), Text(r.AdvertiserId));
    }

    public void AddPerformanceReport(int gameId, long nowMs, PerformanceRequest r) => Run("""
        INSERT INTO performance_reports (game_id, received_ms, device_model, device_os, quality_setting, initial_fps, final_fps)
        VALUES ($1, $2, $3, $4, $5, $6, $7);
        """,
        Bigint(gameId), Bigint(nowMs), Text(r.DeviceModel), Text(r.DeviceOs), Bigint(r.QualitySetting), Bigint(r.InitialFps),
        Bigint(r.FinalFps));

    public void AddProgress(long nowMs, ProgressRequest r)
    {
        Run("INSERT INTO progress_uploads (player_id, received_ms, step_count) VALUES ($1, $2, $3);",
            Bigint(r.PlayerId), Bigint(nowMs), Bigint(r.Steps.Count));
        foreach (var step in r.Steps)
        {
            Run("""
                INSERT INTO progress_steps (player_id, step_name, status, step_count, step_duration_s, first_received_ms, last_received_ms)
                VALUES ($1, $2, $3, $4, $5, $6, $6)
                ON CONFLICT (player_id, step_name, status) DO UPDATE SET
                    step_count       = progress_steps.step_count + excluded.step_count,
                    step_duration_s  = progress_steps.step_duration_s + excluded.step_duration_s,
                    last_received_ms = excluded.last_received_ms;
                """,
                Bigint(r.PlayerId), Text(step.StepName), Bigint(step.Status), Bigint(step.StepCount), Bigint(step.StepDuration),
                Bigint(nowMs));
        }
    }

    // The id is taken from the log's identity sequence by the insert, inside the request's transaction.
    public void LogRequest(long receivedMs, string endpoint, int gameId, int httpStatus, int? returnCode, string? fault, byte[] fieldsJson) =>
        Run("""
            INSERT INTO request_log (received_ms, endpoint, game_id, http_status, return_code, fault, fields)
            VALUES ($1, $2, $3, $4, $5, $6, $7);
            """,
            Bigint(receivedMs), Text(endpoint), Bigint(gameId), Bigint(httpStatus), Bigint(returnCode), Text(fault),
            Text(Encoding.UTF8.GetString(fieldsJson)));

    private void Run(string sql, params NpgsqlParameter[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        command.Parameters.AddRange(parameters);
        _pending.BatchCommands.Add(command);
    }

    private NpgsqlCommand Command(string sql, params NpgsqlParameter[] parameters)
    {
        Flush();
        var command = new NpgsqlCommand(sql, connection, _transaction ?? throw new InvalidOperationException("A write outside a transaction."));
        command.Parameters.AddRange(parameters);
        return command;
    }

    private static NpgsqlParameter Bigint(long? value) =>
        new() { NpgsqlDbType = NpgsqlDbType.Bigint, Value = value is { } v ? v : DBNull.Value };

    // PostgreSQL text cannot hold the NUL character; such a request is refused as malformed rather than failed as
    // a storage error, which a client would retry for ever.
    private static NpgsqlParameter Text(string? value) =>
        value is not null && value.Contains('\0')
            ? throw new FormValidationException("text fields must not contain the NUL character")
            : new() { NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)value ?? DBNull.Value };

    private static NpgsqlParameter Double(double value) => new() { NpgsqlDbType = NpgsqlDbType.Double, Value = value };

    private static int? NullableInt32(NpgsqlDataReader reader, int column) => reader.IsDBNull(column) ? null : (int)reader.GetInt64(column);

    public void Dispose()
    {
        Rollback();
        _pending.Dispose();
        connection.Dispose();
    }
}
