using System.Globalization;

namespace TrackerServer.Tests.PostgreSql;

/// <summary>Two server processes' worth of servers on one PostgreSQL database, with clients that use both at once.</summary>
[Collection(PostgreSqlCollection.Name)]
public sealed class TwoServersOnOneDatabaseTests(PostgreSqlCluster cluster)
{
    private const int Clients = 24;
    private const int RequestsPerClient = 12;

    [Fact]
    public async Task Every_acknowledged_request_is_stored_exactly_once_and_player_ids_are_unique()
    {
        await using var schema = await cluster.CreateSchemaAsync();
        await using var first = await TestServer.StartAsync(postgreSqlConnectionString: schema.ConnectionString);
        await using var second = await TestServer.StartAsync(postgreSqlConnectionString: schema.ConnectionString);
        TestServer[] servers = [first, second];

        // Each client registers through one server and a shared device through both; then it alternates between the
        // servers, so one player's rows (and the merged progress step every client uploads) are written by both.
        var results = await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => RunClientAsync(servers, c)));

        var players = results.Select(r => r.PlayerId).ToList();
        Assert.Equal(Clients, players.Distinct().Count());
        Assert.Single(results.Select(r => r.SharedPlayerId).Distinct());
        Assert.Equal(Clients + 1, first.Scalar("SELECT COUNT(*) FROM players"));
        Assert.Equal(Clients + 1, first.Scalar("SELECT COUNT(DISTINCT id) FROM players"));
        Assert.Equal(2 * Clients, first.Scalar("SELECT init_count FROM players WHERE device_id = 'shared-device'"));

        var receipts = results.SelectMany(r => r.Receipts).ToList();
        Assert.Equal(Clients * RequestsPerClient, receipts.Count);
        var stored = first.Rows("SELECT receipt, COUNT(*) FROM payments GROUP BY receipt");
        Assert.Equal(receipts.Order(StringComparer.Ordinal), stored.Select(r => (string)r[0]!).Order(StringComparer.Ordinal));
        Assert.All(stored, r => Assert.Equal(1L, r[1]));
        Assert.Equal(Clients * RequestsPerClient, first.Scalar("SELECT SUM(step_count) FROM progress_steps"));
        Assert.Equal(Clients * RequestsPerClient, first.Scalar("SELECT COUNT(*) FROM progress_uploads"));

        // The log holds every acknowledged request once, and one client's requests in the order it sent them,
        // whichever server took each.
        var log = await second.Instance.Admin.GetRequestLogAsync("payment", limit: 10_000);
        Assert.Equal(receipts.Order(StringComparer.Ordinal), log.Select(e => e.Field("receipt")!).Order(StringComparer.Ordinal));
        foreach (var result in results)
            Assert.Equal(result.Receipts, log.Where(e => e.Field("playerId") == Id(result.PlayerId)).Select(e => e.Field("receipt")));
        var total = 4 * Clients + 2 * Clients * RequestsPerClient; // its own device twice and the shared one on both servers
        Assert.Equal(total, first.Scalar("SELECT COUNT(*) FROM request_log"));
        Assert.Equal(total, (await first.Instance.Admin.GetRowCountsAsync())["request_log"]);
    }

    [Fact]
    public async Task First_initializes_of_one_device_through_both_servers_at_once_give_one_player()
    {
        await using var schema = await cluster.CreateSchemaAsync();
        await using var first = await TestServer.StartAsync(postgreSqlConnectionString: schema.ConnectionString);
        await using var second = await TestServer.StartAsync(postgreSqlConnectionString: schema.ConnectionString);
        const int devices = 120, perServer = 3;

        // Every device is new, and both servers register it at the same moment: one of them inserts, the other
        // meets the insert and must find the player that it blocked on.
        var answers = await Task.WhenAll(Enumerable.Range(0, devices).SelectMany(d => Enumerable.Range(0, 2 * perServer).Select(i =>
            (i % 2 == 0 ? first : second).PostAsync("initialize", TestServer.Form(TestServer.InitializeFields($"race-{d}"))))));

        Assert.All(answers, a => Assert.Equal(0, a.ReturnCode));
        var players = answers.Select(a => a.Json.GetProperty("playerId").GetInt64()).Chunk(2 * perServer).ToList();
        Assert.All(players, ids => Assert.Single(ids.Distinct()));
        Assert.Equal(devices, players.Select(ids => ids[0]).Distinct().Count());
        Assert.Equal(devices, first.Scalar("SELECT COUNT(*) FROM players"));
        Assert.Equal(devices * 2 * perServer, first.Scalar("SELECT SUM(init_count) FROM players"));
    }

    private static async Task<ClientResult> RunClientAsync(TestServer[] servers, int client)
    {
        var own = await servers[client % 2].InitializeAsync($"device-{client}");
        var shared = await Task.WhenAll(servers.Select(s => s.InitializeAsync("shared-device")));
        Assert.Equal(own, await servers[(client + 1) % 2].InitializeAsync($"device-{client}"));
        var receipts = new List<string>();
        for (var i = 0; i < RequestsPerClient; i++)
        {
            var receipt = $"receipt-{client}-{i}";
            var payment = await servers[(client + i) % 2].PostAsync("payment", TestServer.Form(
                ("playerId", Id(own)), ("isSubscription", "0"), ("receipt", receipt), ("userInitiated", "1")));
            Assert.Equal(0, payment.ReturnCode);
            receipts.Add(receipt);
            var progress = await servers[(client + i + 1) % 2].PostAsync("updatePlayerProgress", TestServer.Form(
                ("playerId", Id(own)), ("progress", """[{"stepName":"L001","stepCount":1,"stepDuration":3,"status":1}]""")));
            Assert.Equal(0, progress.ReturnCode);
        }
        Assert.Equal(shared[0], shared[1]);
        return new ClientResult(own, shared[0], receipts);
    }

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    private sealed record ClientResult(long PlayerId, long SharedPlayerId, List<string> Receipts);
}
