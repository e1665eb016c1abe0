/*
 * Posts form requests to the tracker server's endpoints and checks what ends up in the database,
 * reading the tables back with plain SQL. The tests sit in an abstract base class, and the nested
 * sealed classes inherit them, so each test runs once per database. A test starts its own server,
 * registers a player first where the endpoint needs a player id, posts the request, and compares
 * whole rows. Rows come back as arrays of boxed values, so integers are written as long to match
 * in type as well as in number.
 */
using TrackerServer.Tests.PostgreSql;

namespace TrackerServer.Tests;

public abstract class EndpointStorageTests(PostgreSqlCluster? postgreSql) : StorageProviderTests(postgreSql)
{
    /// <summary>
    /// Passing null in place of a cluster makes the inherited tests run without PostgreSQL.
    /// </summary>
    public sealed class OnSqlite() : EndpointStorageTests(null);

    /// <summary>
    /// The collection attribute ties the class to the shared cluster fixture, which xUnit passes to
    /// the constructor. Tests within one collection do not run in parallel with each other.
    /// </summary>
    [Collection(PostgreSqlCollection.Name)]
    public sealed class OnPostgreSql(PostgreSqlCluster cluster) : EndpointStorageTests(cluster);

    [Fact]
    public async Task Empty_and_non_ascii_texts_are_stored_as_sent()
    {
        await using var server = await StartAsync();
        // Only the two named fields are swapped; the discard arm passes the others through
        // unchanged, so the request stays a complete initialize call.
        var fields = TestServer.InitializeFields("gerät-ü-😀").Select(f => f.Item1 switch
        {
            "lang" => (f.Item1, ""),
            "deviceModel" => (f.Item1, "Ноутбук"),
            _ => f,
        }).ToArray();

        Assert.Equal(0, (await server.PostAsync("initialize", TestServer.Form(fields))).ReturnCode);

        // Assert.Single also proves that one request made exactly one player row. The empty lang
        // must read back as an empty text, not as null.
        var row = Assert.Single(server.Rows("SELECT device_id, lang, device_model FROM players"));
        Assert.Equal(new object?[] { "gerät-ü-😀", "", "Ноутбук" }, row);
        // The request log is checked apart from the players table, because a text could survive in
        // one and be altered in the other.
        var logged = Assert.Single(await server.Instance.Admin.GetRequestLogAsync("initialize"));
        Assert.Equal("", logged.Field("lang"));
        Assert.Equal("gerät-ü-😀", logged.Field("deviceId"));
    }

    [Fact]
    public async Task UpdateSession_with_legacy_counters_is_stored()
    {
        await using var server = await StartAsync();
        var player = await server.InitializeAsync("dev");

        var answer = await server.PostAsync("updateSession", TestServer.Form(
            ("playerId", player.ToString()), ("duration", "95"), ("rewardedWatched", "1"), ("interstitialWatched", "0"), ("bannerWatched", "2")));

        Assert.Equal(0, answer.ReturnCode);
        var row = Assert.Single(server.Rows("SELECT player_id, duration_s, rewarded_watched, interstitial_watched, banner_watched, impression_data FROM sessions"));
        // No impressionData was sent, so its column is null, while a counter sent as "0" is stored
        // as 0 and not treated as missing.
        Assert.Equal(new object?[] { player, 95L, 1L, 0L, 2L, null }, row);
        Assert.Single(await server.Instance.Admin.GetRequestLogAsync("updateSession"));
    }

    [Fact]
    public async Task UpdateSession_with_impression_data_is_stored_with_its_entries()
    {
        await using var server = await StartAsync();
        var player = await server.InitializeAsync("dev");
        // The first entry sends g as an explicit null and the second leaves the key out; both must
        // give a null ad_group_type. "NaN" is a quoted text here, so it is stored as text and not
        // as a number.
        const string impressions = """{"impressionDataList":[{"n":"NaN","g":null,"f":"Banner","c":2,"r":0.0,"v":null},{"n":"NaN","f":"Rewarded Video","c":1,"r":0.25,"v":"1.0"}]}""";

        var answer = await server.PostAsync("updateSession", TestServer.Form(
            ("playerId", player.ToString()), ("duration", "30"), ("impressionData", impressions)));

        Assert.Equal(0, answer.ReturnCode);
        var session = Assert.Single(server.Rows("SELECT duration_s, rewarded_watched, impression_data FROM sessions"));
        // The JSON is kept character for character next to the split entries, so reformatting it
        // on the way in would fail here. The counter was not sent and is therefore null, not 0.
        Assert.Equal(new object?[] { 30L, null, impressions }, session);
        // The ordinal is the entry's position in the sent array, counted from 0. Sorting by it
        // makes the indexes below dependable, since SQL promises no order without ORDER BY.
        var entries = server.Rows("SELECT ordinal, ad_network, ad_group_type, ad_unit_format, watch_count, ad_revenue, sdk_version FROM session_impressions ORDER BY ordinal");
        Assert.Equal(new object?[] { 0L, "NaN", null, "Banner", 2L, 0.0, null }, entries[0]);
        Assert.Equal(new object?[] { 1L, "NaN", null, "Rewarded Video", 1L, 0.25, "1.0" }, entries[1]);
    }

