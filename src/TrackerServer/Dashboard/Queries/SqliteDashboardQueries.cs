using Microsoft.Data.Sqlite;
using TrackerServer.Storage;

namespace TrackerServer.Dashboard.Queries;

/// <summary>
/// The dashboard's read-outs over the SQLite data files. Every row lives in the file of its player, so each query
/// runs on every file at once (each file joins only its own players) and the parts are merged here. The indexes
/// these statements walk come with schema version 3.
/// </summary>
internal sealed class SqliteDashboardQueries(TrackerStorage storage) : IDashboardQueries
{
    private const long MsPerDay = 86_400_000;

    private const string PlayersPerGameSql = "SELECT game_id, COUNT(*) FROM players GROUP BY game_id;";

    internal const string PlayersPerDaySql = """
        SELECT created_ms / 86400000 AS day, COUNT(*) FROM players
        WHERE game_id = $game AND created_ms >= $from AND created_ms < $to
        GROUP BY day;
        """;

    // Sessions are grouped by the very expression their day index holds, so the index gives them in group order.
    // Sessions and steps know their game only through their player. Testing each row against the game's players
    // costs several times the walk itself, so a file whose players all belong to the game reads without the test
    // (the usual case: one game per tracker). The unary plus keeps the planner off the player index: walking the
    // time index and testing each session reads far fewer pages than a lookup per player.
    internal const string OtherGamesSql = "SELECT EXISTS (SELECT 1 FROM players WHERE game_id < $game OR game_id > $game);";

    internal const string SessionDurationsSql = """
        SELECT received_ms / 86400000, duration_s, COUNT(*) FROM sessions
        WHERE received_ms / 86400000 >= $fromDay AND received_ms / 86400000 < $toDay
          AND +player_id IN (SELECT id FROM players WHERE game_id = $game)
        GROUP BY received_ms / 86400000, duration_s;
        """;

    internal const string SessionDurationsOfAllSql = """
        SELECT received_ms / 86400000, duration_s, COUNT(*) FROM sessions
        WHERE received_ms / 86400000 >= $fromDay AND received_ms / 86400000 < $toDay
        GROUP BY received_ms / 86400000, duration_s;
        """;

    internal const string StepOutcomesSql = """
        SELECT step_name, status, COUNT(*), SUM(step_count) FROM progress_steps
        WHERE +player_id IN (SELECT id FROM players WHERE game_id = $game)
        GROUP BY step_name, status;
        """;

    internal const string StepOutcomesOfAllSql = """
        SELECT step_name, status, COUNT(*), SUM(step_count) FROM progress_steps
        GROUP BY step_name, status;
        """;

    internal const string QualitySql = """
        SELECT quality_setting, COUNT(*), SUM(initial_fps), SUM(final_fps) FROM performance_reports
        WHERE game_id = $game
        GROUP BY quality_setting;
        """;

    // Live-tuning reports carry no player, so they are all in the main file and a limit per file is the limit overall.
    internal const string DevicesSql = """
        SELECT device_model, device_os, COUNT(*), SUM(initial_fps), SUM(final_fps) FROM performance_reports
        WHERE game_id = $game
        GROUP BY device_model, device_os
        ORDER BY COUNT(*) DESC, device_model, device_os
        LIMIT $limit;
        """;

    public async Task<IReadOnlyList<GamePlayers>> PlayersPerGameAsync(CancellationToken cancellationToken)
    {
        var parts = await ReadEveryFileAsync(PlayersPerGameSql, _ => { }, r => (Game: r.GetInt32(0), Count: r.GetInt64(1)), cancellationToken);
        return [.. parts.GroupBy(p => p.Game).Select(g => new GamePlayers(g.Key, g.Sum(p => p.Count))).OrderBy(g => g.GameId)];
    }

    public async Task<IReadOnlyList<DayCount>> PlayersPerDayAsync(int gameId, long fromDay, long toDay, CancellationToken cancellationToken)
    {
        var parts = await ReadEveryFileAsync(PlayersPerDaySql, c => BindDays(c, gameId, fromDay, toDay),
            r => (Day: r.GetInt64(0), Count: r.GetInt64(1)), cancellationToken);
        return [.. parts.GroupBy(p => p.Day).Select(g => new DayCount(g.Key, g.Sum(p => p.Count))).OrderBy(d => d.Day)];
    }

    public async Task<IReadOnlyList<DaySessions>> SessionsPerDayAsync(int gameId, long fromDay, long toDay, CancellationToken cancellationToken)
    {
        var parts = await ReadEveryFileAsync(new PlayerFiltered(SessionDurationsSql, SessionDurationsOfAllSql), c => BindDays(c, gameId, fromDay, toDay),
            r => (Day: r.GetInt64(0), Duration: r.GetInt64(1), Count: r.GetInt64(2)), cancellationToken);
        return
        [
            .. parts.GroupBy(p => p.Day).OrderBy(g => g.Key).Select(g => new DaySessions(g.Key, g.Sum(p => p.Count),
                MedianOfCounts.Of(g.Select(p => (p.Duration, p.Count))))),
        ];
    }

