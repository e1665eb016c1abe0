using System.Diagnostics;
using Npgsql;
using TrackerServer.Protocol;
using static TrackerServer.Storage.PostgreSql.PostgreSqlValues;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// The units of one PostgreSQL writer: its connection and the transaction of the running batch. Used only by the
/// writer's thread. Statements whose result nothing reads before the commit are held back; the registrations and the
/// request log entries of all the batch's units become one multi-row statement each. Everything held is sent in one
/// round trip, together with the BEGIN the transaction starts with and the COMMIT it ends with, so a batch whose
/// units only write costs one round trip; a unit that reads (a player the process has not seen) costs one more.
/// Statements are prepared automatically by the connection after a few uses. Ids come from the database's identity
/// sequences, so they are unique whichever server process takes them.
/// </summary>
internal sealed class PostgreSqlWriteUnit(NpgsqlConnection connection, PostgreSqlKnownPlayers knownPlayers, uint playerIdSequence)
    : IWriteUnit, IDisposable
{
    // The players this transaction registered or found; they join the known players of the process once committed.
    private readonly Dictionary<long, int> _seenPlayers = new();
    private readonly NpgsqlBatch _batch = new(connection);
    private readonly List<NpgsqlBatchCommand> _held = []; // statements without a result, in the order they were made
    private readonly PostgreSqlRegistrations _registrations = new(playerIdSequence);
    private readonly PostgreSqlRequestLogRows _log = new();
    private bool _inTransaction; // between Begin and Commit or Rollback
    private bool _begun; // the server has seen the BEGIN

    public NpgsqlConnection Connection => connection;

    /// <summary>Stopwatch ticks spent from sending a round trip to having read its last result, over the unit's life.</summary>
    public long RoundTripTicks { get; private set; }

    /// <summary>A unit on a new connection of <paramref name="dataSource"/>.</summary>
    public static PostgreSqlWriteUnit Open(NpgsqlDataSource dataSource, PostgreSqlKnownPlayers knownPlayers)
    {
        var connection = dataSource.OpenConnection();
        try
        {
            // The multi-row statements take arrays whose length the planner cannot know: it judges a plan for the
            // rows at hand cheaper every time and plans each execution anew (most of a batch's time in the
            // database), so the one plan for any length is kept. A plan made while a table was nearly empty would
            // scan it, and go on scanning it as it grows; every statement here finds its rows by key.
            using var settings = new NpgsqlCommand("SET plan_cache_mode = force_generic_plan; SET enable_seqscan = off;", connection);
            settings.ExecuteNonQuery();
            using var sequence = new NpgsqlCommand("SELECT pg_get_serial_sequence('players', 'id')::regclass::oid;", connection);
            return new PostgreSqlWriteUnit(connection, knownPlayers, (uint)sequence.ExecuteScalar()!);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public void Begin()
    {
        if (_inTransaction) throw new InvalidOperationException("A transaction is running already.");
        _inTransaction = true;
    }

    /// <summary>
    /// Sends what is held and commits. A <see cref="PostgreSqlCommitException"/> means the outcome may be a commit
    /// and the transaction is over; any other error means nothing of it is stored (roll it back).
    /// </summary>
    public void Commit()
    {
        if (!_inTransaction) throw new InvalidOperationException("No transaction to commit.");
        try
        {
            if (_begun || HasHeld) Send(commit: true);
        }
        catch (PostgreSqlCommitException)
        {
            _seenPlayers.Clear(); // they may not be stored
            _inTransaction = false;
            _begun = false;
            throw;
        }
        _inTransaction = false;
        _begun = false;
        knownPlayers.AddCommitted(_seenPlayers);
        _seenPlayers.Clear();
    }

    /// <summary>Rolls the running transaction back (if the connection still can) and forgets what it held.</summary>
    public void Rollback()
    {
        _seenPlayers.Clear();
        ForgetHeld();
        _inTransaction = false;
        if (!_begun) return;
        _begun = false;
        try
        {
            if (connection.State == System.Data.ConnectionState.Open)
            {
                using var rollback = new NpgsqlCommand("ROLLBACK;", connection);
                rollback.ExecuteNonQuery();
            }
        }
        catch (NpgsqlException)
        {
            // A broken connection has rolled back on the server already; the writer opens a new one.
        }
    }

    private bool HasHeld => _held.Count > 0 || !_registrations.IsEmpty || _log.HasEntries;

    // One round trip: BEGIN (once per transaction), the held statements, the query if any, COMMIT if asked.
    private void Send(bool commit, NpgsqlBatchCommand? query = null, Action<NpgsqlDataReader>? readQuery = null)
    {
        if (!_inTransaction) throw new InvalidOperationException("A write outside a transaction.");
        var commands = _batch.BatchCommands;
        try
        {
            if (!_begun) commands.Add(new NpgsqlBatchCommand("BEGIN;"));
            var registrations = _registrations.AddTo(_batch);
            foreach (var statement in _held) commands.Add(statement);
            _log.AddTo(_batch);
            if (query is not null) commands.Add(query);
            if (commit) commands.Add(new NpgsqlBatchCommand("COMMIT;"));
            _begun = true;
            try
            {
                ReadResults(registrations, query is null ? null : readQuery);
            }
            catch (Exception e) when (commit && !IsRefusal(e))
            {
                throw new PostgreSqlCommitException(e); // the round trip carried the COMMIT: it may have run
            }
        }
        finally
        {
            commands.Clear();
            ForgetHeld();
        }
    }

    // An error that the database sent on a connection that stays open: it ran nothing after the failing statement
    // up to the end of the round trip, and a COMMIT that fails rolls back, so nothing of the transaction is stored.
    private bool IsRefusal(Exception e) => e is PostgresException && connection.State == System.Data.ConnectionState.Open;

    // The result sets with columns come in the order of their statements: the registrations', then the query's.
    // Every result is read before anything is checked, so a failed check never leaves a COMMIT unread.
    private void ReadResults(int registrations, Action<NpgsqlDataReader>? readQuery)
    {
        var sent = Stopwatch.GetTimestamp();
        try
        {
            using var reader = _batch.ExecuteReader();
            var next = 0;
            do
            {
                if (reader.FieldCount == 0) continue;
                if (next < registrations) _registrations.Read(next, reader);
                else readQuery?.Invoke(reader);
                next++;
            } while (reader.NextResult());
        }
        finally
        {
            RoundTripTicks += Stopwatch.GetTimestamp() - sent;
        }
        foreach (var (player, game) in _registrations.Resolved()) Remember(player, game);
    }

    private void ForgetHeld()
    {
        _held.Clear();
        _registrations.Clear();
        _log.Clear();
    }

    public PlayerRegistration RegisterPlayer(int gameId, long nowMs, string clientApiVersion, InitializeRequest r, int? abTestId,
        int? abTestGroup) =>
        _registrations.Add(gameId, nowMs, clientApiVersion, r, abTestId, abTestGroup);

    public bool PlayerExists(long playerId, int gameId)
    {
        if (knownPlayers.TryGetGame(playerId, out var knownGame) || _seenPlayers.TryGetValue(playerId, out knownGame))
            return knownGame == gameId;
        var query = Statement("SELECT 1 FROM players WHERE id = $1 AND game_id = $2;", Bigint(playerId), Bigint(gameId));
        var found = false;
        Send(commit: false, query, reader => found = reader.Read());
        if (found) Remember(playerId, gameId);
        return found;
    }

    private void Remember(long playerId, int gameId) => _seenPlayers[playerId] = gameId;

    public void AddSession(long nowMs, SessionRequest r)
    {
        NpgsqlParameter[] session =
        [
            Bigint(r.PlayerId), Bigint(nowMs), Bigint(r.Duration), Bigint(r.Counters?.Rewarded), Bigint(r.Counters?.Interstitial),
            Bigint(r.Counters?.Banner), Text(r.ImpressionDataJson),
        ];
        if (r.Impressions is not { Count: > 0 } entries)
        {
            Hold($"INSERT INTO sessions {SessionColumns} VALUES ($1, $2, $3, $4, $5, $6, $7);", session);
            return;
        }
        foreach (var e in entries) CheckAll(e.AdNetwork, e.AdGroupType, e.AdUnitFormat, e.SdkVersion);
        // The entries take the session's id inside the statement, so nothing waits for it.
        Hold($"""
            WITH session AS (INSERT INTO sessions {SessionColumns} VALUES ($1, $2, $3, $4, $5, $6, $7) RETURNING id)
            INSERT INTO session_impressions (session_id, ordinal, ad_network, ad_group_type, ad_unit_format, watch_count, ad_revenue, sdk_version)
            SELECT session.id, e.ordinal - 1, e.ad_network, e.ad_group_type, e.ad_unit_format, e.watch_count, e.ad_revenue, e.sdk_version
            FROM session, unnest($8::text[], $9::text[], $10::text[], $11::bigint[], $12::float8[], $13::text[])
                WITH ORDINALITY AS e(ad_network, ad_group_type, ad_unit_format, watch_count, ad_revenue, sdk_version, ordinal);
            """,
            [
                .. session, Texts(entries, e => e.AdNetwork), Texts(entries, e => e.AdGroupType), Texts(entries, e => e.AdUnitFormat),
                Bigints(entries, e => e.WatchCount), Doubles(entries, e => e.AdRevenue), Texts(entries, e => e.SdkVersion),
            ]);
    }

    private const string SessionColumns =
        "(player_id, received_ms, duration_s, rewarded_watched, interstitial_watched, banner_watched, impression_data)";

    public void AddPayment(long nowMs, PaymentRequest r) => Hold("""
        INSERT INTO payments (player_id, received_ms, is_subscription, receipt, price, currency, user_initiated)
        VALUES ($1, $2, $3, $4, $5, $6, $7);
        """,
        Bigint(r.PlayerId), Bigint(nowMs), Bigint(r.IsSubscription ? 1 : 0), Text(r.Receipt), Text(r.Price), Text(r.Currency),
        Bigint(r.UserInitiated ? 1 : 0));

    public void AddPushToken(long nowMs, PushTokenRequest r) =>
        Hold("INSERT INTO push_tokens (player_id, received_ms, push_token) VALUES ($1, $2, $3);",
            Bigint(r.PlayerId), Bigint(nowMs), Text(r.PushToken));

    public void AddAbTestAttributes(long nowMs, AbTestAttributesRequest r) =>
        Hold("INSERT INTO ab_test_attributes (player_id, received_ms, ab_test_id, ab_test_group) VALUES ($1, $2, $3, $4);",
            Bigint(r.PlayerId), Bigint(nowMs), Bigint(r.AbTestId), Bigint(r.AbTestGroup));

    public void AddAdvertiserId(long nowMs, AdvertiserIdRequest r)
    {
        Hold("INSERT INTO advertiser_ids (player_id, received_ms, advertiser_id) VALUES ($1, $2, $3);",
            Bigint(r.PlayerId), Bigint(nowMs), Text(r.AdvertiserId));
        Hold("UPDATE players SET advertiser_id = $2 WHERE id = $1;", Bigint(r.PlayerId), Text(r.AdvertiserId));
    }

    public void AddPerformanceReport(int gameId, long nowMs, PerformanceRequest r) => Hold("""
        INSERT INTO performance_reports (game_id, received_ms, device_model, device_os, quality_setting, initial_fps, final_fps)
        VALUES ($1, $2, $3, $4, $5, $6, $7);
        """,
        Bigint(gameId), Bigint(nowMs), Text(r.DeviceModel), Text(r.DeviceOs), Bigint(r.QualitySetting), Bigint(r.InitialFps),
        Bigint(r.FinalFps));

    public void AddProgress(long nowMs, ProgressRequest r)
    {
        Hold("INSERT INTO progress_uploads (player_id, received_ms, step_count) VALUES ($1, $2, $3);",
            Bigint(r.PlayerId), Bigint(nowMs), Bigint(r.Steps.Count));
        foreach (var step in r.Steps)
        {
            Hold("""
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

    public void LogRequest(long receivedMs, string endpoint, int gameId, int httpStatus, int? returnCode, string? fault, byte[] fieldsJson) =>
        _log.Add(receivedMs, endpoint, gameId, httpStatus, returnCode, fault, fieldsJson);

    private void Hold(string sql, params NpgsqlParameter[] parameters)
    {
        if (!_inTransaction) throw new InvalidOperationException("A write outside a transaction.");
        _held.Add(Statement(sql, parameters));
    }

    private static NpgsqlBatchCommand Statement(string sql, params NpgsqlParameter[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        command.Parameters.AddRange(parameters);
        return command;
    }

    public void Dispose()
    {
        Rollback();
        _batch.Dispose();
        connection.Dispose();
    }
}
