namespace TrackerServer.Dashboard.Queries;

/// <summary>A count on one UTC day (days since 1970-01-01).</summary>
internal sealed record DayCount(long Day, long Count);
