namespace Engine.Tweens;

/// <summary>
/// A handle to a sequence: tweens and callbacks on one timeline, built before its first frame. Append places an
/// item after everything so far, Join starts it together with the item placed last, Insert puts it at a time.
/// A placed tween is driven by the sequence: give it its delay and loops before placing it. Use
/// <see cref="AsTween"/> (or the conversion to <see cref="Tween"/>) for the sequence's loops, time mode, callbacks and kill.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceTween? _core;
    private readonly int _version;

    internal Sequence(SequenceTween core)
    {
        _core = core;
        _version = core.Version;
    }

    public bool IsActive => Live is not null;

    /// <summary>Seconds of one pass through the timeline.</summary>
    public float Duration => (float)((Live?.DurationTicks ?? 0) / (double)TimeSpan.TicksPerSecond);

    /// <summary>The tween handle of the sequence itself.</summary>
    public Tween AsTween => _core is not null && _core.Version == _version ? new Tween(_core) : default;

    private SequenceTween? Live => _core is not null && _core.Version == _version && !_core.IsDead ? _core : null;

    public static implicit operator Tween(Sequence sequence) => sequence.AsTween;

    /// <summary>Places the tween after the end of everything placed so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (Live is { } core)
            core.AddTween(core.DurationTicks, Core(tween));
        return this;
    }

    /// <summary>Places the tween to start together with the tween placed last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Live is { } core)
            core.AddTween(core.LastStart, Core(tween));
        return this;
    }

    /// <summary>Places the tween to start <paramref name="atSeconds"/> after the sequence begins.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        var at = TweenRunner.DurationToTicks(atSeconds, nameof(atSeconds));
        if (Live is { } core)
            core.AddTween(at, Core(tween));
        return this;
    }

    /// <summary>Adds an empty stretch of time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        var ticks = TweenRunner.DurationToTicks(seconds, nameof(seconds));
        Live?.AddInterval(ticks);
        return this;
    }

    /// <summary>Runs the callback when the sequence reaches the end of everything placed so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is { } core)
            core.AddCallback(core.DurationTicks, callback);
        return this;
    }

    /// <summary>Runs the callback when the sequence reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var at = TweenRunner.DurationToTicks(atSeconds, nameof(atSeconds));
        Live?.AddCallback(at, callback);
        return this;
    }

    private static TweenCore Core(Tween tween) =>
        tween.Core ?? throw new ArgumentException("The tween has already ended; only a live tween can be placed in a sequence.", nameof(tween));
}
