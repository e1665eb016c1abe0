namespace Engine.Time;

/// <summary>
/// A clock that moves only when told to. Headless hosts advance it by exactly the frame time they step,
/// so real time in a test or a simulation run is deterministic.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _utcNow;
    private long _timestamp;

    public ManualClock(DateTimeOffset? start = null) =>
        _utcNow = start ?? new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public override long GetTimestamp() => _timestamp;

    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        _utcNow += by;
        _timestamp += by.Ticks;
    }

    /// <summary>Moves the wall clock alone, as when the user changes the system time.</summary>
    public void SetUtcNow(DateTimeOffset now) => _utcNow = now;
}
