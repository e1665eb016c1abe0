using System.Data.Common;

namespace TrackerServer.Storage.Repositories;

/// <summary>Row counts of every data table, for the admin read-out, tests and the load tool.</summary>
internal static class StatisticsReader
{
    public static readonly IReadOnlyList<string> Tables =
    [
        "players", "sessions", "session_impressions", "payments", "push_tokens", "ab_test_attributes",
        "advertiser_ids", "performance_reports", "progress_uploads", "progress_steps", "request_log",
    ];

    public static IReadOnlyDictionary<string, long> RowCounts(DbConnection connection)
    {
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var table in Tables)
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT COUNT(*) FROM {table};"; // table names come from the fixed list above
            counts[table] = Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        return counts;
    }
}
