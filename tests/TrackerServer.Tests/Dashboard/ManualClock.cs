namespace TrackerServer.Tests.Dashboard;

/// <summary>A clock that stands still until a test moves it, so seeded rows land on chosen days.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}
