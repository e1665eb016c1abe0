using TrackerServer.Hosting;

namespace Zel.Sdk.Tests.Support;

/// <summary>What the tracker stored, read from its tables: the only proof that a report arrived.</summary>
internal static class TrackerRows
{
    /// <summary>Every merged progress row, ordered by step name and status.</summary>
    public static List<(string Name, int Status, int Count, int Duration)> ProgressSteps(TrackerServerInstance tracker)
    {
        using var connection = tracker.OpenReadConnection();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT step_name, status, step_count, step_duration_s FROM progress_steps ORDER BY step_name, status";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, int, int, int)>();
        while (reader.Read())
            rows.Add((reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3)));
        return rows;
    }

    /// <summary>The stored sessions' durations in the order they were stored.</summary>
    public static List<int> SessionDurations(TrackerServerInstance tracker)
    {
        using var connection = tracker.OpenReadConnection();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT duration_s FROM sessions ORDER BY received_ms, id";
        using var reader = command.ExecuteReader();
        var rows = new List<int>();
        while (reader.Read())
            rows.Add(reader.GetInt32(0));
        return rows;
    }
}
