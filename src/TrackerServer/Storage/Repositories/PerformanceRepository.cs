/*
 * Inserts one row per performance report on the caller's write context, with no conflict clause
 * and no lookup, so nothing is merged with earlier reports from the same device model.
 */
using TrackerServer.Protocol;

namespace TrackerServer.Storage.Repositories;

/// <summary>Live-tuning results (they carry no player id: the game and the device model identify them).</summary>
internal sealed class PerformanceRepository
{
    private const string Sql = """
        INSERT INTO performance_reports (game_id, received_ms, device_model, device_os, quality_setting, initial_fps, final_fps)
        VALUES ($game, $now, $model, $os, $quality, $initial, $final);
        """;

    /// <summary>
    /// The names bound here must match the placeholders in the SQL text.
    /// </summary>
    public void Add(WriteContext w, int gameId, long nowMs, PerformanceRequest r) =>
        w.Command(Sql)
            .With("$game", gameId).With("$now", nowMs).With("$model", r.DeviceModel).With("$os", r.DeviceOs)
            .With("$quality", r.QualitySetting).With("$initial", r.InitialFps).With("$final", r.FinalFps)
            .ExecuteNonQuery();
}
