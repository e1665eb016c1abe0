/*
 * Records each progress upload as one row with its number of steps, then folds the steps one by
 * one, in list order, into running totals per player, step name and status.
 */
using TrackerServer.Protocol;

namespace TrackerServer.Storage.Repositories;

/// <summary>Progress uploads, and the steps merged per player by step name and status (count and duration summed).</summary>
internal sealed class ProgressRepository
{
    private const string UploadSql =
        "INSERT INTO progress_uploads (player_id, received_ms, step_count) VALUES ($player, $now, $steps);";

    /// <summary>
    /// A conflict adds the incoming values (excluded) to the stored ones: a stored count of 2 and
    /// an incoming 3 give 5. The update leaves out first_received_ms, so it keeps the time of the
    /// first insert.
    /// </summary>
    private const string MergeSql = """
        INSERT INTO progress_steps (player_id, step_name, status, step_count, step_duration_s, first_received_ms, last_received_ms)
        VALUES ($player, $name, $status, $count, $duration, $now, $now)
        ON CONFLICT (player_id, step_name, status) DO UPDATE SET
            step_count       = progress_steps.step_count + excluded.step_count,
            step_duration_s  = progress_steps.step_duration_s + excluded.step_duration_s,
            last_received_ms = excluded.last_received_ms;
        """;

    public void Add(WriteContext w, long nowMs, ProgressRequest r)
    {
        // An upload with no steps still leaves its row, with a count of 0.
        w.Command(UploadSql).With("$player", r.PlayerId).With("$now", nowMs).With("$steps", r.Steps.Count).ExecuteNonQuery();
        foreach (var step in r.Steps)
        {
            w.Command(MergeSql)
                .With("$player", r.PlayerId).With("$name", step.StepName).With("$status", step.Status)
                .With("$count", step.StepCount).With("$duration", step.StepDuration).With("$now", nowMs)
                .ExecuteNonQuery();
        }
    }
}
