using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace TrackerServer.Storage;

/// <summary>
/// Versioned schema: the table <c>schema_version</c> records every applied migration; at start each migration
/// with a higher version runs in its own transaction. Migrations are only ever appended.
/// </summary>
internal static class SchemaMigrator
{
    private static readonly (int Version, string Description, string Sql)[] Migrations =
    [
        (1, "initial schema", """
            CREATE TABLE players (
                id                 INTEGER PRIMARY KEY AUTOINCREMENT,
                game_id            INTEGER NOT NULL,
                device_id          TEXT    NOT NULL,
                created_ms         INTEGER NOT NULL,
                last_seen_ms       INTEGER NOT NULL,
                init_count         INTEGER NOT NULL,
                client_api_version TEXT    NOT NULL,
                platform           INTEGER NOT NULL,
                environment        INTEGER NOT NULL,
                user_age           INTEGER NOT NULL,
                lang               TEXT    NOT NULL,
                device_model       TEXT    NOT NULL,
                device_os          TEXT    NOT NULL,
                client_version     TEXT    NOT NULL,
                ref_source         TEXT    NOT NULL,
                adjust_id          TEXT    NOT NULL,
                advertiser_id      TEXT,
                ab_test_id         INTEGER,
                ab_test_group      INTEGER,
                UNIQUE (game_id, device_id)
            );
            CREATE TABLE sessions (
                id                   INTEGER PRIMARY KEY,
                player_id            INTEGER NOT NULL REFERENCES players(id),
                received_ms          INTEGER NOT NULL,
                duration_s           INTEGER NOT NULL,
                rewarded_watched     INTEGER,
                interstitial_watched INTEGER,
                banner_watched       INTEGER,
                impression_data      TEXT
            );
            CREATE INDEX ix_sessions_player ON sessions(player_id);
            CREATE TABLE session_impressions (
                session_id     INTEGER NOT NULL REFERENCES sessions(id),
                ordinal        INTEGER NOT NULL,
                ad_network     TEXT,
                ad_group_type  TEXT,
                ad_unit_format TEXT,
                watch_count    INTEGER NOT NULL,
                ad_revenue     REAL    NOT NULL,
                sdk_version    TEXT,
                PRIMARY KEY (session_id, ordinal)
            ) WITHOUT ROWID;
            CREATE TABLE payments (
                id              INTEGER PRIMARY KEY,
                player_id       INTEGER NOT NULL REFERENCES players(id),
                received_ms     INTEGER NOT NULL,
                is_subscription INTEGER NOT NULL,
                receipt         TEXT    NOT NULL,
                price           TEXT,
                currency        TEXT,
                user_initiated  INTEGER NOT NULL
            );
            CREATE INDEX ix_payments_player ON payments(player_id);
            CREATE TABLE push_tokens (
                id          INTEGER PRIMARY KEY,
                player_id   INTEGER NOT NULL REFERENCES players(id),
                received_ms INTEGER NOT NULL,
                push_token  TEXT    NOT NULL
            );
            CREATE INDEX ix_push_tokens_player ON push_tokens(player_id);
            CREATE TABLE ab_test_attributes (
                id            INTEGER PRIMARY KEY,
                player_id     INTEGER NOT NULL REFERENCES players(id),
                received_ms   INTEGER NOT NULL,
                ab_test_id    INTEGER NOT NULL,
                ab_test_group INTEGER NOT NULL
            );
            CREATE INDEX ix_ab_test_attributes_player ON ab_test_attributes(player_id);
            CREATE TABLE advertiser_ids (
                id            INTEGER PRIMARY KEY,
                player_id     INTEGER NOT NULL REFERENCES players(id),
                received_ms   INTEGER NOT NULL,
                advertiser_id TEXT    NOT NULL
            );
            CREATE INDEX ix_advertiser_ids_player ON advertiser_ids(player_id);
            CREATE TABLE performance_reports (
                id              INTEGER PRIMARY KEY,
                game_id         INTEGER NOT NULL,
                received_ms     INTEGER NOT NULL,
                device_model    TEXT    NOT NULL,
                device_os       TEXT    NOT NULL,
                quality_setting INTEGER NOT NULL,
                initial_fps     INTEGER NOT NULL,
                final_fps       INTEGER NOT NULL
            );
            CREATE TABLE progress_uploads (
                id          INTEGER PRIMARY KEY,
                player_id   INTEGER NOT NULL REFERENCES players(id),
                received_ms INTEGER NOT NULL,
                step_count  INTEGER NOT NULL
            );
            CREATE INDEX ix_progress_uploads_player ON progress_uploads(player_id);
            CREATE TABLE progress_steps (
                player_id         INTEGER NOT NULL REFERENCES players(id),
                step_name         TEXT    NOT NULL,
                status            INTEGER NOT NULL,
                step_count        INTEGER NOT NULL,
                step_duration_s   INTEGER NOT NULL,
                first_received_ms INTEGER NOT NULL,
                last_received_ms  INTEGER NOT NULL,
                PRIMARY KEY (player_id, step_name, status)
            ) WITHOUT ROWID;
            CREATE TABLE request_log (
                id          INTEGER PRIMARY KEY,
                received_ms INTEGER NOT NULL,
                endpoint    TEXT    NOT NULL,
                game_id     INTEGER NOT NULL,
                http_status INTEGER NOT NULL,
                return_code INTEGER,
                fault       TEXT,
                fields      TEXT    NOT NULL
            );
            """),
        // Every commit with a new player rewrote the sequence row as well, and every progress upload a leaf of an
        // index that nothing reads: two of the seven or so pages a commit writes under load. Player ids continue
        // after the highest stored id (players are never deleted, so that is where the sequence stood).
        (2, "players without a sequence row, progress uploads without a player index", """
            CREATE TABLE players_next (
                id                 INTEGER PRIMARY KEY,
                game_id            INTEGER NOT NULL,
                device_id          TEXT    NOT NULL,
                created_ms         INTEGER NOT NULL,
                last_seen_ms       INTEGER NOT NULL,
                init_count         INTEGER NOT NULL,
                client_api_version TEXT    NOT NULL,
                platform           INTEGER NOT NULL,
                environment        INTEGER NOT NULL,
                user_age           INTEGER NOT NULL,
                lang               TEXT    NOT NULL,
                device_model       TEXT    NOT NULL,
                device_os          TEXT    NOT NULL,
                client_version     TEXT    NOT NULL,
                ref_source         TEXT    NOT NULL,
                adjust_id          TEXT    NOT NULL,
                advertiser_id      TEXT,
                ab_test_id         INTEGER,
                ab_test_group      INTEGER,
                UNIQUE (game_id, device_id)
            );
            INSERT INTO players_next SELECT * FROM players ORDER BY id;
            DROP TABLE players;
            ALTER TABLE players_next RENAME TO players;
            DELETE FROM sqlite_sequence WHERE name = 'players';
            DROP INDEX ix_progress_uploads_player;
            """),
        // The dashboard's read-outs: each reads one of these instead of its whole table.
        // Steps by name and status carry the count, so the level funnel reads the index alone; sessions by UTC day
        // (milliseconds / 86400000) and duration come grouped as the per-day medians need them; live-tuning reports by game
        // and quality or device carry the frame rates, so both groupings read in order.
        (3, "indexes of the dashboard's read-outs", """
            CREATE INDEX ix_players_game_created ON players(game_id, created_ms);
            CREATE INDEX ix_sessions_day ON sessions(received_ms / 86400000, duration_s, player_id);
            CREATE INDEX ix_progress_steps_step ON progress_steps(step_name, status, step_count);
            CREATE INDEX ix_performance_reports_quality ON performance_reports(game_id, quality_setting, initial_fps, final_fps);
            CREATE INDEX ix_performance_reports_device ON performance_reports(game_id, device_model, device_os, initial_fps, final_fps);
            """),
    ];

