using Microsoft.Data.Sqlite;

namespace TrackerServer.Storage;

internal static class SqliteCommandExtensions
{
    /// <summary>Adds a parameter to an ADO.NET command (reads and migrations); null becomes SQL NULL.</summary>
    public static SqliteCommand With(this SqliteCommand command, string name, object? value)
    {
        command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
