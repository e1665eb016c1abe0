using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// Handle of a running routine: a step-wise procedure advanced by the world's routine runner. Yield one as a wait
/// instruction to resume when it has ended.
/// </summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    /// <summary>The behaviour the routine runs on; disabling, deactivating or destroying it ends the routine.</summary>
    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }

    public bool IsRunning => !IsDone;

    /// <summary>True when it was ended by a stop (or by its owner) rather than by running out of steps.</summary>
    public bool WasStopped { get; internal set; }

    /// <summary>
    /// Raised when the routine ran out of steps, or ended after <see cref="StopAfterWait"/>; not after a plain stop,
    /// its owner's end or a failed step. A handler that throws is logged.
    /// </summary>
    public event Action<Routine>? Ended;

    /// <summary>Ends the routine once the wait it is in is over, without taking another step (then <see cref="Ended"/> is raised).</summary>
    public void StopAfterWait()
    {
        if (!IsDone)
            Owner.World.Routines.RequestStopAfterWait(this);
    }

    internal IEnumerator Steps { get; }

    internal bool StopAfterWaitRequested { get; set; }

    internal void RaiseEnded(Logging.EngineLog log)
    {
        try
        {
            Ended?.Invoke(this);
        }
        catch (Exception e)
        {
            log.Exception(e, $"Ended handler of routine {Steps.GetType().Name} on '{Owner.Name}'");
        }
    }

    internal WaitKind Kind { get; set; }

    internal long Target { get; set; }

    internal int YieldFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal WaitInstruction? Custom { get; set; }

    internal List<Routine>? Waiters { get; set; }

    internal Routine? InlineChild { get; set; }

    internal int OwnerIndex { get; set; } = -1;

    /// <summary>Index of its entry in the frame list (or in the list of routines that joined during the walk), or -1.</summary>
    internal int FrameSlot { get; set; } = -1;

    internal bool FrameSlotIncoming { get; set; }
}
