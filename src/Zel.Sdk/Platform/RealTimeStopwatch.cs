using Engine.Core;

namespace Zel.Sdk.Platform;

/// <summary>
/// Measures real time on the world's clock, so a headless run counts exactly the time it stepped. A stopwatch made
/// without a clock (one read back from stored text) takes the current world's clock when it is first started.
/// </summary>
public sealed class RealTimeStopwatch(TimeProvider? clock = null)
{
    private TimeProvider? _clock = clock;
    private long _startedAt;
    private TimeSpan _banked;

    public bool IsRunning { get; private set; }

    public TimeSpan Elapsed => IsRunning ? _banked + Clock.GetElapsedTime(_startedAt) : _banked;

    private TimeProvider Clock => _clock ??= World.Current?.Time.Clock
                                            ?? throw new InvalidOperationException("A stopwatch without a clock needs a world to run in.");

    public void Start()
    {
        if (IsRunning)
            return;
        _startedAt = Clock.GetTimestamp();
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        _banked += Clock.GetElapsedTime(_startedAt);
        IsRunning = false;
    }

    /// <summary>Stops and sets the elapsed time to zero.</summary>
    public void Reset()
    {
        IsRunning = false;
        _banked = TimeSpan.Zero;
    }

    /// <summary>Sets the elapsed time to zero and starts again.</summary>
    public void Restart()
    {
        Reset();
        Start();
    }
}
