/*
 * Runs whole servers against PostgreSQL to cover concurrent starts, restarts, schema versions and
 * refused input. Tests in which servers share or reopen a database create a schema and pass its
 * connection string; tests that need one PostgreSQL server pass the cluster instead. A schema is
 * declared before its servers, so it is dropped after they have been disposed.
 */
namespace TrackerServer.Tests.PostgreSql;

/// <summary>What only the PostgreSQL storage has: a database that servers share, start on together and outlive.</summary>
[Collection(PostgreSqlCollection.Name)]
public sealed class PostgreSqlStorageTests(PostgreSqlCluster cluster)
{
    [Fact]
    public async Task Servers_that_start_together_on_an_empty_database_migrate_it_once()
    {
        await using var schema = await cluster.CreateSchemaAsync();

        // On threads of their own: a start migrates before its first await.
        var starts = Enumerable.Range(0, 6).Select(_ => Task.Run(() => TestServer.StartAsync(postgreSqlConnectionString: schema.ConnectionString))).ToList();
        // The empty continuations keep WhenAll from throwing when a start fails. All starts are
        // thus finished before the successful servers are collected, and the finally block can
        // dispose those even if another one failed.
        await Task.WhenAll(starts.Select(s => s.ContinueWith(_ => { }, TaskScheduler.Default)));
        var servers = starts.Where(s => s.IsCompletedSuccessfully).Select(s => s.Result).ToList();
        try
        {
            Assert.All(starts, s => Assert.Null(s.Exception));
            // Three rows covering versions 1 to 3 mean that each version was recorded once; a
            // second recorded run would raise the count.
            Assert.Equal(new object?[] { 3L, 1L, 3L }, servers[0].Rows("SELECT COUNT(*), MIN(version), MAX(version) FROM schema_version")[0]);
            Assert.NotEqual(0, await servers[3].InitializeAsync("dev"));
        }
        finally
        {
            foreach (var server in servers) await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_restarted_server_keeps_the_players_and_continues_the_ids()
    {
        await using var schema = await cluster.CreateSchemaAsync();
        long first;
        // This server is disposed at the end of the statement, so the next one starts with nothing
        // but the stored rows.
        await using (var server = await TestServer.StartAsync(postgreSqlConnectionString: schema.ConnectionString))
            first = await server.InitializeAsync("dev-1");

        await using var again = await TestServer.StartAsync(postgreSqlConnectionString: schema.ConnectionString);
        Assert.Equal(first, await again.InitializeAsync("dev-1"));
        // The id sequence lives in the database, so a new device gets a higher id after the
        // restart rather than one already given out.
        Assert.True(await again.InitializeAsync("dev-2") > first);
        Assert.Equal(2, again.Scalar("SELECT init_count FROM players WHERE id = @id", ("id", first)));
        // Two requests for dev-1 and one for dev-2; the first of them was logged by the earlier
        // server.
        Assert.Equal(3, (await again.Instance.Admin.GetRequestLogAsync("initialize")).Count);
    }

    [Fact]
    public async Task A_database_of_a_newer_schema_is_refused()
    {
        await using var schema = await cluster.CreateSchemaAsync();
        // RETURNING 1 gives Scalar a value to read, which confirms that the row was inserted.
        await using (var server = await TestServer.StartAsync(postgreSqlConnectionString: schema.ConnectionString))
            Assert.Equal(1, server.Scalar("INSERT INTO schema_version VALUES (99, 'from the future', 0) RETURNING 1"));

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            TestServer.StartAsync(postgreSqlConnectionString: schema.ConnectionString));
        Assert.Contains("schema version 99, newer than this server's 3", error.Message);
    }

    // Both providers name each schema version alike, and each carries the same named indexes: a read-out tuned on
    // one provider finds its index on the other.
    [Fact]
    public async Task Both_providers_have_the_same_schema_versions_and_indexes()
    {
        await using var sqlite = await TestServer.StartAsync();
        await using var postgreSql = await TestServer.StartAsync(postgreSql: cluster);
        const string versions = "SELECT version, description FROM schema_version ORDER BY version";

        Assert.Equal(sqlite.Rows(versions), postgreSql.Rows(versions));
        // The underscore is a wildcard in LIKE, so it is escaped to match a literal ix_ prefix.
        // The "C" collation sorts by bytes as SQLite does by default; another collation could
        // order the same names differently and fail the comparison.
        Assert.Equal(
            sqlite.Rows("SELECT name FROM sqlite_master WHERE type = 'index' AND name LIKE 'ix\\_%' ESCAPE '\\' ORDER BY name").Select(r => r[0]),
            postgreSql.Rows("SELECT indexname::text FROM pg_indexes WHERE schemaname = current_schema() AND indexname LIKE 'ix\\_%' ORDER BY indexname COLLATE \"C\"").Select(r => r[0]));
    }

    [Fact]
    public async Task An_unreachable_database_fails_the_start_with_a_message_that_names_it()
    {
        // The Timeout of 3 seconds bounds the wait for a connection. The password is in the string
        // so that the last assertion can prove it stays out of the message.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            TestServer.StartAsync(postgreSqlConnectionString: "Host=127.0.0.1;Port=1;Username=tracker;Password=hunter2;Database=tracker;Timeout=3"));
        Assert.Contains("PostgreSQL 127.0.0.1:1/tracker", error.Message);
        Assert.Contains("could not be opened", error.Message);
        Assert.DoesNotContain("hunter2", error.Message);
    }

    [Theory]
    [InlineData("initialize", "deviceId")]
    [InlineData("updatePlayerPushAttributes", "pushToken")]
    [InlineData("updatePlayerProgress", "progress")]
    public async Task A_text_with_the_nul_character_is_refused_as_malformed_and_nothing_is_stored(string endpoint, string field)
    {
        await using var server = await TestServer.StartAsync(postgreSql: cluster);
        var player = (await server.InitializeAsync("dev")).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Counted after the valid registration, so the baseline already includes what that request
        // stored.
        var rowsBefore = await server.TotalRowsAsync();
        (string, string)[] fields = endpoint switch
        {
            "initialize" => TestServer.InitializeFields("dev\0ice"),
            "updatePlayerPushAttributes" => [("playerId", player), ("pushToken", "to\0ken")],
            _ => [("playerId", player), ("progress", """[{"stepName":"L\u0000","stepCount":1,"stepDuration":1,"status":1}]""")],
        };
        // Ties the row's field name to the form chosen above. Two of the forms hold the character
        // itself, while progress holds it as a JSON escape that turns into the character only when
        // the JSON is parsed.
        Assert.Contains(fields, f => f.Item1 == field);

        var answer = await server.PostAsync(endpoint, TestServer.Form(fields));

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(1, answer.ReturnCode);
        Assert.Equal(rowsBefore, await server.TotalRowsAsync());
    }
}
