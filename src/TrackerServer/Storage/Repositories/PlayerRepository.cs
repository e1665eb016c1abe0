using TrackerServer.Protocol;

namespace TrackerServer.Storage.Repositories;

/// <summary>Players (one per game and device id) and their "initialize" requests.</summary>
internal sealed class PlayerRepository
{
    internal readonly record struct PlayerRow(long Id, int? AbTestId, int? AbTestGroup);

    // The id is issued by AUTOINCREMENT (starts at 1, never reused), so it is never 0. The A/B assignment of an
    // existing player is kept while the game's test id stays the same; a new test id reassigns it.
    private const string UpsertSql = """
        INSERT INTO players (game_id, device_id, created_ms, last_seen_ms, init_count, advertiser_id, ab_test_id, ab_test_group)
        VALUES ($game, $device, $now, $now, 1, $adv, $abId, $abGroup)
        ON CONFLICT (game_id, device_id) DO UPDATE SET
            last_seen_ms  = excluded.last_seen_ms,
            init_count    = players.init_count + 1,
            advertiser_id = COALESCE(excluded.advertiser_id, players.advertiser_id),
            ab_test_group = CASE WHEN players.ab_test_id IS excluded.ab_test_id THEN players.ab_test_group ELSE excluded.ab_test_group END,
            ab_test_id    = excluded.ab_test_id
        RETURNING id, ab_test_id, ab_test_group;
        """;

    private const string InsertInitSql = """
        INSERT INTO player_inits (player_id, received_ms, client_api_version, platform, environment, user_age, lang,
                                  device_model, device_os, client_version, advertiser_id, ref_source, adjust_id)
        VALUES ($player, $now, $api, $platform, $env, $age, $lang, $model, $os, $version, $adv, $ref, $adjust);
        """;

    private const string ExistsSql = "SELECT 1 FROM players WHERE id = $player AND game_id = $game;";

    public PlayerRow Register(WriteContext w, int gameId, long nowMs, string clientApiVersion, InitializeRequest r,
        int? abTestId, int? abTestGroup)
    {
        PlayerRow row;
        using (var reader = w.Command(UpsertSql)
                   .With("$game", gameId).With("$device", r.DeviceId).With("$now", nowMs).With("$adv", r.AdvertiserId)
                   .With("$abId", abTestId).With("$abGroup", abTestGroup)
                   .ExecuteReader())
        {
            reader.Read();
            row = new PlayerRow(reader.GetInt64(0),
                reader.IsDBNull(1) ? null : reader.GetInt32(1),
                reader.IsDBNull(2) ? null : reader.GetInt32(2));
        }

        w.Command(InsertInitSql)
            .With("$player", row.Id).With("$now", nowMs).With("$api", clientApiVersion).With("$platform", r.Platform)
            .With("$env", r.Environment).With("$age", r.UserAge).With("$lang", r.Lang).With("$model", r.DeviceModel)
            .With("$os", r.DeviceOs).With("$version", r.ClientVersion).With("$adv", r.AdvertiserId)
            .With("$ref", r.RefSource).With("$adjust", r.AdjustId)
            .ExecuteNonQuery();
        return row;
    }

    /// <summary>Whether <paramref name="playerId"/> was issued to <paramref name="gameId"/>.</summary>
    public bool Exists(WriteContext w, long playerId, int gameId) =>
        w.Command(ExistsSql).With("$player", playerId).With("$game", gameId).ExecuteScalar() is not null;
}
