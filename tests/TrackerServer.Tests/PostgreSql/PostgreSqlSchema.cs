using Npgsql;

namespace TrackerServer.Tests.PostgreSql;

/// <summary>A schema of the test PostgreSQL server that tracker servers store in; dropped with its rows when disposed.</summary>
public sealed class PostgreSqlSchema(string serverConnectionString, string name, string connectionString) : IAsyncDisposable
{
    /// <summary>Connection string whose search path is this schema.</summary>
    public string ConnectionString { get; } = connectionString;

    public async ValueTask DisposeAsync()
    {
        await using var connection = new NpgsqlConnection(serverConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA {name} CASCADE;", connection);
        await command.ExecuteNonQueryAsync();
    }
}
