using Npgsql;
using NpgsqlTypes;
using TrackerServer.Forms;

namespace TrackerServer.Storage.PostgreSql;

/// <summary>
/// Typed parameters of the writers' statements: single values, and whole columns of held rows as one array each
/// (a multi-row statement unnests them). Every value is a parameter, never spliced into SQL text.
/// </summary>
internal static class PostgreSqlValues
{
    public static NpgsqlParameter Bigint(long? value) =>
        new() { NpgsqlDbType = NpgsqlDbType.Bigint, Value = value is { } v ? v : DBNull.Value };

    public static NpgsqlParameter Text(string? value) =>
        new() { NpgsqlDbType = NpgsqlDbType.Text, Value = (object?)Checked(value) ?? DBNull.Value };

    public static NpgsqlParameter Double(double value) => new() { NpgsqlDbType = NpgsqlDbType.Double, Value = value };

    public static NpgsqlParameter Bigints<T>(IReadOnlyList<T> rows, Func<T, long?> value)
    {
        var column = new long?[rows.Count];
        for (var i = 0; i < column.Length; i++) column[i] = value(rows[i]);
        return new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint, Value = column };
    }

    public static NpgsqlParameter Texts<T>(IReadOnlyList<T> rows, Func<T, string?> value)
    {
        var column = new string?[rows.Count];
        for (var i = 0; i < column.Length; i++) column[i] = value(rows[i]);
        return new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, Value = column };
    }

    public static NpgsqlParameter Doubles<T>(IReadOnlyList<T> rows, Func<T, double> value)
    {
        var column = new double[rows.Count];
        for (var i = 0; i < column.Length; i++) column[i] = value(rows[i]);
        return new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Double, Value = column };
    }

    /// <summary>
    /// The text itself. PostgreSQL text cannot hold the NUL character; such a request is refused as malformed
    /// rather than failed as a storage error, which a client would retry for ever. Held rows are checked when they
    /// are held, so the unit that brought one fails, not the batch it is sent with.
    /// </summary>
    public static string? Checked(string? value) =>
        value is not null && value.Contains('\0')
            ? throw new FormValidationException("text fields must not contain the NUL character")
            : value;
}