    [Fact]
    public async Task Payment_is_stored_with_and_without_price_and_currency()
    {
        await using var server = await StartAsync();
        var player = await server.InitializeAsync("dev");

        var withPrice = await server.PostAsync("payment", TestServer.Form(
            ("playerId", player.ToString()), ("isSubscription", "0"), ("receipt", "receipt-1"), ("price", "4.99"), ("currency", "EUR"), ("userInitiated", "1")));
        // Price and currency are left out altogether, not sent empty, and must be stored as null.
        var without = await server.PostAsync("payment", TestServer.Form(
            ("playerId", player.ToString()), ("isSubscription", "1"), ("receipt", "receipt-2"), ("userInitiated", "0")));
        // The currency is whatever text the game passes, not only a three-letter code.
        var namedCurrency = await server.PostAsync("payment", TestServer.Form(
            ("playerId", player.ToString()), ("isSubscription", "0"), ("receipt", "receipt-3"), ("price", "0.99"), ("currency", "Swiss franc (CHF)"), ("userInitiated", "1")));

        Assert.Equal(0, withPrice.ReturnCode);
        Assert.Equal(0, without.ReturnCode);
        Assert.Equal(0, namedCurrency.ReturnCode);
        // Sorting by id gives the order of the posts, because each payment is awaited before the
        // next one is sent. The price is expected as the text that was sent, which avoids any
        // rounding of 4.99.
        var rows = server.Rows("SELECT is_subscription, receipt, price, currency, user_initiated FROM payments ORDER BY id");
        Assert.Equal(new object?[] { 0L, "receipt-1", "4.99", "EUR", 1L }, rows[0]);
        Assert.Equal(new object?[] { 1L, "receipt-2", null, null, 0L }, rows[1]);
        Assert.Equal(new object?[] { 0L, "receipt-3", "0.99", "Swiss franc (CHF)", 1L }, rows[2]);
    }

    [Fact]
    public async Task Push_token_ab_attributes_and_advertiser_id_are_stored()
    {
        await using var server = await StartAsync();
        var player = await server.InitializeAsync("dev");
        var id = player.ToString();

        Assert.Equal(0, (await server.PostAsync("updatePlayerPushAttributes", TestServer.Form(("playerId", id), ("pushToken", "tok-123")))).ReturnCode);
        Assert.Equal(0, (await server.PostAsync("updatePlayerAbTestAttributes", TestServer.Form(("playerId", id), ("abTestId", "5"), ("abTestGroup", "2")))).ReturnCode);
        Assert.Equal(0, (await server.PostAsync("updatePlayerAdvertiserId", TestServer.Form(("playerId", id), ("advertiserId", "ad-9")))).ReturnCode);

        Assert.Equal(new object?[] { player, "tok-123" }, Assert.Single(server.Rows("SELECT player_id, push_token FROM push_tokens")));
        Assert.Equal(new object?[] { player, 5L, 2L }, Assert.Single(server.Rows("SELECT player_id, ab_test_id, ab_test_group FROM ab_test_attributes")));
        Assert.Equal(new object?[] { player, "ad-9" }, Assert.Single(server.Rows("SELECT player_id, advertiser_id FROM advertiser_ids")));
        // The advertiser id is written in two places: a row of its own and the player's row. A
        // change to one write must keep the other.
        Assert.Equal("ad-9", server.Rows("SELECT advertiser_id FROM players")[0][0]);
    }

