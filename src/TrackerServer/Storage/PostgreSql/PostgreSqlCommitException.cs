namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// The commit of a writer's transaction failed, or its outcome is unknown (the connection broke on the way): the
/// units may be stored, so they must not run again.
/// </summary>
internal sealed class PostgreSqlCommitException(Exception inner) : Exception(inner.Message, inner);
