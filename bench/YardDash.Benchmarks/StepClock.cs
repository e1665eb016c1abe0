using System.Diagnostics;

namespace YardDash.Benchmarks;

/// <summary>
/// The parts of one side's physics steps, summed in timestamp ticks: the racers' movers, the blow, the side's work
/// before the library's step (sync in), the library's step itself, and its work after (sync out, the trigger pass,
/// the events). The library's part runs from its first step event to its last.
/// </summary>
public sealed class StepClock
{
    private long _begin;
    private long _libraryStart;
    private long _libraryEnd;

    public long Movers { get; set; }

    public long Blow { get; set; }

    public long SyncIn { get; private set; }

    public long Library { get; private set; }

    public long After { get; private set; }

    public int Steps { get; private set; }

    /// <summary>Everything the side did in its steps.</summary>
    public long Total => Movers + Blow + SyncIn + Library + After;

    /// <summary>The side's own work around the library's step.</summary>
    public long Own => Movers + SyncIn + After;

    public void Begin(long now) => _begin = now;

    public void LibraryStart(long now) => _libraryStart = now;

    public void LibraryEnd(long now) => _libraryEnd = now;

    public void End(long now)
    {
        SyncIn += _libraryStart - _begin;
        Library += _libraryEnd - _libraryStart;
        After += now - _libraryEnd;
        Steps++;
    }

    public void Reset()
    {
        Movers = Blow = SyncIn = Library = After = 0;
        Steps = 0;
    }

    /// <summary>Microseconds per step of a sum of ticks.</summary>
    public double PerStep(long ticks) => Steps == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / Steps;
}