    [Fact]
    public async Task Performance_report_is_stored_without_a_player()
    {
        await using var server = await StartAsync();

        // No playerId is sent, so the row is tied only to the game. The -1 for initialFps must be
        // accepted and stored as it is.
        var answer = await server.PostAsync("performance", TestServer.Form(
            ("deviceModel", "Desktop PC"), ("deviceOs", "Linux"), ("qualitySetting", "8"), ("initialFps", "-1"), ("finalFps", "58")));

        Assert.Equal(0, answer.ReturnCode);
        Assert.Equal(new object?[] { (long)TestServer.GameId, "Desktop PC", "Linux", 8L, -1L, 58L },
            Assert.Single(server.Rows("SELECT game_id, device_model, device_os, quality_setting, initial_fps, final_fps FROM performance_reports")));
    }

    [Fact]
    public async Task Progress_steps_are_merged_by_name_and_status_summing_count_and_duration()
    {
        await using var server = await StartAsync();
        var player = await server.InitializeAsync("dev");
        var id = player.ToString();

        // The three uploads share the step L003, so rows must be merged on name and status
        // together. The last upload repeats the same pair inside one request, which covers merging
        // within a batch as well as against stored rows.
        await Upload("""[{"stepName":"GameStart","stepCount":1,"stepDuration":12,"status":1},{"stepName":"L003","stepCount":2,"stepDuration":80,"status":0}]""");
        await Upload("""[{"stepName":"L003","stepCount":1,"stepDuration":35,"status":0},{"stepName":"L003","stepCount":1,"stepDuration":50,"status":1}]""");
        await Upload("""[{"stepName":"L003","stepCount":1,"stepDuration":5,"status":0},{"stepName":"L003","stepCount":1,"stepDuration":5,"status":0}]""");

        var rows = server.Rows("SELECT step_name, status, step_count, step_duration_s FROM progress_steps ORDER BY step_name, status");
        Assert.Equal(3, rows.Count);
        Assert.Equal(new object?[] { "GameStart", 1L, 1L, 12L }, rows[0]);
        // For L003 with status 0 the counts add up as 2 + 1 + 1 + 1 = 5 and the durations as 80 +
        // 35 + 5 + 5 = 125. The single status 1 entry stays apart with 1 and 50.
        Assert.Equal(new object?[] { "L003", 0L, 5L, 125L }, rows[1]);
        Assert.Equal(new object?[] { "L003", 1L, 1L, 50L }, rows[2]);
        // Uploads are counted per request and not merged, so three posts leave three rows.
        Assert.Equal(3, server.Scalar("SELECT COUNT(*) FROM progress_uploads"));

        // Checks the return code of each upload, so a refused one fails at once and not later as a
        // wrong sum.
        async Task Upload(string progress)
        {
            var answer = await server.PostAsync("updatePlayerProgress", TestServer.Form(("playerId", id), ("progress", progress)));
            Assert.Equal(0, answer.ReturnCode);
        }
    }

    [Fact]
    public async Task Progress_accepts_whole_numbers_written_as_decimals()
    {
        await using var server = await StartAsync();
        var player = await server.InitializeAsync("dev");
        // A reader that takes only integer literals would refuse 1.0 and 40.0; both have no
        // fractional part, so they must be taken as 1 and 40.
        var answer = await server.PostAsync("updatePlayerProgress", TestServer.Form(("playerId", player.ToString()),
            ("progress", """[{"stepName":"L001","stepCount":1.0,"stepDuration":40.0,"status":1}]""")));
        Assert.Equal(0, answer.ReturnCode);
        Assert.Equal(40, server.Scalar("SELECT step_duration_s FROM progress_steps"));
    }

    [Fact]
    public async Task Text_that_looks_like_sql_is_stored_literally()
    {
        await using var server = await StartAsync();
        // If this text were pasted into a statement, its quote would end the literal and the rest
        // would run as SQL. As a bound parameter it is only data.
        const string device = "x'); DROP TABLE players; --";
        var player = await server.InitializeAsync(device);
        Assert.NotEqual(0, player);
        Assert.Equal(device, server.Rows("SELECT device_id FROM players")[0][0]);
    }

    [Fact]
    public async Task Unicode_text_round_trips()
    {
        await using var server = await StartAsync();
        var player = await server.InitializeAsync("dev");
        // The characters &, =, + and % have a meaning of their own in form bodies, so the token
        // survives only if it is escaped when sent and decoded exactly once. The rocket needs four
        // bytes in UTF-8.
        var answer = await server.PostAsync("updatePlayerPushAttributes", TestServer.Form(("playerId", player.ToString()), ("pushToken", "jeton-é-日本-🚀 &=+%")));
        Assert.Equal(0, answer.ReturnCode);
        Assert.Equal("jeton-é-日本-🚀 &=+%", server.Rows("SELECT push_token FROM push_tokens")[0][0]);
    }
}
