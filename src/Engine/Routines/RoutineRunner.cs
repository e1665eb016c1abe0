using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// Advances the routines of one world. The frame list is compacted in place while it is walked: a routine that
/// waits on the frame list again keeps its slot, and routines that begin waiting during the walk are appended after
/// it, so a walk never sees its own additions. The physics-step and end-of-frame lists are double-buffered.
/// Nothing is allocated per frame, and a routine that waits a frame is not itself touched by the walk.
/// </summary>
internal sealed class RoutineRunner(World world)
{
    private readonly FrameBuffer _frame = new(incoming: false);
    private readonly FrameBuffer _frameIncoming = new(incoming: true);
    private bool _walkingFrame;
    private int _walkRead;
    private int _walkWrite;
    private bool _keepWalked;
    private RoutineBuffer _fixed = new();
    private RoutineBuffer _fixedSpare = new();
    private RoutineBuffer _endOfFrame = new();
    private RoutineBuffer _endOfFrameSpare = new();

    public int WaitingCount => _frame.Count + _frameIncoming.Count + _fixed.Count + _endOfFrame.Count;

    public Routine Start(Behaviour owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        if (!Admit(owner, routine))
            return routine;
        Advance(routine);
        return routine;
    }

    /// <summary>Files a new routine to take its first step on the next frame rather than inside this call.</summary>
    public Routine StartNextFrame(Behaviour owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        if (!Admit(owner, routine))
            return routine;
        routine.Kind = WaitKind.NextFrame;
        routine.YieldFrame = world.Time.FrameCount;
        WaitOnFrame(routine);
        return routine;
    }

    // A routine starts only on an active, enabled owner; a refused one is done at once and the error logged.
    private bool Admit(Behaviour owner, Routine routine)
    {
        if (owner.IsDestroyed || !owner.Enabled || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Error($"A routine cannot start on '{owner.Name}' ({owner.GetType().Name}): it is inactive, disabled or destroyed.");
            routine.IsDone = true;
            return false;
        }

        owner.AddRoutine(routine);
        return true;
    }

