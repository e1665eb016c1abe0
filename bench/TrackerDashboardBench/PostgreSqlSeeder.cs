using System.Text.RegularExpressions;
using Npgsql;

namespace TrackerDashboardBench;

/// <summary>
/// Fills a tracker schema in PostgreSQL with the same rows as <see cref="DatabaseSeeder"/> gives the SQLite files:
/// the same players, games, levels, sessions and live-tuning reports, only in one database. The schema exists
/// (the server has migrated it); the planner's statistics are brought up to date at the end.
/// </summary>
internal static class PostgreSqlSeeder
{
    public static void Seed(string connectionString, BenchOptions options, DateTimeOffset now)
    {
        var values = new SeedValues(options, now);
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using (var transaction = connection.BeginTransaction())
        {
            Run(connection, transaction, """
                INSERT INTO players (id, game_id, device_id, created_ms, last_seen_ms, init_count, client_api_version, platform,
                                     environment, user_age, lang, device_model, device_os, client_version, ref_source, adjust_id)
                SELECT i, CASE WHEN @games > 1 AND i * 2654435761 / 256 % 10 = 0 THEN @other ELSE @game END,
                       'device-' || i, @start + i * @span / @players, @now, 1, '1.1', 2, 3, 1,
                       'English', 'Phone ' || (i % 50), 'Android 14', '1.2', 'NotIntegrated', 'NotIntegrated'
                FROM generate_series(1::bigint, @players) i;
                SELECT setval(pg_get_serial_sequence('players', 'id'), @players);
                """, values);
            // Per player: levels 1 + k/2 + id % 7 for k = 0 … steps-1, lost for even k and won for odd ones.
            Run(connection, transaction, """
                INSERT INTO progress_steps (player_id, step_name, status, step_count, step_duration_s, first_received_ms, last_received_ms)
                SELECT p.id, 'L' || lpad((1 + k / 2 + p.id % 7)::text, GREATEST(3, length((1 + k / 2 + p.id % 7)::text)), '0'),
                       k % 2, 1 + (p.id + k) % 3, 40, @now, @now
                FROM players p CROSS JOIN generate_series(0::bigint, @steps - 1) k;
                """, values);
            Run(connection, transaction, """
                INSERT INTO sessions (player_id, received_ms, duration_s)
                SELECT p.id, @start + ((p.id * 7919 + k * 104729) % @span), 5 + (p.id + k * 13) % 900
                FROM players p CROSS JOIN generate_series(0::bigint, @sessions - 1) k;
                """, values);
            Run(connection, transaction, """
                INSERT INTO performance_reports (game_id, received_ms, device_model, device_os, quality_setting, initial_fps, final_fps)
                SELECT CASE WHEN @games > 1 AND i % 10 = 0 THEN @other ELSE @game END, @start + i * @span / @reports, 'Phone ' || (i % 50),
                       'Android 14', 1 + i % 10, 20 + i % 40, 30 + i % 30
                FROM generate_series(1::bigint, @reports) i;
                """, values);
            transaction.Commit();
        }
        Run(connection, null, "VACUUM ANALYZE;", values);
    }

    private static void Run(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, SeedValues values)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction) { CommandTimeout = 0 };
        foreach (var (name, value) in values.Named())
            if (Regex.IsMatch(sql, $@"@{name}\b")) command.Parameters.Add(new NpgsqlParameter<long>(name, value));
        command.ExecuteNonQuery();
    }
}
