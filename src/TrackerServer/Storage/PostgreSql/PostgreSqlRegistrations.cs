using Npgsql;
using NpgsqlTypes;
using TrackerServer.Protocol;
using static TrackerServer.Storage.PostgreSql.PostgreSqlValues;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// The player registrations a writer holds until its next round trip, sent as one multi-row statement: an insert
/// that meets a stored device updates it instead, and each row comes back with its device. A device that appears
/// more than once goes into one statement per appearance, in order (one statement may touch a row once).
/// </summary>
/// <param name="playerIdSequence">The object id of the players' id sequence, which a new device's row takes its id from.</param>
internal sealed class PostgreSqlRegistrations(uint playerIdSequence)
{
    // A stored device offers its own id, so the insert takes a sequence value only for a new device (and for one
    // that another server process inserts meanwhile: the insert then waits for that commit and updates the row).
    // The sequence goes in as its object id, found once per connection: found by the table's name it is looked up
    // in the catalog again for every new row.
    // The lookup is by the device's unique index whatever the table's size (the writers' sessions rule out
    // sequential scans), and the rows go in the order held. A new row has init_count 1, an updated one more.
    private static readonly string Sql = $"""
        INSERT INTO players (id, last_seen_ms, created_ms, init_count, client_api_version, platform, environment, user_age, lang,
                             device_model, device_os, client_version, ref_source, adjust_id, advertiser_id, ab_test_id,
                             ab_test_group, game_id, device_id)
        SELECT COALESCE((SELECT stored.id FROM players AS stored WHERE stored.game_id = r.game_id AND stored.device_id = r.device_id),
                        nextval($17::regclass)),
               last_seen_ms, last_seen_ms, 1, client_api_version, platform, environment, user_age, lang, device_model, device_os,
               client_version, ref_source, adjust_id, advertiser_id, ab_test_id, ab_test_group, game_id, device_id
        FROM unnest($1::bigint[], $2::text[], $3::bigint[], $4::bigint[], $5::bigint[], $6::text[], $7::text[], $8::text[],
                    $9::text[], $10::text[], $11::text[], $12::text[], $13::bigint[], $14::bigint[], $15::bigint[], $16::text[])
            WITH ORDINALITY AS r(last_seen_ms, client_api_version, platform, environment, user_age, lang, device_model, device_os,
                                 client_version, ref_source, adjust_id, advertiser_id, ab_test_id, ab_test_group, game_id, device_id, ord)
        ORDER BY ord
        ON CONFLICT (game_id, device_id) DO UPDATE SET {DeviceFactsFrom("excluded")}
        RETURNING game_id, device_id, id, ab_test_id, ab_test_group, init_count = 1;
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
        CheckAll(clientApiVersion, r.Lang, r.DeviceModel, r.DeviceOs, r.ClientVersion, r.RefSource, r.AdjustId, r.AdvertiserId, r.DeviceId);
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
                Texts(rows, h => h.Request.DeviceId), new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Oid, Value = playerIdSequence },
            });
            batch.BatchCommands.Add(command);
        }
        return _statements.Count;
    }

    /// <summary>
    /// Resolves the registrations of statement <paramref name="statement"/> from its result set; one left without a
    /// row is found by <see cref="Resolved"/>, after every result of the round trip was read.
    /// </summary>
    public void Read(int statement, NpgsqlDataReader reader)
    {
        var byDevice = new Dictionary<(long, string), Held>();
        foreach (var held in _statements[statement]) byDevice.Add((held.GameId, held.Request.DeviceId), held);
        while (reader.Read())
        {
            if (byDevice.TryGetValue((reader.GetInt64(0), reader.GetString(1)), out var held))
                held.Registration.Resolve(new RegisteredPlayer(reader.GetInt64(2), NullableInt32(reader, 3), NullableInt32(reader, 4),
                    reader.GetBoolean(5)));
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
