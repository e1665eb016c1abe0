using System.Data;
using Npgsql;

namespace TrackerServer.Dashboard.Queries;

/// <summary>
/// The dashboard's read-outs over the PostgreSQL database, on a connection pool of their own so that a long read
/// never holds a writer's connection. Days, medians and orderings come out as on SQLite: days are BIGINT
/// milliseconds divided by an integer, medians come from per-day histograms of durations through
/// <see cref="MedianOfCounts"/>, and texts are ordered by code point whatever the database's collation.
/// The indexes these statements walk come with schema version 3.
/// </summary>
internal sealed class PostgreSqlDashboardQueries : IDashboardQueries, IAsyncDisposable
{
    private const long MsPerDay = 86_400_000;

    internal const string PlayersPerGameSql = "SELECT game_id, COUNT(*) FROM players GROUP BY game_id ORDER BY game_id;";

    internal const string PlayersPerDaySql = """
        SELECT created_ms / 86400000, COUNT(*) FROM players
        WHERE game_id = $1 AND created_ms >= $2 AND created_ms < $3
        GROUP BY created_ms / 86400000
        ORDER BY 1;
        """;

    // Sessions and steps know their game only through their player. Joining the game's players costs two to three
    // times the read itself, so a database whose players all belong to the game reads without the join (the usual
    // case: one game per tracker); then the steps read from their index alone and the sessions in day order.
    internal const string OtherGamesSql = "SELECT EXISTS (SELECT 1 FROM players WHERE game_id < $1 OR game_id > $1);";

    // Grouped by the very expression the day index holds, so a range of days reads only its part of the index.
    internal const string SessionDurationsSql = """
        SELECT received_ms / 86400000, duration_s, COUNT(*) FROM sessions
        WHERE received_ms / 86400000 >= $2 AND received_ms / 86400000 < $3
          AND player_id IN (SELECT id FROM players WHERE game_id = $1)
        GROUP BY received_ms / 86400000, duration_s;
        """;

    internal const string SessionDurationsOfAllSql = """
        SELECT received_ms / 86400000, duration_s, COUNT(*) FROM sessions
        WHERE received_ms / 86400000 >= $2 AND received_ms / 86400000 < $3
        GROUP BY received_ms / 86400000, duration_s;
        """;

    internal const string StepOutcomesSql = """
        SELECT step_name, status, COUNT(*), SUM(step_count)::BIGINT FROM progress_steps
        WHERE player_id IN (SELECT id FROM players WHERE game_id = $1)
        GROUP BY step_name, status;
        """;

    internal const string StepOutcomesOfAllSql = """
        SELECT step_name, status, COUNT(*), SUM(step_count)::BIGINT FROM progress_steps
        GROUP BY step_name, status;
        """;

    internal const string QualitySql = """
        SELECT quality_setting, COUNT(*), SUM(initial_fps)::BIGINT, SUM(final_fps)::BIGINT FROM performance_reports
        WHERE game_id = $1
        GROUP BY quality_setting
        ORDER BY quality_setting;
        """;

    // The limit picks the same devices as on SQLite only if ties are broken by code point, as SQLite compares texts.
    internal const string DevicesSql = """
        SELECT device_model, device_os, COUNT(*), SUM(initial_fps)::BIGINT, SUM(final_fps)::BIGINT FROM performance_reports
        WHERE game_id = $1
        GROUP BY device_model, device_os
        ORDER BY COUNT(*) DESC, device_model COLLATE "C", device_os COLLATE "C"
        LIMIT $2;
        """;

    private readonly NpgsqlDataSource _dataSource;

    public PostgreSqlDashboardQueries(string connectionString) => _dataSource = NpgsqlDataSource.Create(connectionString);

    public Task<IReadOnlyList<GamePlayers>> PlayersPerGameAsync(CancellationToken cancellationToken) =>
        ReadAsync(PlayersPerGameSql, [], r => new GamePlayers(checked((int)r.GetInt64(0)), r.GetInt64(1)), cancellationToken);

    public Task<IReadOnlyList<DayCount>> PlayersPerDayAsync(int gameId, long fromDay, long toDay, CancellationToken cancellationToken) =>
        ReadAsync(PlayersPerDaySql, [gameId, fromDay * MsPerDay, toDay * MsPerDay], r => new DayCount(r.GetInt64(0), r.GetInt64(1)),
            cancellationToken);

