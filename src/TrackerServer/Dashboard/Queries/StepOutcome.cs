namespace TrackerServer.Dashboard.Queries;

/// <summary>
/// One step name and status over a game's players: <see cref="Players"/> have a merged row for it and
/// <see cref="Attempts"/> is the sum of those rows' step counts. Step names are whatever the clients sent.
/// </summary>
internal sealed record StepOutcome(string StepName, int Status, long Players, long Attempts);
