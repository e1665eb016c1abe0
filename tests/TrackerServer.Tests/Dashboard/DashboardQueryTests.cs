using System.Data.Common;
using TrackerServer.Dashboard.Queries;
using TrackerServer.Tests.PostgreSql;

namespace TrackerServer.Tests.Dashboard;

/// <summary>The read-outs on either storage provider (SQLite spread across data files, or PostgreSQL): the same history gives the same numbers.</summary>
public abstract class DashboardQueryTests(PostgreSqlCluster? postgreSql)
{
    public sealed class OnSqlite() : DashboardQueryTests(null)
    {
        public static TheoryData<string, string> Plans => new()
        {
            { SqliteDashboardQueries.StepOutcomesSql, "SCAN progress_steps USING COVERING INDEX ix_progress_steps_step" },
            { SqliteDashboardQueries.SessionDurationsSql, "SEARCH sessions USING INDEX ix_sessions_day" },
            { SqliteDashboardQueries.PlayersPerDaySql, "SEARCH players USING COVERING INDEX ix_players_game_created" },
            { SqliteDashboardQueries.StepOutcomesOfAllSql, "SCAN progress_steps USING COVERING INDEX ix_progress_steps_step" },
            { SqliteDashboardQueries.SessionDurationsOfAllSql, "SEARCH sessions USING INDEX ix_sessions_day" },
            { SqliteDashboardQueries.QualitySql, "SEARCH performance_reports USING COVERING INDEX ix_performance_reports_quality" },
            { SqliteDashboardQueries.DevicesSql, "SEARCH performance_reports USING COVERING INDEX ix_performance_reports_device" },
        };

