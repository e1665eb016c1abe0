/*
 * Stores what a player reports after registering, each report as an inserted row with the player
 * id and the time received. Only an advertiser id also changes the player's own row, which then
 * holds the latest value while the inserted rows keep the earlier ones.
 */
using TrackerServer.Protocol;

namespace TrackerServer.Storage.Repositories;

/// <summary>What players report about themselves later: push tokens, A/B attributes, advertiser ids.</summary>
internal sealed class PlayerAttributesRepository
{
    private const string PushSql =
        "INSERT INTO push_tokens (player_id, received_ms, push_token) VALUES ($player, $now, $token);";
    private const string AbSql =
        "INSERT INTO ab_test_attributes (player_id, received_ms, ab_test_id, ab_test_group) VALUES ($player, $now, $id, $group);";
    private const string AdvertiserSql =
        "INSERT INTO advertiser_ids (player_id, received_ms, advertiser_id) VALUES ($player, $now, $adv);";
    /// <summary>
    /// For an id that has no player row this matches nothing and changes nothing, without an error.
    /// </summary>
    private const string PlayerAdvertiserSql =
        "UPDATE players SET advertiser_id = $adv WHERE id = $player;";

    public void AddPushToken(WriteContext w, long nowMs, PushTokenRequest r) =>
        w.Command(PushSql).With("$player", r.PlayerId).With("$now", nowMs).With("$token", r.PushToken).ExecuteNonQuery();

    public void AddAbTestAttributes(WriteContext w, long nowMs, AbTestAttributesRequest r) =>
        w.Command(AbSql).With("$player", r.PlayerId).With("$now", nowMs).With("$id", r.AbTestId).With("$group", r.AbTestGroup)
            .ExecuteNonQuery();

    public void AddAdvertiserId(WriteContext w, long nowMs, AdvertiserIdRequest r)
    {
        w.Command(AdvertiserSql).With("$player", r.PlayerId).With("$now", nowMs).With("$adv", r.AdvertiserId).ExecuteNonQuery();
        // Replaces the value as received, without the COALESCE by which a repeated "initialize"
        // keeps the old one.
        w.Command(PlayerAdvertiserSql).With("$player", r.PlayerId).With("$adv", r.AdvertiserId).ExecuteNonQuery();
    }
}
