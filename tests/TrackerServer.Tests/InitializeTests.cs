/*
 * Posts initialize forms to a real server over HTTP and checks three things: the JSON answer, the
 * player row stored for the device, and the request log entry. Each test starts its own server, so
 * row counts begin from nothing unless the test passes a database path of its own. The restart
 * tests do that: they run two servers one after the other on the same file and compare what the
 * second one answers with what the first one assigned.
 */
using System.Net;
using System.Text.Json;
using TrackerServer.Configuration;
using TrackerServer.Storage;

namespace TrackerServer.Tests;

public sealed class InitializeTests
{
    [Fact]
    public async Task Answer_has_every_member_of_the_response_table_with_its_type()
    {
        await using var server = await TestServer.StartAsync();
        // Taken before the request, so that the server's clock reading has to fall between this
        // and the time of the assertion, widened by a second on both sides.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("device-a")));

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("application/json", answer.MediaType);
        var json = answer.Json;
        Assert.Equal(JsonValueKind.Object, json.ValueKind);
        Assert.Equal(0, json.GetProperty("ServerReturnCode").GetInt32());
        Assert.Equal(JsonValueKind.Number, json.GetProperty("playerId").ValueKind);
        // TryGetInt64 fails on a fraction or on a number beyond 64 bits, which the check for a
        // JSON number alone would let through.
        Assert.True(json.GetProperty("playerId").TryGetInt64(out var playerId));
        Assert.NotEqual(0, playerId);
        Assert.Equal(TestServer.AbTestId, json.GetProperty("abTestId").GetInt32());
        Assert.InRange(json.GetProperty("abTestGroup").GetInt32(), 1, TestServer.AbGroups);
        Assert.Equal(7, json.GetProperty("qualitySetting").GetInt32());

        var serverTime = json.GetProperty("serverTime").GetInt64();
        Assert.InRange(serverTime, before - 1000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1000);

        // gameSettings and settings are strings whose content is JSON, not nested objects.
        Assert.Equal(JsonValueKind.String, json.GetProperty("gameSettings").ValueKind);
        using var gameSettings = JsonDocument.Parse(json.GetProperty("gameSettings").GetString()!);
        Assert.Equal("id123", gameSettings.RootElement.GetProperty("appStoreId").GetString());
        Assert.Equal(1.5f, gameSettings.RootElement.GetProperty("minClientVersion").GetSingle());
        Assert.True(gameSettings.RootElement.GetProperty("trackProgress").GetBoolean());
        Assert.True(gameSettings.RootElement.GetProperty("legacyMarketingEnabled").GetBoolean());
        Assert.False(gameSettings.RootElement.TryGetProperty("adjustFirstOpenEvent", out _)); // absent text is omitted

        Assert.Equal(JsonValueKind.String, json.GetProperty("settings").ValueKind);
        using var settings = JsonDocument.Parse(json.GetProperty("settings").GetString()!);
        Assert.Equal(5, settings.RootElement.GetProperty("idfaAuthorizationInterval").GetInt32());
        Assert.Equal("Allow?", settings.RootElement.GetProperty("idfaAuthorizationHeader").GetString());
    }