        // A read-out that falls back to sorting or scanning a whole table still gives the right numbers, only far
        // slower at a hundred thousand players; the plan is where that shows.
        [Theory]
        [MemberData(nameof(Plans))]
        public async Task Each_read_out_walks_its_index(string sql, string expectedStep)
        {
            await using var server = await SeededDashboard.StartAsync();
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.Instance.DatabasePath};Mode=ReadOnly");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "EXPLAIN QUERY PLAN " + sql;
            command.Parameters.AddWithValue("$game", 42);
            command.Parameters.AddWithValue("$from", 0);
            command.Parameters.AddWithValue("$to", 1);
            command.Parameters.AddWithValue("$fromDay", 0);
            command.Parameters.AddWithValue("$toDay", 1);
            command.Parameters.AddWithValue("$limit", 20);
            var steps = new List<string>();
            using (var reader = command.ExecuteReader())
                while (reader.Read()) steps.Add(reader.GetString(3));
            Assert.Contains(steps, s => s.StartsWith(expectedStep, StringComparison.Ordinal));
            if (sql != SqliteDashboardQueries.PlayersPerDaySql)
                Assert.DoesNotContain(steps, s => s.Contains("TEMP B-TREE FOR GROUP BY", StringComparison.Ordinal));
        }
    }

    [Collection(PostgreSqlCollection.Name)]
    public sealed class OnPostgreSql(PostgreSqlCluster cluster) : DashboardQueryTests(cluster)
    {
        // A database made with a linguistic collation sorts "apple" before "Banana"; SQLite compares code points, so
        // among devices with as many reports the limit keeps "Banana" and "Pixel 7" there, and must here too.
        [Fact]
        public async Task Devices_with_as_many_reports_are_cut_by_code_point_whatever_the_collation()
        {
            await using var server = await StartAsync();
            await using (var connection = (Npgsql.NpgsqlConnection)server.Instance.OpenStorageConnection())
            await using (var collate = new Npgsql.NpgsqlCommand(
                             "ALTER TABLE performance_reports ALTER COLUMN device_model TYPE TEXT COLLATE \"und-x-icu\";", connection))
                await collate.ExecuteNonQueryAsync();
            foreach (var model in new[] { "apple", "Banana", "apple", "Banana" }) await server.ReportTuningAsync(model, 4, 30, 60);
            await using var reader = server.Queries(out var queries);

            var devices = await queries.DeviceReportsAsync(42, 2, CancellationToken.None);

            Assert.Equal(["Banana", "Pixel 7"], devices.Select(d => d.DeviceModel));
        }

        // Parameters: the game, then the statement's own (days or milliseconds, or the limit).
        public static TheoryData<string, long[], string> Plans => new()
        {
            { PostgreSqlDashboardQueries.SessionDurationsOfAllSql, [42, Today - 29, Today + 1], "ix_sessions_day" },
            { PostgreSqlDashboardQueries.PlayersPerDaySql, [42, 0, 86_400_000], "Index Only Scan using ix_players_game_created" },
            { PostgreSqlDashboardQueries.StepOutcomesOfAllSql, [], "Index Only Scan using ix_progress_steps_step" },
            { PostgreSqlDashboardQueries.QualitySql, [42], "Index Only Scan using ix_performance_reports_quality" },
            { PostgreSqlDashboardQueries.DevicesSql, [42, 20], "Index Only Scan using ix_performance_reports_device" },
        };

        // The seeded tables are far too small for the planner to prefer an index over reading them whole, so the plans
        // are taken with table scans priced out: what remains shows that the statement can walk its index at all
        // (the expression and column order match). A hundred thousand players choose these plans unforced; the join of
        // sessions to a game's players then reads the day index too, but on tables this small it merges by player.
        [Theory]
        [MemberData(nameof(Plans))]
        public async Task Each_read_out_can_walk_its_index(string sql, long[] parameters, string expectedStep)
        {
            await using var server = await StartAsync();
            await using var connection = (Npgsql.NpgsqlConnection)server.Instance.OpenStorageConnection();
            await using (var vacuum = new Npgsql.NpgsqlCommand("VACUUM ANALYZE; SET enable_seqscan = off;", connection))
                await vacuum.ExecuteNonQueryAsync();
            await using var command = new Npgsql.NpgsqlCommand("EXPLAIN " + sql, connection);
            foreach (var value in parameters) command.Parameters.Add(new Npgsql.NpgsqlParameter<long> { TypedValue = value });
            var plan = new List<string>();
            await using (var reader = await command.ExecuteReaderAsync())
                while (await reader.ReadAsync()) plan.Add(reader.GetString(0));
            Assert.True(plan.Exists(line => line.Contains(expectedStep, StringComparison.Ordinal)), string.Join('\n', plan));
        }
    }

    private static readonly long Today = SeededDashboard.Today.ToUnixTimeMilliseconds() / 86_400_000;

    // One file holding both games reads with the test of each row's player; one holding a single game reads
    // without it; four files are read in parallel and added up (on PostgreSQL: four writers store the rows).
    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public async Task Every_read_out_sums_all_data_files_and_keeps_to_its_game(int dataFiles, bool withOtherGame)
    {
        await using var server = await StartAsync(dataFiles: dataFiles, withOtherGame: withOtherGame);
        Assert.Equal(dataFiles, server.Instance.DataFileCount);
        await using var reader = server.Queries(out var queries);
        var none = CancellationToken.None;

        Assert.Equal(withOtherGame ? [new GamePlayers(42, 6), new GamePlayers(77, 4)] : [new GamePlayers(42, 6)],
            await queries.PlayersPerGameAsync(none));
        Assert.Equal([new DayCount(Today - 2, 2), new DayCount(Today - 1, 3), new DayCount(Today, 1)],
            await queries.PlayersPerDayAsync(42, Today - 29, Today + 1, none));
        Assert.Equal([new DayCount(Today - 1, 3)], await queries.PlayersPerDayAsync(42, Today - 1, Today, none));
        Assert.Equal([new DaySessions(Today - 1, 3, 20), new DaySessions(Today, 2, 40)],
            await queries.SessionsPerDayAsync(42, Today - 29, Today + 1, none));
        if (withOtherGame) Assert.Equal([new DaySessions(Today, 1, 999)], await queries.SessionsPerDayAsync(77, Today - 29, Today + 1, none));

        var steps = await queries.StepOutcomesAsync(42, none);
        Assert.Contains(new StepOutcome("L001", 1, 3, 3), steps);
        Assert.Contains(new StepOutcome("L001", 0, 1, 1), steps);
        Assert.Contains(new StepOutcome("L002", 0, 1, 2), steps);
        Assert.DoesNotContain(steps, s => s.Attempts == 5); // game 77's losses

        Assert.Equal([new QualityReports(3, 1, 20, 44), new QualityReports(5, 2, 35, 59)], await queries.QualityReportsAsync(42, none));
        var devices = await queries.DeviceReportsAsync(42, 1, none);
        Assert.Equal([new DeviceReports("Pixel 7", "Linux 6.1", 2, 35, 59)], devices);
    }

    [Fact]
    public async Task Days_and_games_without_rows_give_empty_read_outs()
    {
        await using var server = await StartAsync();
        await using var reader = server.Queries(out var queries);
        Assert.Empty(await queries.SessionsPerDayAsync(42, Today + 1, Today + 30, CancellationToken.None));
        Assert.Empty(await queries.StepOutcomesAsync(5, CancellationToken.None));
        Assert.Empty(await queries.QualityReportsAsync(5, CancellationToken.None));
    }

    // A session in the last millisecond of a UTC day and one in the first of the next land on their own days, and a
    // range of days ends before its last day's first millisecond. An even count of durations has the mean of the two
    // middle ones as its median (here a half second); a middle duration stored several times is that duration.
    [Fact]
    public async Task Days_end_at_utc_midnight_and_even_counts_have_the_mean_of_the_middle_two_as_median()
    {
        await using var server = await StartAsync(withOtherGame: false);
        var midnight = new DateTimeOffset(SeededDashboard.Today.Date.AddDays(1), TimeSpan.Zero);
        var lastMillisecond = midnight.AddMilliseconds(-1);
        var late = await server.InitializeAtAsync(lastMillisecond, "late");
        var early = await server.InitializeAtAsync(midnight, "early");
        await server.SessionAtAsync(lastMillisecond, late, 70);
        foreach (var seconds in new[] { 8, 3, 7, 200 }) await server.SessionAtAsync(midnight, early, seconds);
        foreach (var seconds in new[] { 5, 9, 5, 5 }) await server.SessionAtAsync(midnight.AddDays(1.5), early, seconds);
        await using var reader = server.Queries(out var queries);
        var none = CancellationToken.None;

        // Today already holds 30 and 50 s, and player c1.
        Assert.Equal([new DaySessions(Today, 3, 50), new DaySessions(Today + 1, 4, 7.5), new DaySessions(Today + 2, 4, 5)],
            await queries.SessionsPerDayAsync(42, Today, Today + 3, none));
        Assert.Equal([new DaySessions(Today + 1, 4, 7.5)], await queries.SessionsPerDayAsync(42, Today + 1, Today + 2, none));
        Assert.Equal([new DayCount(Today, 2), new DayCount(Today + 1, 1)], await queries.PlayersPerDayAsync(42, Today, Today + 3, none));
        Assert.Equal([new DayCount(Today, 2)], await queries.PlayersPerDayAsync(42, Today, Today + 1, none));
        Assert.Equal([new DayCount(Today + 1, 1)], await queries.PlayersPerDayAsync(42, Today + 1, Today + 2, none));
    }

    [Fact]
    public async Task A_database_that_cannot_be_read_answers_a_page_that_says_so()
    {
        await using var server = await StartAsync(dataFiles: 1);
        var cookie = await SignInAsync(server);
        using (var before = await GetAsync(server, "/dashboard/games/42/levels", cookie))
        {
            Assert.Equal(System.Net.HttpStatusCode.OK, before.StatusCode);
            Assert.Contains("Level 1,000", await before.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        using (var connection = OpenForChanges(server))
        {
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE progress_steps;";
            drop.ExecuteNonQuery();
        }
        using var answer = await GetAsync(server, "/dashboard/games/42/levels", cookie);

        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Contains("The database could not be read just now.", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    private protected Task<SeededDashboard> StartAsync(int? dataFiles = null, bool withOtherGame = true) =>
        SeededDashboard.StartAsync(dataFiles: dataFiles, withOtherGame: withOtherGame, postgreSql: postgreSql);

    private static async Task<string> SignInAsync(SeededDashboard server)
    {
        using var login = await server.Http.PostAsync("/dashboard/login",
            new FormUrlEncodedContent([new KeyValuePair<string, string>("token", SeededDashboard.AdminToken)]));
        return login.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
    }

    private static Task<HttpResponseMessage> GetAsync(SeededDashboard server, string path, string cookie)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("Cookie", cookie);
        return server.Http.SendAsync(request);
    }

    private static DbConnection OpenForChanges(SeededDashboard server)
    {
        if (server.Instance.UsesPostgreSql) return server.Instance.OpenStorageConnection();
        var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.Instance.DatabasePath};Pooling=False");
        connection.Open();
        return connection;
    }
}