    /// <summary>The version the code expects.</summary>
    public static int LatestVersion => Migrations[^1].Version;

    /// <summary>
    /// Applies the missing migrations (up to <paramref name="upTo"/>, by default all) and returns the schema version
    /// now in force. Foreign keys are off meanwhile, since a migration may rebuild a table that others refer to
    /// (a rebuild copies every row, so no reference is lost). Each migration of a database that already had a
    /// schema is logged before and after, since rebuilding a large table takes a while at start.
    /// </summary>
    public static int Migrate(SqliteConnection connection, int? upTo = null, ILogger? log = null)
    {
        bool enforced;
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "PRAGMA foreign_keys;";
            enforced = Convert.ToInt64(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 1;
        }
        TrackerDatabase.Execute(connection, "PRAGMA foreign_keys = OFF;");
        try
        {
            return MigrateCore(connection, upTo ?? LatestVersion, log);
        }
        finally
        {
            if (enforced) TrackerDatabase.Execute(connection, "PRAGMA foreign_keys = ON;");
        }
    }

    private static int MigrateCore(SqliteConnection connection, int upTo, ILogger? log)
    {
        TrackerDatabase.Execute(connection, """
            CREATE TABLE IF NOT EXISTS schema_version (
                version     INTEGER PRIMARY KEY,
                description TEXT    NOT NULL,
                applied_ms  INTEGER NOT NULL
            );
            """);

        var current = CurrentVersion(connection);
        if (current > LatestVersion)
            throw new InvalidOperationException(
                $"The database has schema version {current}, newer than this server's {LatestVersion}; refusing to run on it.");

        // Only a file that had a schema before this start is worth a line per migration; a new file is simply created.
        var existing = current > 0 ? log : null;
        foreach (var (version, description, sql) in Migrations)
        {
            if (version <= current || version > upTo) continue;
            using var transaction = connection.BeginTransaction();
            if (CurrentVersion(connection, transaction) >= version) continue; // another process got there first
            existing?.LogInformation("Migrating {Path} to schema version {Version} ({Description})...", connection.DataSource, version, description);
            var started = Stopwatch.GetTimestamp();
            TrackerDatabase.Execute(connection, sql, transaction);
            using (var record = connection.CreateCommand())
            {
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_version (version, description, applied_ms) VALUES ($v, $d, $t);";
                record.Parameters.AddWithValue("$v", version);
                record.Parameters.AddWithValue("$d", description);
                record.Parameters.AddWithValue("$t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                record.ExecuteNonQuery();
            }
            transaction.Commit();
            existing?.LogInformation("Migrated {Path} to schema version {Version} in {Seconds:F1} s", connection.DataSource, version,
                Stopwatch.GetElapsedTime(started).TotalSeconds);
            current = version;
        }
        return current;
    }

    public static int CurrentVersion(SqliteConnection connection, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version;";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
