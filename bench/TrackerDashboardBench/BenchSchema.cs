using Npgsql;

namespace TrackerDashboardBench;

/// <summary>A new schema of the given PostgreSQL database that the bench stores in; dropped with its rows when disposed.</summary>
internal sealed class BenchSchema : IAsyncDisposable
{
    private readonly string _serverConnectionString;
    private readonly string _name;

    private BenchSchema(string serverConnectionString, string name)
    {
        _serverConnectionString = serverConnectionString;
        _name = name;
        ConnectionString = new NpgsqlConnectionStringBuilder(serverConnectionString) { SearchPath = name }.ConnectionString;
    }

    /// <summary>The given connection string with this schema as its search path.</summary>
    public string ConnectionString { get; }

    public static async Task<BenchSchema> CreateAsync(string serverConnectionString)
    {
        var name = "dashboard_bench_" + Guid.NewGuid().ToString("N"); // hex digits only
        await using var connection = new NpgsqlConnection(serverConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE SCHEMA {name};", connection);
        await command.ExecuteNonQueryAsync();
        return new BenchSchema(serverConnectionString, name);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_serverConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA {_name} CASCADE;", connection);
        await command.ExecuteNonQueryAsync();
    }
}
