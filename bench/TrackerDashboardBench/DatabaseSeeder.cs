using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using TrackerServer.Storage;

namespace TrackerDashboardBench;

/// <summary>
/// Fills a new tracker database straight through SQL, following its layout: player ids are spread over the data
/// files by their remainder, and every player's rows live in that player's file. With two games nine players in
/// ten belong to the measured one, mixed over every file, so its filter has work to do. Sessions fall over the
/// last 30 days.
/// </summary>
internal static class DatabaseSeeder
{
    public const int Game = 1;
    public const int OtherGame = 2;
    public static void Seed(string path, BenchOptions options, DateTimeOffset now)
    {
        var storage = new TrackerStorage(path);
        storage.Initialize(options.DataFiles);
        var files = storage.DataFiles;
        var count = files.Count;
        var values = new SeedValues(options, now);
        var stepsPerPlayer = values.StepsPerPlayer;
        var sessionsPerPlayer = values.SessionsPerPlayer;
        for (var f = 0; f < count; f++)
        {
            using var connection = files[f].Open();
            using var transaction = connection.BeginTransaction();
            // Player ids f, f + count, f + 2·count, … (never 0), so that id % count names the file.
            Run(connection, transaction, """
                WITH RECURSIVE n(i) AS (SELECT $first UNION ALL SELECT i + 1 FROM n WHERE i < $last)
                INSERT INTO players (id, game_id, device_id, created_ms, last_seen_ms, init_count, client_api_version, platform,
                                     environment, user_age, lang, device_model, device_os, client_version, ref_source, adjust_id)
                SELECT i * $count + $file, CASE WHEN $games > 1 AND (i * $count + $file) * 2654435761 / 256 % 10 = 0 THEN $other ELSE $game END,
                       'device-' || (i * $count + $file), $start + (i * $count + $file) * $span / $players, $now, 1, '1.1', 2, 3, 1,
                       'English', 'Phone ' || ((i * $count + $file) % 50), 'Android 14', '1.2', 'NotIntegrated', 'NotIntegrated'
                FROM n WHERE i * $count + $file BETWEEN 1 AND $players;
                """, values, f, count);
            // Per player: levels 1 + k/2 + id % 7 for k = 0 … steps-1, lost for even k and won for odd ones.
            Run(connection, transaction, $"""
                WITH RECURSIVE k(j) AS (SELECT 0 UNION ALL SELECT j + 1 FROM k WHERE j < {stepsPerPlayer - 1})
                INSERT INTO progress_steps (player_id, step_name, status, step_count, step_duration_s, first_received_ms, last_received_ms)
                SELECT p.id, printf('L%03d', 1 + k.j / 2 + p.id % 7), k.j % 2, 1 + (p.id + k.j) % 3, 40, $now, $now
                FROM players p CROSS JOIN k;
                """, values, f, count);
            Run(connection, transaction, $"""
                WITH RECURSIVE k(j) AS (SELECT 0 UNION ALL SELECT j + 1 FROM k WHERE j < {sessionsPerPlayer - 1})
                INSERT INTO sessions (player_id, received_ms, duration_s)
                SELECT p.id, $start + ((p.id * 7919 + k.j * 104729) % $span), 5 + (p.id + k.j * 13) % 900
                FROM players p CROSS JOIN k;
                """, values, f, count);
            if (f == 0)
            {
                // Live-tuning reports carry no player and all live in the main file.
                Run(connection, transaction, """
                    WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < $reports)
                    INSERT INTO performance_reports (game_id, received_ms, device_model, device_os, quality_setting, initial_fps, final_fps)
                    SELECT CASE WHEN $games > 1 AND i % 10 = 0 THEN $other ELSE $game END, $start + i * $span / $reports, 'Phone ' || (i % 50),
                           'Android 14', 1 + i % 10, 20 + i % 40, 30 + i % 30
                    FROM n;
                    """, values, f, count);
            }
            transaction.Commit();
        }
        storage.ReleasePooledConnections();
    }

    private static void Run(SqliteConnection connection, SqliteTransaction transaction, string sql, SeedValues values, int file, int count)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandTimeout = 0;
        command.CommandText = sql;
        var first = file == 0 ? 1 : 0;
        AddIfUsed(command, "$first", first);
        AddIfUsed(command, "$last", values.Options.Players / count + 1);
        AddIfUsed(command, "$count", count);
        AddIfUsed(command, "$file", file);
        foreach (var (name, value) in values.Named()) AddIfUsed(command, "$" + name, value);
        command.ExecuteNonQuery();
    }

    // "$game" is not used by a statement that only names "$games".
    private static void AddIfUsed(SqliteCommand command, string name, long value)
    {
        if (Regex.IsMatch(command.CommandText, Regex.Escape(name) + @"\b")) command.Parameters.AddWithValue(name, value);
    }
}
