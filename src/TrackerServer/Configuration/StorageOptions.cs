namespace TrackerServer.Configuration;

/// <summary>
/// Where the tracker stores its rows (section <c>Tracker:Storage</c>): SQLite files, the embedded default for one
/// server process, or a PostgreSQL database that several server processes share.
/// </summary>
public sealed class StorageOptions
{
    public const string Sqlite = "Sqlite";
    public const string PostgreSql = "PostgreSql";

    /// <summary><c>Sqlite</c> (default) or <c>PostgreSql</c>, in any letter case.</summary>
    public string Provider { get; set; } = Sqlite;

    /// <summary>
    /// For PostgreSQL (required): an Npgsql connection string, for example
    /// <c>Host=db;Database=tracker;Username=tracker;Password=…</c>; a <c>Search Path</c> picks the schema. For SQLite
    /// (optional): <c>Data Source=path</c> of the main file, instead of <c>Tracker:DatabasePath</c>.
    /// </summary>
    public string? ConnectionString { get; set; }

    /// <summary>
    /// PostgreSQL writers of each server process, each with its own connection (1 to 64, default 8). A writer waits
    /// for the database on every statement that reads, so more of them keep more requests moving.
    /// </summary>
    public int Writers { get; set; } = DefaultWriters;

    public const int DefaultWriters = 8;

    /// <summary>Whether <see cref="Provider"/> names PostgreSQL.</summary>
    public bool IsPostgreSql => string.Equals(Provider, PostgreSql, StringComparison.OrdinalIgnoreCase);
}
