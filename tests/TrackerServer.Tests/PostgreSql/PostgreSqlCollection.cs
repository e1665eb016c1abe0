namespace TrackerServer.Tests.PostgreSql;

/// <summary>The test classes that share the one PostgreSQL test server (started once for all of them).</summary>
[CollectionDefinition(Name)]
public sealed class PostgreSqlCollection : ICollectionFixture<PostgreSqlCluster>
{
    public const string Name = "PostgreSQL";
}
