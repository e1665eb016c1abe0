/*
 * Plays child tweens and callbacks from one sorted list of entries. The Add methods build the list
 * and extend the duration until the sequence starts. Render then turns a loop position into
 * timeline time; forward play advances from boundary to boundary through MoveForward, while
 * backward play moves the children in one step. The cursor remembers how far forward play has come
 * in this loop, which keeps a callback from running twice in a pass.
 */
using Engine.Core;

namespace Engine.Tweens;

/// <summary>
/// Tweens and callbacks placed on one timeline. Children leave the runner's list and are driven by the sequence's
/// time; entries are kept sorted by start time so that everything crossed in one frame happens in time order.
/// </summary>
internal sealed class SequenceTween : TweenCore
{
    private readonly List<Entry> _entries = [];
    private long _lastStart;
    /// <summary>
    /// The value -1 means nothing has been crossed yet, so an entry starting at 0 still counts as
    /// ahead of the cursor.
    /// </summary>
    private long _cursor = -1;
    private long _loop = -1;
    private bool _lastBackwards;

    public SequenceTween() => Ease = Ease.Linear;

    /// <summary>The start of the most recently placed tween (where a joined tween starts).</summary>
    internal long LastStart => _lastStart;

    internal void AddTween(long start, TweenCore child)
    {
        EnsureEditable();
        if (child == this || child.Parent is not null)
            throw new InvalidOperationException("A tween can be placed in one sequence only, and not in itself.");
        if (child.IsInfinite)
            throw new ArgumentException("A tween with endless loops cannot be placed in a sequence: the sequence would never end.", nameof(child));
        if (child.HasStarted)
            throw new InvalidOperationException("A tween that has already started cannot be placed in a sequence.");
        // Adoption follows the checks, so a rejected child leaves the timeline unchanged.
        Runner.Adopt(child, this);
        Insert(new Entry(start, child, null));
        _lastStart = start;
        // A child that ends inside the current duration does not shorten it: with duration 20,
        // start 10 and span 5 it stays 20.
        DurationTicks = Math.Max(DurationTicks, start + child.SpanTicks);
    }

    internal void AddCallback(long at, Action callback)
    {
        EnsureEditable();
        Insert(new Entry(at, null, callback));
        DurationTicks = Math.Max(DurationTicks, at);
    }

    /// <summary>
    /// Only the duration grows. The last start stays, so a tween joined after an interval still
    /// starts with the tween placed before it.
    /// </summary>
    internal void AddInterval(long ticks)
    {
        EnsureEditable();
        DurationTicks += ticks;
    }

    protected override void Begin()
    {
    }

    protected override void Render(long positionInLoop, long loop, bool backwards)
    {
        if (loop != _loop)
        {
            if (_loop >= 0)
            {
                // Plays the rest of a forward loop first, so ends and callbacks between the last
                // frame and the loop's end are not lost.
                if (!_lastBackwards)
                    MoveForward(DurationTicks);
                for (var i = 0; i < _entries.Count; i++)
                    _entries[i].Tween?.Rewind();
            }

            _loop = loop;
            _cursor = -1;
        }

        _lastBackwards = backwards;
        // Position 3 of a 10-tick loop played backwards is timeline time 7.
        if (backwards)
            MoveChildren(DurationTicks - positionInLoop, forward: false);
        else
            MoveForward(positionInLoop);
    }

    /// <summary>Moves forward through every start and end crossed on the way, so a long frame keeps time order.</summary>
    private void MoveForward(long time)
    {
        // A callback may end this sequence, so a changed Version stops the walk.
        var version = Version;
        while (version == Version)
        {
            var next = NextBoundary(time);
            MoveChildren(next, forward: true);
            if (next >= time)
                break;
        }
    }

    /// <summary>
    /// Finds the earliest start or end after the cursor, capped at time. With the cursor at 0, a
    /// child at 4 with span 3 and time 10, successive calls give 4, 7 and 10.
    /// </summary>
    private long NextBoundary(long time)
    {
        var next = time;
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Start > _cursor && entry.Start < next)
                next = entry.Start;
            if (entry.Tween is { } child)
            {
                var end = entry.Start + child.SpanTicks;
                if (end > _cursor && end < next)
                    next = end;
            }
        }

        return next;
    }

    private void MoveChildren(long time, bool forward)
    {
        var version = Version;
        for (var i = 0; i < _entries.Count && version == Version; i++)
        {
            var entry = _entries[i];
            if (entry.Callback is not null)
            {
                // The window excludes the cursor and includes time, so a callback on a boundary
                // runs once. While muted it is skipped, yet the cursor still passes it.
                if (forward && entry.Start > _cursor && entry.Start <= time && !Muted)
                    entry.Callback();
                continue;
            }

            var child = entry.Tween!;
            if (child.IsDead)
                continue;
            if (child.Target is EngineObject target && !target.IsLive())
            {
                Runner.Retire(child);
                continue;
            }

            var local = time - entry.Start;
            // A child not yet reached is left alone, but one that has started is still moved, so
            // backward play returns it to its beginning.
            if (local < 0 && !child.HasStarted)
                continue;
            var span = child.SpanTicks;
            if (child.IsComplete && local >= span)
                continue;
            child.Muted = Muted;
            // Clamping lands a child exactly on its end when a step overshoots: start 4, span 3
            // and time 9 give local 5, clamped to 3.
            child.MoveTo(Math.Clamp(local, 0, span));
        }

        if (forward)
            _cursor = Math.Max(_cursor, time);
    }

    internal override void Rewind()
    {
        base.Rewind();
        _loop = -1;
        _cursor = -1;
        for (var i = 0; i < _entries.Count; i++)
            _entries[i].Tween?.Rewind();
    }

    /// <summary>Retires every child with the sequence; they go back to the pool with it.</summary>
    internal void RetireChildren()
    {
        // Skips children already dead, whereas ReleaseChildren hands over dead ones too.
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween is { IsDead: false } child)
                Runner.Retire(child);
        }
    }

    internal void ReleaseChildren()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween is { } child)
                Runner.Release(child);
        }
    }

    /// <summary>
    /// Restores the state a new sequence has, including the linear ease set by the constructor.
    /// Clearing the entries drops the child references, so ReleaseChildren has nothing to release
    /// after this.
    /// </summary>
    internal override void Reset()
    {
        base.Reset();
        Ease = Ease.Linear;
        _entries.Clear();
        _lastStart = 0;
        _cursor = -1;
        _loop = -1;
        _lastBackwards = false;
    }

    private void EnsureEditable()
    {
        if (HasStarted)
            throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private void Insert(Entry entry)
    {
        // Searches from the end and passes only later starts, so equal starts keep the order they
        // were added: into 0, 5, 5 a new 5 goes last and a 3 goes to index 1.
        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > entry.Start)
            index--;
        _entries.Insert(index, entry);
    }

    /// <summary>
    /// AddTween fills Tween and AddCallback fills Callback; MoveChildren relies on one of them
    /// being set.
    /// </summary>
    private readonly record struct Entry(long Start, TweenCore? Tween, Action? Callback);
}
