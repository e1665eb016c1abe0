using Engine.Core;

namespace Engine.Tweens;

/// <summary>
/// The pooled state of one running tween or sequence. Time is kept in ticks so that a tween of d seconds started at
/// frame time T ends on the first frame whose time is at least T + d, exactly like a routine's wait. The
/// <see cref="Version"/> rises every time the object is retired, so handles to an earlier use go stale.
/// </summary>
internal abstract class TweenCore
{
    internal TweenRunner Runner = null!;
    internal int Version;
    internal int Slot = -1;
    internal bool IsDead = true;
    internal SequenceTween? Parent;
    internal object? Target;
    internal long DelayTicks;
    internal long DurationTicks;
    internal int Loops = 1;
    internal LoopMode LoopMode;
    internal Ease Ease = Easing.Default;
    internal bool Unscaled;
    internal bool Snapping;
    internal bool Paused;
    internal bool Muted;
    internal bool Completing;
    internal Action? Started;
    internal Action? Updated;
    internal Action? Completed;
    internal long ElapsedTicks;
    internal bool HasStarted;
    internal bool IsComplete;
    internal int SkipFrame = -1;

    internal bool IsInfinite => Loops < 0;

    /// <summary>Ticks from creation to the end of the last loop; infinite loops never end.</summary>
    internal long SpanTicks => IsInfinite ? long.MaxValue : DelayTicks + DurationTicks * Loops;

    /// <summary>Reads the start value when the tween begins (after its delay).</summary>
    protected abstract void Begin();

    /// <summary>Shows the tween at a position inside one loop, running forward or (yoyo) backward.</summary>
    protected abstract void Render(long positionInLoop, long loop, bool backwards);

    /// <summary>Moves to a time since creation; true when the tween has ended (completed, or killed by a callback).</summary>
    internal bool MoveTo(long elapsed)
    {
        var version = Version;
        ElapsedTicks = elapsed;
        if (elapsed < DelayTicks)
        {
            // Only a yoyo sequence moves a child back before its start.
            if (HasStarted)
                Render(0, 0, backwards: false);
            return false;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
            if (!Invoke(Started, version))
                return true;
        }

        var position = elapsed - DelayTicks;
        var done = !IsInfinite && position >= DurationTicks * Loops;
        if (done)
            RenderEnd();
        else
            RenderAt(position);
        if (!Invoke(Updated, version))
            return true;
        if (done && !IsComplete)
        {
            IsComplete = true;
            Invoke(Completed, version);
        }

        return done || version != Version;
    }

    /// <summary>Jumps to the end state (the end of the last loop; for endless loops the end of a forward loop).</summary>
    internal void CompleteNow(bool callbacks)
    {
        var version = Version;
        var wasMuted = Muted;
        Muted = !callbacks || wasMuted;
        Completing = true;
        try
        {
            if (!HasStarted)
            {
                HasStarted = true;
                Begin();
                if (!Invoke(Started, version))
                    return;
            }

            if (!IsInfinite)
                ElapsedTicks = SpanTicks;
            RenderEnd();
            if (!Invoke(Updated, version) || IsComplete)
                return;
            IsComplete = true;
            Invoke(Completed, version);
        }
        finally
        {
            Muted = wasMuted;
            Completing = false;
        }
    }

    /// <summary>Back to the start of the first loop, keeping the start value (a restarting sequence replays it).</summary>
    internal virtual void Rewind()
    {
        ElapsedTicks = 0;
        IsComplete = false;
    }

    /// <summary>Drops every reference so a pooled object keeps nothing alive; the version is left to rise.</summary>
    internal virtual void Reset()
    {
        Slot = -1;
        Parent = null;
        Target = null;
        DelayTicks = 0;
        DurationTicks = 0;
        Loops = 1;
        LoopMode = LoopMode.Restart;
        Ease = Easing.Default;
        Unscaled = false;
        Snapping = false;
        Paused = false;
        Muted = false;
        Completing = false;
        Started = null;
        Updated = null;
        Completed = null;
        ElapsedTicks = 0;
        HasStarted = false;
        IsComplete = false;
        SkipFrame = -1;
    }

    private void RenderAt(long position)
    {
        if (DurationTicks <= 0)
        {
            RenderEnd();
            return;
        }

        var loop = position / DurationTicks;
        Render(position - loop * DurationTicks, loop, LoopMode == LoopMode.Yoyo && (loop & 1) == 1);
    }

    private void RenderEnd()
    {
        if (IsInfinite)
        {
            Render(DurationTicks, 0, backwards: false);
            return;
        }

        var last = Loops - 1;
        Render(DurationTicks, last, LoopMode == LoopMode.Yoyo && (last & 1) == 1);
    }

    private bool Invoke(Action? callback, int version)
    {
        if (callback is not null && !Muted)
            callback();
        return version == Version && !IsDead;
    }

    /// <summary>The index in the runner's list of tweens.</summary>
    internal readonly struct ListSlot : IWalkSlot<TweenCore>
    {
        public static ref int Of(TweenCore item) => ref item.Slot;
    }
}
