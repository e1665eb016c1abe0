using TrackerServer.Dashboard.Queries;
using TrackerServer.Storage;

namespace TrackerServer.Tests.Dashboard;

/// <summary>The SQLite read-outs over a database spread across data files, and the indexes they walk.</summary>
public sealed class DashboardQueryTests
{
    private static readonly long Today = SeededDashboard.Today.ToUnixTimeMilliseconds() / 86_400_000;

    // One file holding both games reads with the test of each row's player; one holding a single game reads
    // without it; four files are read in parallel and added up.
    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public async Task Every_read_out_sums_all_data_files_and_keeps_to_its_game(int dataFiles, bool withOtherGame)
    {
        await using var server = await SeededDashboard.StartAsync(dataFiles: dataFiles, withOtherGame: withOtherGame);
        Assert.Equal(dataFiles, server.Instance.DataFileCount);
        var queries = Queries(server);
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
        await using var server = await SeededDashboard.StartAsync();
        var queries = Queries(server);
        Assert.Empty(await queries.SessionsPerDayAsync(42, Today + 1, Today + 30, CancellationToken.None));
        Assert.Empty(await queries.StepOutcomesAsync(5, CancellationToken.None));
        Assert.Empty(await queries.QualityReportsAsync(5, CancellationToken.None));
    }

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

    [Fact]
    public async Task A_database_that_cannot_be_read_answers_a_page_that_says_so()
    {
        await using var server = await SeededDashboard.StartAsync(dataFiles: 1);
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.Instance.DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE progress_steps;";
            drop.ExecuteNonQuery();
        }
        using var login = await server.Http.PostAsync("/dashboard/login",
            new FormUrlEncodedContent([new KeyValuePair<string, string>("token", SeededDashboard.AdminToken)]));
        using var request = new HttpRequestMessage(HttpMethod.Get, "/dashboard/games/42/levels");
        request.Headers.Add("Cookie", login.Headers.GetValues("Set-Cookie").Single().Split(';')[0]);
        using var answer = await server.Http.SendAsync(request);

        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.Contains("The database could not be read just now.", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    private static SqliteDashboardQueries Queries(SeededDashboard server)
    {
        var storage = new TrackerStorage(server.Instance.DatabasePath);
        storage.Initialize(TrackerStorage.MaxDataFiles);
        return new SqliteDashboardQueries(storage);
    }
}