    [Fact]
    public async Task Game_settings_members_come_in_the_protocol_order()
    {
        await using var server = await TestServer.StartAsync();
        var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("device-order")));
        using var settings = JsonDocument.Parse(answer.Json.GetProperty("gameSettings").GetString()!);
        // EnumerateObject yields the members in document order, so this pins the order and the
        // exact set: a member that is added, dropped or moved fails the comparison.
        Assert.Equal(
            ["minClientVersion", "appStoreId", "trackProgress", "pushEnabled", "liveTuneEnabled", "subscriptionEnabled",
             "leaderboardEnabled", "legacyMarketingEnabled"],
            settings.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
    }

    [Fact]
    public async Task A_game_without_ab_test_or_quality_setting_omits_those_members()
    {
        await using var server = await TestServer.StartAsync();
        // FormFor takes the game id and key explicitly, which selects a game configured without
        // these options. The optional numbers then vanish from the answer, while settings stays a
        // string holding an empty JSON object.
        var answer = await server.PostAsync("initialize",
            TestServer.FormFor(TestServer.OtherGameId, TestServer.OtherSecretKey, TestServer.InitializeFields("device-b")));

        Assert.Equal(0, answer.ReturnCode);
        Assert.False(answer.Json.TryGetProperty("abTestId", out _));
        Assert.False(answer.Json.TryGetProperty("abTestGroup", out _));
        Assert.False(answer.Json.TryGetProperty("qualitySetting", out _));
        Assert.Equal("{}", answer.Json.GetProperty("settings").GetString());
        Assert.Equal(JsonValueKind.String, answer.Json.GetProperty("gameSettings").ValueKind);
    }

    [Fact]
    public async Task Player_id_is_stable_per_game_and_device_and_distinct_otherwise()
    {
        await using var server = await TestServer.StartAsync();

        var first = await server.InitializeAsync("device-1");
        var again = await server.InitializeAsync("device-1");
        var other = await server.InitializeAsync("device-2");
        // The same device id under another game has to become a player of its own, because
        // identity is the pair of game and device.
        var otherGame = await server.InitializeAsync("device-1", TestServer.OtherGameId, TestServer.OtherSecretKey);

        Assert.NotEqual(0, first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.NotEqual(first, otherGame);
        Assert.NotEqual(other, otherGame);
        // Four calls leave three rows: device-1 and device-2 of the main game, and device-1 of the
        // other game. The init counts are 2, 1 and 1, which gives the sum of 4 below.
        Assert.Equal(3, server.Scalar("SELECT COUNT(*) FROM players"));
        Assert.Equal(4, server.Scalar("SELECT SUM(init_count) FROM players"));
        Assert.Equal(2, server.Scalar("SELECT init_count FROM players WHERE id = $id", ("$id", first)));
    }

    [Fact]
    public async Task Player_id_and_ab_group_survive_a_restart_on_the_same_database()
    {
        // The test names the file itself so that it outlives the first server, and therefore has
        // to delete it in the finally block.
        var path = Path.Combine(Path.GetTempPath(), $"tracker-restart-{Guid.NewGuid():N}.db");
        try
        {
            long id;
            int group;
            // The block scope disposes this server before the next one opens the file; a plain
            // using declaration would keep both running to the end of the method.
            await using (var server = await TestServer.StartAsync(databasePath: path))
            {
                var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("device-r")));
                id = answer.Json.GetProperty("playerId").GetInt64();
                group = answer.Json.GetProperty("abTestGroup").GetInt32();
            }
            await using (var server = await TestServer.StartAsync(databasePath: path))
            {
                var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("device-r")));
                Assert.Equal(id, answer.Json.GetProperty("playerId").GetInt64());
                Assert.Equal(group, answer.Json.GetProperty("abTestGroup").GetInt32());
                // The schema_version table holds one row per applied version, so an unchanged
                // count shows that the second start did not record its migrations again.
                Assert.Equal(SchemaMigrator.LatestVersion, server.Scalar("SELECT COUNT(*) FROM schema_version"));
            }
        }
        finally
        {
            // SQLite may leave its write-ahead log and shared-memory files beside the database.
            // File.Delete accepts a file that does not exist, so the list needs no checks.
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }

    [Fact]
    public async Task Ab_groups_are_spread_over_all_configured_groups()
    {
        await using var server = await TestServer.StartAsync();
        var groups = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields($"spread-{i}")));
            groups.Add(answer.Json.GetProperty("abTestGroup").GetInt32());
        }
        // Sixty devices are plenty to reach three groups. The set has no promised order, hence the
        // sort, and the exact comparison also rules out a group 0 or 4.
        Assert.Equal([1, 2, 3], groups.Order().ToArray());
    }

    [Fact]
    public async Task Initialize_stores_what_it_received_and_logs_fields_in_order_with_the_secret_masked()
    {
        await using var server = await TestServer.StartAsync();
        var form = TestServer.Form(TestServer.InitializeFields("device-log", advertiserId: "ad-id-1"));

        var answer = await server.PostAsync("initialize", form);
        var playerId = answer.Json.GetProperty("playerId").GetInt64();

        var row = Assert.Single(server.Rows(
            "SELECT id, game_id, device_id, client_api_version, platform, environment, user_age, lang, device_model, device_os, client_version, advertiser_id, ref_source, adjust_id FROM players"));
        // Integer columns are read back as long, which is why the expected numbers carry the L
        // suffix. The values follow the order of the columns in the SELECT.
        Assert.Equal(new object?[] { playerId, 42L, "device-log", "1.1", 0L, 3L, 2L, "English", "Desktop PC", "Linux 6.1", "1.2", "ad-id-1", "NotIntegrated", "NotIntegrated" }, row);

        var logged = Assert.Single(await server.Instance.Admin.GetRequestLogAsync("initialize"));
        // Compares the names as a sequence, so the log has to keep the order of the posted form;
        // secretKey stays in the list and only its value is masked.
        Assert.Equal(form.Select(f => f.Key), logged.FieldNames);
        Assert.Equal("***", logged.Field("secretKey"));
        Assert.Equal("device-log", logged.Field("deviceId"));
        Assert.Equal(TestServer.GameId, logged.GameId);
        Assert.Equal(200, logged.HttpStatus);
        Assert.Equal(0, logged.ReturnCode);
        Assert.Null(logged.Fault);
        // Reads the stored column directly rather than through the admin API, so a key that was
        // saved in full and masked only when read would be caught.
        Assert.DoesNotContain(TestServer.SecretKey, string.Join(" ", server.Rows("SELECT fields FROM request_log").Select(r => r[0])));
    }

    [Fact]
    public async Task Raw_game_settings_json_is_sent_verbatim()
    {
        var game = TestServer.MainGame();
        // The raw text takes the place of the settings otherwise composed from the game's options,
        // so no default members may be added to it.
        game.GameSettingsJson = """{"appStoreId":""}""";
        await using var server = await TestServer.StartAsync(games: game);
        var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("device-raw")));
        // Compares text rather than parsed JSON, so a change of spacing or member order on the way
        // would fail as well.
        Assert.Equal("""{"appStoreId":""}""", answer.Json.GetProperty("gameSettings").GetString());
    }
}

