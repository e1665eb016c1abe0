/*
 * Writes a session row first and then one row per impression entry, all through the caller's
 * WriteContext, because the entries are keyed by the id that the session insert generates.
 */
using TrackerServer.Protocol;

namespace TrackerServer.Storage.Repositories;

/// <summary>Foreground sessions with their ad counters or impression entries.</summary>
internal sealed class SessionRepository
{
    /// <summary>
    /// The id column is left out so that SQLite assigns it, and RETURNING hands it back from the
    /// same statement.
    /// </summary>
    private const string SessionSql = """
        INSERT INTO sessions (player_id, received_ms, duration_s, rewarded_watched, interstitial_watched, banner_watched, impression_data)
        VALUES ($player, $now, $duration, $rewarded, $interstitial, $banner, $impressions)
        RETURNING id;
        """;

    private const string ImpressionSql = """
        INSERT INTO session_impressions (session_id, ordinal, ad_network, ad_group_type, ad_unit_format, watch_count, ad_revenue, sdk_version)
        VALUES ($session, $ordinal, $network, $group, $format, $count, $revenue, $version);
        """;

    public long Add(WriteContext w, long nowMs, SessionRequest r)
    {
        // Without Counters all three counts are passed as null, which their columns allow, so
        // absent counters stay distinct from a reported zero.
        var id = w.Command(SessionSql)
            .With("$player", r.PlayerId).With("$now", nowMs).With("$duration", r.Duration)
            .With("$rewarded", r.Counters?.Rewarded).With("$interstitial", r.Counters?.Interstitial)
            .With("$banner", r.Counters?.Banner).With("$impressions", r.ImpressionDataJson)
            .ExecuteScalarInt64() ?? throw new InvalidOperationException("The session insert returned no id.");

        // A null list and an empty one both leave just the session row.
        if (r.Impressions is { } entries)
        {
            // The list index becomes the ordinal, so three entries get 0, 1 and 2; this keeps
            // their order and makes (session_id, ordinal), the table's primary key, unique.
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                w.Command(ImpressionSql)
                    .With("$session", id).With("$ordinal", i).With("$network", e.AdNetwork).With("$group", e.AdGroupType)
                    .With("$format", e.AdUnitFormat).With("$count", e.WatchCount).With("$revenue", e.AdRevenue)
                    .With("$version", e.SdkVersion)
                    .ExecuteNonQuery();
            }
        }
        return id;
    }
}
