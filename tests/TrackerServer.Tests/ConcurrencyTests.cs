/*
 * Fires many requests at one server at once and then checks that the stored rows add up exactly.
 * The facts live in the abstract class, and its two nested classes inherit them, so the same
 * checks run on SQLite and on PostgreSQL. Each fact starts a server, awaits the whole batch, and
 * only then compares the answers with SQL totals, since counting earlier would race with the
 * writes.
 */
using TrackerServer.Tests.PostgreSql;

namespace TrackerServer.Tests;

public abstract class ConcurrencyTests(PostgreSqlCluster? postgreSql) : StorageProviderTests(postgreSql)
{
    /// <summary>
    /// A null cluster selects SQLite.
    /// </summary>
    public sealed class OnSqlite() : ConcurrencyTests(null);

    /// <summary>
    /// The collection gives this class its cluster and keeps xUnit from running it in parallel with
    /// other classes of the same collection.
    /// </summary>
    [Collection(PostgreSqlCollection.Name)]
    public sealed class OnPostgreSql(PostgreSqlCluster cluster) : ConcurrencyTests(cluster);

    [Fact]
    public async Task Two_hundred_parallel_initialize_requests_are_all_stored()
    {
        await using var server = await StartAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
            server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields($"parallel-{i}")))));

        Assert.All(answers, a => Assert.Equal(0, a.ReturnCode));
        var ids = answers.Select(a => a.Json.GetProperty("playerId").GetInt64()).ToList();
        Assert.DoesNotContain(0, ids);
        Assert.Equal(200, ids.Distinct().Count());
        Assert.Equal(200, server.Scalar("SELECT COUNT(*) FROM players"));
        // Together with the row count this shows that each of the 200 players was initialised
        // once.
        Assert.Equal(200, server.Scalar("SELECT SUM(init_count) FROM players"));
        Assert.Equal(200, server.Scalar("SELECT COUNT(*) FROM request_log WHERE endpoint = 'initialize'"));
    }

    [Fact]
    public async Task Parallel_initialize_of_one_device_gives_one_player()
    {
        await using var server = await StartAsync();

        var answers = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ =>
            server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields("same-device")))));

        Assert.Single(answers.Select(a => a.Json.GetProperty("playerId").GetInt64()).Distinct());
        Assert.Equal(1, server.Scalar("SELECT COUNT(*) FROM players"));
        // An increment lost between two parallel updates would leave this below 100.
        Assert.Equal(100, server.Scalar("SELECT init_count FROM players"));
    }

    [Fact]
    public async Task Parallel_progress_uploads_merge_exactly()
    {
        await using var server = await StartAsync();
        var player = (await server.InitializeAsync("dev")).ToString();

        // i % 3 spreads the uploads over steps L000, L001 and L002, 50 each, so every row is
        // contended. The durations 0 to 149 add up to 11175, a total that a lost or doubled merge
        // would change.
        var answers = await Task.WhenAll(Enumerable.Range(0, 150).Select(i => server.PostAsync("updatePlayerProgress", TestServer.Form(
            ("playerId", player), ("progress", $$"""[{"stepName":"L{{i % 3:D3}}","stepCount":1,"stepDuration":{{i}},"status":1}]""")))));

        Assert.All(answers, a => Assert.Equal(0, a.ReturnCode));
        Assert.Equal(150, server.Scalar("SELECT SUM(step_count) FROM progress_steps"));
        Assert.Equal(Enumerable.Range(0, 150).Sum(), server.Scalar("SELECT SUM(step_duration_s) FROM progress_steps"));
        Assert.Equal(3, server.Scalar("SELECT COUNT(*) FROM progress_steps"));
        Assert.Equal(150, server.Scalar("SELECT COUNT(*) FROM progress_uploads"));
    }

    [Fact]
    public async Task Mixed_valid_and_invalid_requests_in_parallel_store_exactly_the_valid_ones()
    {
        await using var server = await StartAsync();

        // By remainder, 0 sends a wrong key, 1 leaves out required fields and 2 is valid, which
        // makes 40 of each.
        var answers = await Task.WhenAll(Enumerable.Range(0, 120).Select(i => i % 3 == 0
            ? server.PostAsync("initialize", TestServer.FormFor(TestServer.GameId, "wrong-key", TestServer.InitializeFields($"mixed-{i}")))
            : i % 3 == 1
                ? server.PostAsync("initialize", TestServer.Form(("platform", "x")))
                : server.PostAsync("initialize", TestServer.Form(TestServer.InitializeFields($"mixed-{i}")))));

        Assert.Equal(40, answers.Count(a => a.ReturnCode == 0));
        Assert.All(answers, a => Assert.True((int)a.Status < 500));
        Assert.Equal(40, server.Scalar("SELECT COUNT(*) FROM players"));
        Assert.Equal(40, server.Scalar("SELECT COUNT(*) FROM request_log"));
        // The 40 wrong keys and the 40 incomplete forms; neither kind leaves a row in players or
        // request_log.
        Assert.Equal(80, server.Instance.Admin.RefusedRequests);
    }
}