/// <summary>
/// Sends a second initialize for a device that is already stored. Facts about the device follow the
/// latest request, the player id stays, and the A/B group stays for as long as the configured test
/// id does.
/// </summary>
public sealed class ReinitializeTests
{
    [Fact]
    public async Task A_returning_device_updates_its_facts_and_keeps_its_group()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));
        // Replaces the value of clientVersion alone and leaves the other fields in place and in
        // order, so the differences from the first request are the version and the advertiser id.
        var fields = TestServer.InitializeFields("dev", advertiserId: "ad-2").Select(f => f.Item1 == "clientVersion" ? (f.Item1, "1.3") : f).ToArray();
        var second = await server.PostAsync("initialize", TestServer.Form(fields));

        Assert.Equal(first.Json.GetProperty("playerId").GetInt64(), second.Json.GetProperty("playerId").GetInt64());
        Assert.Equal(first.Json.GetProperty("abTestGroup").GetInt32(), second.Json.GetProperty("abTestGroup").GetInt32());
        // One device was used, so row 0 is its row; an init_count of 2 shows that the second
        // request updated it instead of inserting another.
        Assert.Equal(new object?[] { "1.3", "ad-2", 2L }, server.Rows("SELECT client_version, advertiser_id, init_count FROM players")[0]);
    }

    [Fact]
    public async Task A_new_ab_test_id_reassigns_existing_players()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tracker-ab-{Guid.NewGuid():N}.db");
        try
        {
            // The first server runs with the default games and gives the device a group under the
            // default test id, which the second server then finds stored.
            await using (var server = await TestServer.StartAsync(databasePath: path))
                Assert.Equal(TestServer.AbTestId, (await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")))).Json.GetProperty("abTestId").GetInt32());

            var game = TestServer.MainGame();
            // With a single group the new assignment can only be 1, so the test can state the
            // expected value without knowing how devices are spread.
            game.AbTest = new AbTestOptions { Id = 99, Groups = 1 };
            await using (var server = await TestServer.StartAsync(databasePath: path, games: game))
            {
                var answer = await server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("dev")));
                Assert.Equal(99, answer.Json.GetProperty("abTestId").GetInt32());
                Assert.Equal(1, answer.Json.GetProperty("abTestGroup").GetInt32());
                // Checks the row as well as the answer: the new assignment has to be saved, not
                // just computed for this response.
                Assert.Equal(new object?[] { 99L, 1L }, server.Rows("SELECT ab_test_id, ab_test_group FROM players")[0]);
            }
        }
        finally
        {
            foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        }
    }
}
