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

    public static NpgsqlParameter Bigints<T>(IReadOnlyList<T> rows, Func<T, long?> value) => Column(rows, value, NpgsqlDbType.Bigint);

    public static NpgsqlParameter Texts<T>(IReadOnlyList<T> rows, Func<T, string?> value) => Column(rows, value, NpgsqlDbType.Text);

    public static NpgsqlParameter Doubles<T>(IReadOnlyList<T> rows, Func<T, double> value) => Column(rows, value, NpgsqlDbType.Double);

    private static NpgsqlParameter Column<TRow, TValue>(IReadOnlyList<TRow> rows, Func<TRow, TValue> value, NpgsqlDbType type)
    {
        var column = new TValue[rows.Count];
        for (var i = 0; i < column.Length; i++) column[i] = value(rows[i]);
        return new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | type, Value = column };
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

    /// <summary>Checks each of <paramref name="values"/> as <see cref="Checked(string?)"/> does.</summary>
    public static void CheckAll(params ReadOnlySpan<string?> values)
    {
        foreach (var value in values) Checked(value);
    }
}
