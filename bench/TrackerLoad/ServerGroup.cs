/*
 * Starts the tracker servers for a load run and cleans up after them. StartAsync picks the storage
 * from the options: with a PostgreSQL connection string it creates a schema first, then starts the
 * servers one by one against it. The caller owns the returned group and must dispose it, which
 * stops the servers and removes the schema.
 */
using Npgsql;
using TrackerServer.Hosting;

namespace TrackerLoad;

/// <summary>
/// The servers under load: one with a temporary SQLite database, or one or more on a new schema of a PostgreSQL
/// database (dropped when the group is disposed, after the servers have stopped).
/// </summary>
internal sealed class ServerGroup : IAsyncDisposable
{
    private readonly string? _postgreSql;
    private readonly string? _schema;
    private readonly List<TrackerServerInstance> _servers = [];

    private ServerGroup(string? postgreSql, string? schema)
    {
        _postgreSql = postgreSql;
        _schema = schema;
    }

    public IReadOnlyList<TrackerServerInstance> Servers => _servers;

    public static async Task<ServerGroup> StartAsync(LoadOptions options, TrackerHostOptions host)
    {
        // Null here means no PostgreSQL. Otherwise "load" plus 32 hex digits gives 36 characters,
        // within PostgreSQL's 63-byte limit and valid unquoted.
        var schema = options.PostgreSql is null ? null : "load" + Guid.NewGuid().ToString("N");
        if (schema is not null) await ExecuteAsync(options.PostgreSql!, $"CREATE SCHEMA {schema};"); // a name of hex digits
        // Created only once the schema exists, so a failed CREATE leaves nothing to drop.
        var group = new ServerGroup(options.PostgreSql, schema);
        try
        {
            // The search path makes unqualified table names resolve to the new schema in every
            // server.
            var connection = schema is null ? null : new NpgsqlConnectionStringBuilder(options.PostgreSql) { SearchPath = schema }.ConnectionString;
            for (var i = 0; i < options.Servers; i++)
            {
                group._servers.Add(await TrackerServerHost.StartAsync(new TrackerHostOptions
                {
                    Games = host.Games,
                    DataFiles = host.DataFiles,
                    PostgreSqlConnectionString = connection,
                    PostgreSqlWriters = options.Writers ?? host.PostgreSqlWriters,
                }));
            }
            return group;
        }
        catch
        {
            // If the third start fails, this stops the two servers already listed and drops the
            // schema.
            await group.DisposeAsync();
            throw;
        }
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var server in _servers) await server.DisposeAsync();
        _servers.Clear();
        // Without CASCADE, PostgreSQL refuses to drop a schema that still holds tables.
        if (_schema is not null) await ExecuteAsync(_postgreSql!, $"DROP SCHEMA {_schema} CASCADE;");
    }
}
