using Npgsql;
using TrackerServer.Protocol;
using static TrackerServer.Storage.PostgreSql.PostgreSqlValues;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// The player registrations a writer holds until its next round trip, sent as one multi-row statement: the known
/// devices are updated, the others inserted, and each comes back with its position in the statement. A device that
/// appears more than once goes into one statement per appearance, in order (one statement may touch a row once).
/// </summary>
internal sealed class PostgreSqlRegistrations
{
    // The registrations' rows, with the column names of the players table.
    private const string Input = """
        input AS (
            SELECT * FROM unnest($1::bigint[], $2::text[], $3::bigint[], $4::bigint[], $5::bigint[], $6::text[], $7::text[], $8::text[],
                                 $9::text[], $10::text[], $11::text[], $12::text[], $13::bigint[], $14::bigint[], $15::bigint[], $16::text[])
                WITH ORDINALITY AS i(last_seen_ms, client_api_version, platform, environment, user_age, lang, device_model, device_os,
                                     client_version, ref_source, adjust_id, advertiser_id, ab_test_id, ab_test_group, game_id, device_id, ord))
        """;

    // The update finds the devices already stored; the insert takes the rest, and a sequence value only for them.
    // A device that another server process inserts meanwhile makes the insert wait for that commit and then update
    // it. A new row has init_count 1, an updated one more.
    private static readonly string Sql = $"""
        WITH {Input},
        known AS (
            UPDATE players SET {DeviceFactsFrom("r")}
            FROM input AS r
            WHERE players.game_id = r.game_id AND players.device_id = r.device_id
            RETURNING r.ord, players.id, players.ab_test_id, players.ab_test_group, FALSE AS created),
        created AS (
            INSERT INTO players (last_seen_ms, created_ms, init_count, client_api_version, platform, environment, user_age, lang,
                                 device_model, device_os, client_version, ref_source, adjust_id, advertiser_id, ab_test_id,
                                 ab_test_group, game_id, device_id)
            SELECT last_seen_ms, last_seen_ms, 1, client_api_version, platform, environment, user_age, lang, device_model, device_os,
                   client_version, ref_source, adjust_id, advertiser_id, ab_test_id, ab_test_group, game_id, device_id
            FROM input AS i
            WHERE NOT EXISTS (SELECT 1 FROM known WHERE known.ord = i.ord)
            ORDER BY ord
            ON CONFLICT (game_id, device_id) DO UPDATE SET {DeviceFactsFrom("excluded")}
            RETURNING game_id, device_id, id, ab_test_id, ab_test_group, init_count = 1 AS created)
        SELECT ord, id, ab_test_id, ab_test_group, created FROM known
        UNION ALL
        SELECT i.ord, c.id, c.ab_test_id, c.ab_test_group, c.created
        FROM created AS c JOIN input AS i ON i.game_id = c.game_id AND i.device_id = c.device_id;
        """;

    // What a registration of a stored device sets, from the registration's row (named by the alias) and the stored one.
    // The A/B assignment stays while the test id is the same.
    private static string DeviceFactsFrom(string r) => $"""
        last_seen_ms = {r}.last_seen_ms, init_count = players.init_count + 1, client_api_version = {r}.client_api_version,
        platform = {r}.platform, environment = {r}.environment, user_age = {r}.user_age, lang = {r}.lang,
        device_model = {r}.device_model, device_os = {r}.device_os, client_version = {r}.client_version,
        ref_source = {r}.ref_source, adjust_id = {r}.adjust_id, advertiser_id = COALESCE({r}.advertiser_id, players.advertiser_id),
        ab_test_group = CASE WHEN players.ab_test_id IS NOT DISTINCT FROM {r}.ab_test_id THEN players.ab_test_group ELSE {r}.ab_test_group END,
        ab_test_id = {r}.ab_test_id
        """;

    private sealed record Held(PlayerRegistration Registration, int GameId, long NowMs, string ClientApiVersion, InitializeRequest Request,
        int? AbTestId, int? AbTestGroup);

    private readonly List<Held> _held = [];
    private readonly List<List<Held>> _statements = []; // of the round trip being sent, in the order of their result sets

    public bool IsEmpty => _held.Count == 0;

    public PlayerRegistration Add(int gameId, long nowMs, string clientApiVersion, InitializeRequest r, int? abTestId, int? abTestGroup)
    {
        foreach (var text in (ReadOnlySpan<string?>)[clientApiVersion, r.Lang, r.DeviceModel, r.DeviceOs, r.ClientVersion, r.RefSource,
                     r.AdjustId, r.AdvertiserId, r.DeviceId])
            Checked(text);
        var held = new Held(new PlayerRegistration(), gameId, nowMs, clientApiVersion, r, abTestId, abTestGroup);
        _held.Add(held);
        return held.Registration;
    }

    /// <summary>Adds the statements of the held registrations to <paramref name="batch"/>; each returns one result set.</summary>
    public int AddTo(NpgsqlBatch batch)
    {
        _statements.Clear();
        if (_held.Count == 0) return 0;
        var appearances = new Dictionary<(int, string), int>();
        foreach (var held in _held)
        {
            var key = (held.GameId, held.Request.DeviceId);
            var statement = appearances.GetValueOrDefault(key);
            appearances[key] = statement + 1;
            if (statement == _statements.Count) _statements.Add([]);
            _statements[statement].Add(held);
        }
        foreach (var rows in _statements)
        {
            var command = new NpgsqlBatchCommand(Sql);
            command.Parameters.AddRange(new[]
            {
                Bigints(rows, h => h.NowMs), Texts(rows, h => h.ClientApiVersion), Bigints(rows, h => h.Request.Platform),
                Bigints(rows, h => h.Request.Environment), Bigints(rows, h => h.Request.UserAge), Texts(rows, h => h.Request.Lang),
                Texts(rows, h => h.Request.DeviceModel), Texts(rows, h => h.Request.DeviceOs), Texts(rows, h => h.Request.ClientVersion),
                Texts(rows, h => h.Request.RefSource), Texts(rows, h => h.Request.AdjustId), Texts(rows, h => h.Request.AdvertiserId),
                Bigints(rows, h => h.AbTestId), Bigints(rows, h => h.AbTestGroup), Bigints(rows, h => h.GameId),
                Texts(rows, h => h.Request.DeviceId),
            });
            batch.BatchCommands.Add(command);
        }
        return _statements.Count;
    }

    /// <summary>Resolves the registrations of statement <paramref name="statement"/> from its result set.</summary>
    public void Read(int statement, NpgsqlDataReader reader)
    {
        var rows = _statements[statement];
        while (reader.Read())
        {
            var held = rows[(int)reader.GetInt64(0) - 1];
            held.Registration.Resolve(new RegisteredPlayer(reader.GetInt64(1), NullableInt32(reader, 2), NullableInt32(reader, 3),
                reader.GetBoolean(4)));
        }
    }

    /// <summary>The sent registrations with their game; throws when one came back without a player.</summary>
    public IEnumerable<(long PlayerId, int GameId)> Resolved()
    {
        foreach (var held in _held)
        {
            if (!held.Registration.IsKnown) throw new InvalidOperationException("A player registration returned no player.");
            yield return (held.Registration.Player.Id, held.GameId);
        }
    }

    public void Clear()
    {
        _held.Clear();
        _statements.Clear();
    }

    private static int? NullableInt32(NpgsqlDataReader reader, int column) => reader.IsDBNull(column) ? null : (int)reader.GetInt64(column);
}
