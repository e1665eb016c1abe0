namespace Engine.Tweens;

/// <summary>
/// A handle to a running tween (or sequence). Tween objects are pooled; a handle remembers the use it was made for,
/// so once the tween has ended (completed or killed) every call on the handle does nothing and
/// <see cref="IsActive"/> is false, even after the object was reused. <c>default</c> is a handle to nothing.
/// Settings return the handle so they can be chained; set them before the tween's first frame.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>True once the delay is over and the tween has begun.</summary>
    public bool HasStarted => Live?.HasStarted ?? false;

    /// <summary>The object the tween animates or is linked to, or null.</summary>
    public object? Target => Live?.Target;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => Seconds(Live?.DurationTicks ?? 0);

    public float Delay => Seconds(Live?.DelayTicks ?? 0);

    /// <summary>Seconds since the tween was made, its delay included.</summary>
    public float Elapsed => Seconds(Live?.ElapsedTicks ?? 0);

    /// <summary>Loops to run; -1 runs forever.</summary>
    public int Loops => Live?.Loops ?? 0;

    /// <summary>The tween object while this handle's use of it lasts.</summary>
    internal TweenCore? Core => Live;

    private TweenCore? Live => _core is not null && _core.Version == _version && !_core.IsDead ? _core : null;

    /// <summary>Sets the easing curve (the default is <see cref="Easing.Default"/>).</summary>
    public Tween WithEase(Ease ease)
    {
        if (Live is { } core)
            core.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before it begins; the start value is read when it begins.</summary>
    public Tween WithDelay(float seconds)
    {
        var ticks = TweenRunner.DurationToTicks(seconds, nameof(seconds));
        if (Live is { } core)
            core.DelayTicks = ticks;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> loops (-1 forever; 0 counts as 1), each restarting or going back and forth.</summary>
    public Tween WithLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, -1);
        if (Live is { } core)
        {
            core.Loops = count == 0 ? 1 : count;
            core.LoopMode = mode;
        }

        return this;
    }

    /// <summary>Runs on real time, so it keeps moving when the game's time scale is 0.</summary>
    public Tween WithUnscaledTime(bool unscaled = true)
    {
        if (Live is { } core)
            core.Unscaled = unscaled;
        return this;
    }

    /// <summary>Rounds every written value to whole numbers (whole pixels).</summary>
    public Tween WithSnapping(bool snap = true)
    {
        if (Live is { } core)
            core.Snapping = snap;
        return this;
    }

    /// <summary>
    /// Links the tween to an object: it can then be killed with the object's tweens, and it dies quietly once the
    /// object is destroyed. Tweens made on a target are linked to it already.
    /// </summary>
    public Tween WithTarget(object? target)
    {
        if (Live is { } core)
            core.Target = target;
        return this;
    }

    /// <summary>Starts from this value instead of the value the target has when the tween begins.</summary>
    public Tween WithStartValue<T>(T value)
    {
        if (Live is { } core)
        {
            if (core is not ValueTween<T> valueTween)
                throw new ArgumentException($"This tween does not animate a value of type {typeof(T).Name}.", nameof(value));
            valueTween.From = value;
            valueTween.HasFrom = true;
        }

        return this;
    }

    /// <summary>Runs when the tween begins, after its delay. Replaces an earlier start callback.</summary>
    public Tween WhenStarted(Action? callback)
    {
        if (Live is { } core)
            core.Started = callback;
        return this;
    }

    /// <summary>Runs after every frame's new value has been written. Replaces an earlier update callback.</summary>
    public Tween WhenUpdated(Action? callback)
    {
        if (Live is { } core)
            core.Updated = callback;
        return this;
    }

    /// <summary>Runs once, when the last loop ends or the tween is completed early. Replaces an earlier one.</summary>
    public Tween WhenCompleted(Action? callback)
    {
        if (Live is { } core)
            core.Completed = callback;
        return this;
    }

    public void Pause()
    {
        if (Live is { } core)
            core.Paused = true;
    }

    public void Resume()
    {
        if (Live is { } core)
            core.Paused = false;
    }

    /// <summary>Ends the tween where it is, without callbacks; or, with <paramref name="complete"/>, as <see cref="Complete"/> does.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } core)
            core.Runner.Kill(core, complete);
    }

    /// <summary>Brings the tween to its end state now, runs its update and completion callbacks, and drops it.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => _core == other._core && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    private static float Seconds(long ticks) => (float)(ticks / (double)TimeSpan.TicksPerSecond);
}
