namespace Engine.Time;

/// <summary>
/// The frame clocks of one world, sampled once per frame from the host's <see cref="TimeProvider"/>.
/// Game time follows <see cref="TimeScale"/>; real time does not. Times are kept in ticks so waits are exact.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private readonly TimeProvider _clock;
    private readonly long _startTimestamp;
    private long _lastTimestamp;
    private float _timeScale = 1f;

    internal GameTime(TimeProvider clock)
    {
        _clock = clock;
        _startTimestamp = clock.GetTimestamp();
        _lastTimestamp = _startTimestamp;
    }

    /// <summary>The clock every time of the engine comes from.</summary>
    public TimeProvider Clock => _clock;

    /// <summary>Scaled seconds of this frame (capped by <see cref="MaximumDeltaTime"/>); the fixed step inside fixed updates.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : (float)(DeltaTicks / (double)TimeSpan.TicksPerSecond);

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime => (float)(UnscaledDeltaTicks / (double)TimeSpan.TicksPerSecond);

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>The physics-step interval in seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The longest scaled frame time; a long stall does not become one giant step.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since start, this frame included (inside fixed updates: the time of this fixed step).</summary>
    public float Time => (float)((InFixedStep ? FixedTimeTicks : GameTicks) / (double)TimeSpan.TicksPerSecond);

    /// <summary>Scaled seconds of the last fixed step.</summary>
    public float FixedTime => (float)(FixedTimeTicks / (double)TimeSpan.TicksPerSecond);

    /// <summary>Real seconds since start, as sampled at the start of this frame.</summary>
    public float RealtimeSinceStartup => (float)(RealTicks / (double)TimeSpan.TicksPerSecond);

    public float UnscaledTime => RealtimeSinceStartup;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while fixed updates, the physics step and its callbacks run.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>UTC now from the host clock (not sampled: it moves within a frame on a system clock).</summary>
    public DateTimeOffset UtcNow => _clock.GetUtcNow();

    internal long DeltaTicks { get; private set; }
    internal long UnscaledDeltaTicks { get; private set; }
    internal long GameTicks { get; private set; }
    internal long RealTicks { get; private set; }
    internal long FixedTimeTicks { get; private set; }

    internal long FixedStepTicks => (long)Math.Round(FixedDeltaTime * (double)TimeSpan.TicksPerSecond);

    internal static long ToTicks(float seconds) => (long)Math.Round(seconds * (double)TimeSpan.TicksPerSecond);

    /// <summary>Samples the host clock and advances every frame clock.</summary>
    internal void BeginFrame()
    {
        var now = _clock.GetTimestamp();
        var realTicks = (long)((now - _lastTimestamp) * ((double)TimeSpan.TicksPerSecond / _clock.TimestampFrequency));
        _lastTimestamp = now;
        UnscaledDeltaTicks = Math.Max(0, realTicks);
        RealTicks = (long)((now - _startTimestamp) * ((double)TimeSpan.TicksPerSecond / _clock.TimestampFrequency));
        var scaled = (long)Math.Round(UnscaledDeltaTicks * (double)_timeScale);
        DeltaTicks = Math.Min(scaled, ToTicks(MaximumDeltaTime));
        GameTicks += DeltaTicks;
        FrameCount++;
    }

    /// <summary>Enters the next fixed step when game time has reached it; fixed time trails frame time.</summary>
    internal bool TryBeginFixedStep()
    {
        var step = FixedStepTicks;
        if (step <= 0 || FixedTimeTicks + step > GameTicks)
            return false;
        FixedTimeTicks += step;
        FixedStepCount++;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