    public async Task<IReadOnlyList<StepOutcome>> StepOutcomesAsync(int gameId, CancellationToken cancellationToken)
    {
        var parts = await ReadEveryFileAsync(new PlayerFiltered(StepOutcomesSql, StepOutcomesOfAllSql), c => c.Parameters.AddWithValue("$game", gameId),
            r => new StepOutcome(r.GetString(0), r.GetInt32(1), r.GetInt64(2), r.GetInt64(3)), cancellationToken);
        return
        [
            .. parts.GroupBy(p => (p.StepName, p.Status))
                .Select(g => new StepOutcome(g.Key.StepName, g.Key.Status, g.Sum(p => p.Players), g.Sum(p => p.Attempts)))
                .OrderBy(s => s.StepName, StringComparer.Ordinal).ThenBy(s => s.Status),
        ];
    }

    public async Task<IReadOnlyList<QualityReports>> QualityReportsAsync(int gameId, CancellationToken cancellationToken)
    {
        var parts = await ReadEveryFileAsync(QualitySql, c => c.Parameters.AddWithValue("$game", gameId),
            r => (Quality: r.GetInt32(0), Reports: r.GetInt64(1), Initial: r.GetInt64(2), Final: r.GetInt64(3)), cancellationToken);
        return
        [
            .. parts.GroupBy(p => p.Quality).OrderBy(g => g.Key).Select(g =>
            {
                var reports = g.Sum(p => p.Reports);
                return new QualityReports(g.Key, reports, (double)g.Sum(p => p.Initial) / reports, (double)g.Sum(p => p.Final) / reports);
            }),
        ];
    }

    public async Task<IReadOnlyList<DeviceReports>> DeviceReportsAsync(int gameId, int limit, CancellationToken cancellationToken)
    {
        var parts = await ReadEveryFileAsync(DevicesSql, c =>
        {
            c.Parameters.AddWithValue("$game", gameId);
            c.Parameters.AddWithValue("$limit", limit);
        }, r => (Model: r.GetString(0), Os: r.GetString(1), Reports: r.GetInt64(2), Initial: r.GetInt64(3), Final: r.GetInt64(4)), cancellationToken);
        return
        [
            .. parts.GroupBy(p => (p.Model, p.Os)).Select(g =>
                {
                    var reports = g.Sum(p => p.Reports);
                    return new DeviceReports(g.Key.Model, g.Key.Os, reports, (double)g.Sum(p => p.Initial) / reports,
                        (double)g.Sum(p => p.Final) / reports);
                })
                .OrderByDescending(d => d.Reports).ThenBy(d => d.DeviceModel, StringComparer.Ordinal).ThenBy(d => d.DeviceOs, StringComparer.Ordinal)
                .Take(limit),
        ];
    }

    private static void BindDays(SqliteCommand command, int gameId, long fromDay, long toDay)
    {
        command.Parameters.AddWithValue("$game", gameId);
        command.Parameters.AddWithValue("$from", fromDay * MsPerDay);
        command.Parameters.AddWithValue("$to", toDay * MsPerDay);
        command.Parameters.AddWithValue("$fromDay", fromDay);
        command.Parameters.AddWithValue("$toDay", toDay);
    }

    private Task<List<T>> ReadEveryFileAsync<T>(string sql, Action<SqliteCommand> bind, Func<SqliteDataReader, T> read,
        CancellationToken cancellationToken) =>
        ReadEveryFileAsync(new PlayerFiltered(sql, sql), bind, read, cancellationToken);

    /// <summary>Runs the statement on every data file in parallel and returns all rows, file by file.</summary>
    private async Task<List<T>> ReadEveryFileAsync<T>(PlayerFiltered sql, Action<SqliteCommand> bind, Func<SqliteDataReader, T> read,
        CancellationToken cancellationToken)
    {
        var files = storage.DataFiles;
        var parts = await Task.WhenAll(files.Select(file => Task.Run(() => ReadFile(file, sql, bind, read, cancellationToken), cancellationToken)));
        var all = new List<T>();
        foreach (var part in parts) all.AddRange(part);
        return all;
    }

    private static List<T> ReadFile<T>(TrackerDatabase file, PlayerFiltered sql, Action<SqliteCommand> bind, Func<SqliteDataReader, T> read,
        CancellationToken cancellationToken)
    {
        using var connection = file.Open();
        // One read transaction: the check for other games and the read see the same snapshot of the file.
        using var transaction = connection.BeginTransaction(deferred: true);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        bind(command);
        command.CommandText = sql.Unfiltered == sql.Filtered || HasOtherGames(command) ? sql.Filtered : sql.Unfiltered;
        using var cancel = cancellationToken.Register(() => TryInterrupt(connection));
        var rows = new List<T>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) rows.Add(read(reader));
        transaction.Commit();
        return rows;
    }

    // Runs the check with the read's own parameters (it uses only the game).
    private static bool HasOtherGames(SqliteCommand command)
    {
        command.CommandText = OtherGamesSql;
        return (long)command.ExecuteScalar()! != 0;
    }

    /// <summary>A statement that tests each row's player for the game, and the same without the test.</summary>
    private sealed record PlayerFiltered(string Filtered, string Unfiltered);

    // A person who closes the page ends a long read instead of leaving it to run on.
    private static void TryInterrupt(SqliteConnection connection)
    {
        if (connection.Handle is { } handle) SQLitePCL.raw.sqlite3_interrupt(handle);
    }
}
