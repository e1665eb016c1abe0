using TrackerServer.Tests.PostgreSql;

namespace TrackerServer.Tests;

/// <summary>
/// Base of the test tables that run against both storage providers: each has a nested class per provider, and the
/// servers it starts store in SQLite files or in a new schema of the test PostgreSQL server.
/// </summary>
public abstract class StorageProviderTests(PostgreSqlCluster? postgreSql)
{
    protected PostgreSqlCluster? PostgreSql { get; } = postgreSql;

    private protected Task<TestServer> StartAsync(int maxBodyBytes = 64 * 1024) =>
        TestServer.StartAsync(maxBodyBytes: maxBodyBytes, postgreSql: PostgreSql);
}
