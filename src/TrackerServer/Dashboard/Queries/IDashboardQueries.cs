namespace TrackerServer.Dashboard.Queries;

/// <summary>
/// The read-outs the dashboard draws, one call per view part. Days are whole UTC days counted from 1970-01-01;
/// a range of days is <c>[fromDay, toDay)</c>. Implementations only read.
/// </summary>
internal interface IDashboardQueries
{
    /// <summary>Players stored per game (games without players are left out).</summary>
    Task<IReadOnlyList<GamePlayers>> PlayersPerGameAsync(CancellationToken cancellationToken);

    /// <summary>Players of <paramref name="gameId"/> first registered on each day of the range (days without any are left out).</summary>
    Task<IReadOnlyList<DayCount>> PlayersPerDayAsync(int gameId, long fromDay, long toDay, CancellationToken cancellationToken);

    /// <summary>Sessions of the game's players received on each day of the range, with their median duration.</summary>
    Task<IReadOnlyList<DaySessions>> SessionsPerDayAsync(int gameId, long fromDay, long toDay, CancellationToken cancellationToken);

    /// <summary>Every progress step name and status stored for the game's players: how many players have it and their summed count.</summary>
    Task<IReadOnlyList<StepOutcome>> StepOutcomesAsync(int gameId, CancellationToken cancellationToken);

    /// <summary>Live-tuning reports of the game per quality setting, lowest setting first.</summary>
    Task<IReadOnlyList<QualityReports>> QualityReportsAsync(int gameId, CancellationToken cancellationToken);

    /// <summary>Live-tuning reports of the game per device model and system, most reports first, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<DeviceReports>> DeviceReportsAsync(int gameId, int limit, CancellationToken cancellationToken);
}
