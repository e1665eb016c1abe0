using Microsoft.Data.Sqlite;

namespace TrackerServer.Storage;

/// <summary>
/// The writer's connection inside the current batch transaction, with a cache of prepared commands by SQL text.
/// Only the write queue's single loop uses it, so nothing here is shared between threads.
/// </summary>
internal sealed class WriteContext : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    public WriteContext(SqliteConnection connection) => Connection = connection;

    public SqliteConnection Connection { get; }
    public SqliteTransaction? Transaction { get; internal set; }

    /// <summary>A cached command for <paramref name="sql"/>, enlisted in the current transaction, without parameters.</summary>
    public SqliteCommand Command(string sql)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }
        command.Transaction = Transaction;
        command.Parameters.Clear();
        return command;
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values) command.Dispose();
        _commands.Clear();
    }
}

internal static class SqliteCommandExtensions
{
    /// <summary>Adds a parameter; null becomes SQL NULL.</summary>
    public static SqliteCommand With(this SqliteCommand command, string name, object? value)
    {
        command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