    public void RequestStopAfterWait(Routine routine)
    {
        if (routine.IsDone)
            return;
        routine.StopAfterWaitRequested = true;
        if (routine.FrameSlot >= 0)
            (routine.FrameSlotIncoming ? _frameIncoming : _frame).Items[routine.FrameSlot].StopAfterWait = true;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone)
            return;
        routine.WasStopped = true;
        if (routine.InlineChild is { IsDone: false } child)
            Stop(child);
        Finish(routine);
    }

    public void Clear()
    {
        _frame.Clear();
        _frameIncoming.Clear();
        _fixed.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>Resumes routines waiting for a frame, game or real time, a condition or a custom instruction.</summary>
    public void ResumeFrame()
    {
        var count = _frame.Count;
        var frame = world.Time.FrameCount;
        _walkRead = 0;
        _walkWrite = 0;
        _walkingFrame = true;
        try
        {
            // One guard covers the walk (kept out of the walking method so its counters stay in registers);
            // a failing step is logged and the walk goes on after it.
            while (_walkRead < count)
            {
                try
                {
                    WalkFrame(count, frame);
                }
                catch (Exception e)
                {
                    Fail(_frame.Items[_walkRead].Routine, e);
                    _walkRead++;
                }
            }
        }
        finally
        {
            _walkingFrame = false;
        }

        _frame.Truncate(_walkWrite);
        _frame.TakeFrom(_frameIncoming);
    }

    /// <summary>
    /// Walks the frame list from <see cref="_walkRead"/>, compacting kept entries down from <see cref="_walkWrite"/>;
    /// both positions are left in fields so a failed step can resume the walk after it.
    /// </summary>
    private void WalkFrame(int count, int frame)
    {
        var items = _frame.Items;
        var write = _walkWrite;
        for (var read = _walkRead; read < count; read++)
        {
            _walkRead = read;
            ref var entry = ref items[read];
            if (entry.Done)
                continue;
            if (entry.YieldFrame < frame && (entry.Kind == WaitKind.NextFrame || IsReady(entry.Routine)))
            {
                if (entry.StopAfterWait)
                {
                    EndAfterWait(entry.Routine);
                    continue;
                }

                if (!StepWalked(ref entry, frame))
                {
                    // It left the frame list for another wait; the slot is no longer its own.
                    var left = entry.Routine;
                    if (left.FrameSlot == read && !left.FrameSlotIncoming)
                        left.FrameSlot = -1;
                    continue;
                }
            }
            else if (entry.Done)
            {
                continue;
            }

            if (write != read)
            {
                items[write] = entry;
                entry.Routine.FrameSlot = write;
            }

            write++;
            _walkWrite = write;
        }

        _walkRead = count;
    }

    /// <summary>Advances the routine being walked; true when it waits on the frame list again, in its slot.</summary>
    /// <remarks>Its exceptions go to the walk's guard.</remarks>
    private bool StepWalked(ref FrameEntry entry, int frame)
    {
        var steps = entry.Steps;
        while (true)
        {
            if (!steps.MoveNext())
            {
                if (!entry.Done)
                    Finish(entry.Routine, ranOut: true);
                return false;
            }

            if (entry.Done)
                return false;
            var wait = steps.Current;
            if (wait is null)
            {
                entry.Kind = WaitKind.NextFrame;
                entry.YieldFrame = frame;
                return true;
            }

            _keepWalked = false;
            if (Schedule(entry.Routine, wait))
            {
                if (!_keepWalked)
                    return false;
                entry.Kind = entry.Routine.Kind;
                entry.YieldFrame = frame;
                return true;
            }
        }
    }

    /// <summary>Files a routine under the frame list: in its own slot when it is the one being walked.</summary>
    private void WaitOnFrame(Routine routine)
    {
        if (!_walkingFrame)
            _frame.Add(routine, routine.Kind, routine.YieldFrame);
        else if (routine.FrameSlot == _walkRead && !routine.FrameSlotIncoming)
            _keepWalked = true;
        else
            _frameIncoming.Add(routine, routine.Kind, routine.YieldFrame);
    }

    public void ResumeAfterFixedStep() => ResumeAll(ref _fixed, ref _fixedSpare);

    public void ResumeEndOfFrame() => ResumeAll(ref _endOfFrame, ref _endOfFrameSpare);

    private void ResumeAll(ref RoutineBuffer list, ref RoutineBuffer spare)
    {
        var walking = list;
        list = spare;
        for (var i = 0; i < walking.Count; i++)
        {
            if (!walking[i].IsDone)
                Advance(walking[i]);
        }

        walking.Clear();
        spare = walking;
    }

    private bool IsReady(Routine routine)
    {
        var time = world.Time;
        switch (routine.Kind)
        {
            case WaitKind.GameTime:
                return time.GameTicks >= routine.Target;
            case WaitKind.RealTime:
                return time.RealTicks >= routine.Target;
            case WaitKind.Until:
            case WaitKind.While:
            case WaitKind.Custom:
                try
                {
                    return routine.Kind switch
                    {
                        WaitKind.Until => routine.Condition!(),
                        WaitKind.While => !routine.Condition!(),
                        _ => !routine.Custom!.KeepWaiting,
                    };
                }
                catch (Exception e)
                {
                    Fail(routine, e);
                    return false;
                }

            default:
                return true;
        }
    }

    private void Advance(Routine routine)
    {
        if (routine.StopAfterWaitRequested)
        {
            EndAfterWait(routine);
            return;
        }

        while (true)
        {
            bool more;
            try
            {
                more = routine.Steps.MoveNext();
            }
            catch (Exception e)
            {
                Fail(routine, e);
                return;
            }

            if (routine.IsDone)
                return;
            if (!more)
            {
                Finish(routine, ranOut: true);
                return;
            }

            if (Schedule(routine, routine.Steps.Current))
                return;
        }
    }

    /// <summary>Files the routine under its wait; false when the wait is already over and the routine goes on at once.</summary>
    private bool Schedule(Routine routine, object? wait)
    {
        var time = world.Time;
        routine.YieldFrame = time.FrameCount;
        if (wait is null)
        {
            routine.Kind = WaitKind.NextFrame;
            WaitOnFrame(routine);
            return true;
        }

        routine.Condition = null;
        routine.Custom = null;
        switch (wait)
        {
            case WaitForSeconds seconds:
                routine.Kind = WaitKind.GameTime;
                routine.Target = time.GameTicks + Engine.Time.GameTime.ToTicks(seconds.Seconds);
                WaitOnFrame(routine);
                return true;
            case WaitForSecondsRealtime seconds:
                routine.Kind = WaitKind.RealTime;
                routine.Target = time.RealTicks + Engine.Time.GameTime.ToTicks(seconds.Seconds);
                WaitOnFrame(routine);
                return true;
            case WaitUntil until:
                routine.Kind = WaitKind.Until;
                routine.Condition = until.Condition;
                WaitOnFrame(routine);
                return true;
            case WaitWhile whileWait:
                routine.Kind = WaitKind.While;
                routine.Condition = whileWait.Condition;
                WaitOnFrame(routine);
                return true;
            case WaitInstruction custom:
                routine.Kind = WaitKind.Custom;
                routine.Custom = custom;
                WaitOnFrame(routine);
                return true;
            case WaitForFixedUpdate:
                routine.Kind = WaitKind.FixedStep;
                _fixed.Add(routine);
                return true;
            case WaitForEndOfFrame:
                routine.Kind = WaitKind.EndOfFrame;
                _endOfFrame.Add(routine);
                return true;
            case Routine other:
                return WaitFor(routine, other);
            case IEnumerator nested:
                var child = Start(routine.Owner, nested);
                routine.InlineChild = child;
                return WaitFor(routine, child);
            default:
                routine.Kind = WaitKind.NextFrame;
                WaitOnFrame(routine);
                return true;
        }
    }

    private static bool WaitFor(Routine routine, Routine other)
    {
        if (other.IsDone)
            return false;
        routine.Kind = WaitKind.Routine;
        (other.Waiters ??= []).Add(routine);
        return true;
    }

    private void Fail(Routine routine, Exception e)
    {
        world.Log.Exception(e, $"Routine {routine.Steps.GetType().Name} on '{routine.Owner.Name}' ({routine.Owner.GetType().Name})");
        Finish(routine);
    }

    private void EndAfterWait(Routine routine)
    {
        routine.WasStopped = true;
        Finish(routine, ranOut: true);
    }

    /// <summary>Ends a routine; <paramref name="ranOut"/> marks the ends that raise <see cref="Routine.Ended"/>.</summary>
    private void Finish(Routine routine, bool ranOut = false)
    {
        if (routine.IsDone)
            return;
        routine.IsDone = true;
        if (routine.FrameSlot >= 0)
        {
            (routine.FrameSlotIncoming ? _frameIncoming : _frame).Items[routine.FrameSlot].Done = true;
            routine.FrameSlot = -1;
        }

        routine.Owner.RemoveRoutine(routine);
        if (ranOut)
            routine.RaiseEnded(world.Log);
        var waiters = routine.Waiters;
        if (waiters is null)
            return;
        routine.Waiters = null;
        foreach (var waiter in waiters)
        {
            if (waiter.IsDone)
                continue;
            waiter.InlineChild = null;
            Advance(waiter);
        }
    }
}
