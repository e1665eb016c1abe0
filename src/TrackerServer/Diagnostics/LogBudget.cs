namespace TrackerServer.Diagnostics;

/// <summary>
/// Lets through at most a fixed number of log lines per window, so that a flood of one kind of event cannot fill
/// the disk. Lines beyond the budget are counted; the next line let through says how many were left out.
/// Lock-free: it is asked on request threads.
/// </summary>
internal sealed class LogBudget
{
    private readonly TimeProvider _clock;
    private readonly int _linesPerWindow;
    private readonly long _windowTicks;
    private long _windowStart;
    private int _taken;
    private long _skipped;

    public LogBudget(TimeProvider clock, int linesPerWindow, TimeSpan window)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(linesPerWindow, 1);
        _clock = clock;
        _linesPerWindow = linesPerWindow;
        _windowTicks = (long)(window.TotalSeconds * clock.TimestampFrequency);
        _windowStart = clock.GetTimestamp();
    }

    /// <summary>
    /// True when a line may be written now; <paramref name="skipped"/> is then the number of lines left out since
    /// the last one let through.
    /// </summary>
    public bool TryTake(out long skipped)
    {
        var now = _clock.GetTimestamp();
        var start = Volatile.Read(ref _windowStart);
        if (now - start >= _windowTicks && Interlocked.CompareExchange(ref _windowStart, now, start) == start)
            Interlocked.Exchange(ref _taken, 0);

        if (Interlocked.Increment(ref _taken) <= _linesPerWindow)
        {
            skipped = Interlocked.Exchange(ref _skipped, 0);
            return true;
        }
        Interlocked.Increment(ref _skipped);
        skipped = 0;
        return false;
    }
}
