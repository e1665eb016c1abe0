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

    internal IEnumerator Steps { get; }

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