    public async Task<IReadOnlyList<DaySessions>> SessionsPerDayAsync(int gameId, long fromDay, long toDay, CancellationToken cancellationToken)
    {
        var histogram = await ReadAsync(new PlayerFiltered(SessionDurationsSql, SessionDurationsOfAllSql), [gameId, fromDay, toDay],
            r => (Day: r.GetInt64(0), Duration: r.GetInt64(1), Count: r.GetInt64(2)), cancellationToken);
        return
        [
            .. histogram.GroupBy(h => h.Day).OrderBy(g => g.Key).Select(g => new DaySessions(g.Key, g.Sum(h => h.Count),
                MedianOfCounts.Of(g.Select(h => (h.Duration, h.Count))))),
        ];
    }

    public async Task<IReadOnlyList<StepOutcome>> StepOutcomesAsync(int gameId, CancellationToken cancellationToken)
    {
        var outcomes = await ReadAsync(new PlayerFiltered(StepOutcomesSql, StepOutcomesOfAllSql), [gameId],
            r => new StepOutcome(r.GetString(0), checked((int)r.GetInt64(1)), r.GetInt64(2), r.GetInt64(3)), cancellationToken);
        return [.. outcomes.OrderBy(s => s.StepName, StringComparer.Ordinal).ThenBy(s => s.Status)];
    }

    public Task<IReadOnlyList<QualityReports>> QualityReportsAsync(int gameId, CancellationToken cancellationToken) =>
        ReadAsync(QualitySql, [gameId], r =>
        {
            var reports = r.GetInt64(1);
            return new QualityReports(checked((int)r.GetInt64(0)), reports, (double)r.GetInt64(2) / reports, (double)r.GetInt64(3) / reports);
        }, cancellationToken);

    public async Task<IReadOnlyList<DeviceReports>> DeviceReportsAsync(int gameId, int limit, CancellationToken cancellationToken)
    {
        var devices = await ReadAsync(DevicesSql, [gameId, limit], r =>
        {
            var reports = r.GetInt64(2);
            return new DeviceReports(r.GetString(0), r.GetString(1), reports, (double)r.GetInt64(3) / reports, (double)r.GetInt64(4) / reports);
        }, cancellationToken);
        return
        [
            .. devices.OrderByDescending(d => d.Reports).ThenBy(d => d.DeviceModel, StringComparer.Ordinal)
                .ThenBy(d => d.DeviceOs, StringComparer.Ordinal),
        ];
    }

    private Task<IReadOnlyList<T>> ReadAsync<T>(string sql, long[] parameters, Func<NpgsqlDataReader, T> read,
        CancellationToken cancellationToken) =>
        ReadAsync(new PlayerFiltered(sql, sql), parameters, read, cancellationToken);

    /// <summary>
    /// Runs one statement with BIGINT parameters <c>$1</c> (the game, if any), <c>$2</c>, … and returns its rows; the one
    /// without the player test when no other game has players.
    /// </summary>
    private async Task<IReadOnlyList<T>> ReadAsync<T>(PlayerFiltered sql, long[] parameters, Func<NpgsqlDataReader, T> read,
        CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken);
        // One snapshot: the check for other games and the read see the same rows.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancellationToken);
        var text = sql.Filtered == sql.Unfiltered || await HasOtherGamesAsync(connection, parameters[0], cancellationToken)
            ? sql.Filtered
            : sql.Unfiltered;
        var rows = new List<T>();
        await using (var command = new NpgsqlCommand(text, connection))
        {
            foreach (var value in parameters) command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = value });
            // Closing the page cancels the statement on the server rather than leaving it to run on.
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken)) rows.Add(read(reader));
        }
        await transaction.CommitAsync(cancellationToken);
        return rows;
    }

    private static async Task<bool> HasOtherGamesAsync(NpgsqlConnection connection, long gameId, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(OtherGamesSql, connection);
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = gameId });
        return (bool)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    /// <summary>A statement that tests each row's player for the game, and the same without the test.</summary>
    private sealed record PlayerFiltered(string Filtered, string Unfiltered);

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
