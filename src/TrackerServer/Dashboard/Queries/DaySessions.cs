namespace TrackerServer.Dashboard.Queries;

/// <summary>The sessions received on one UTC day and the median of their durations in seconds.</summary>
internal sealed record DaySessions(long Day, long Sessions, double MedianSeconds);
