using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace YardDash.Game.Race.Characters;

/// <summary>
/// Fires the confetti of a won level: on <see cref="Launch"/> every enabled confetti component plays its batches
/// in order, each after its delay in game time, then raises <see cref="LaunchEnd"/>. A new launch restarts a
/// running sequence from its first batch.
/// </summary>
public sealed class ConfettiBehaviour : Behaviour
{
    /// <summary>Delays up to this fire in the same frame as the batch before.</summary>
    public const float NoDelay = 0.01f;

    private Routine? _confettiRoutine;

    /// <summary>Raised when a launch sequence has finished.</summary>
    public static event Action? LaunchEnd
    {
        add => Signals.Current.LaunchEnd += value;
        remove => Signals.Current.LaunchEnd -= value;
    }

    /// <summary>Raised by <see cref="Launch"/>; every enabled confetti component listens.</summary>
    public static event Action? LaunchBegin
    {
        add => Signals.Current.LaunchBegin += value;
        remove => Signals.Current.LaunchBegin -= value;
    }

    /// <summary>True while an enabled confetti component exists.</summary>
    public static bool SceneHasConfetti => Signals.Current.LaunchBegin is not null;

    /// <summary>The bursts, in order.</summary>
    public ConfettiBatch[] Batches { get; set; } = [];

    /// <summary>Game-time seconds between the last burst and <see cref="LaunchEnd"/>.</summary>
    public float DelayAfterSequence { get; set; }

    /// <summary>Starts every enabled confetti component's sequence; nothing without one.</summary>
    public static void Launch() => Signals.Current.LaunchBegin?.Invoke();

    protected override void OnEnable() => LaunchBegin += OnLaunchBegin;

    protected override void OnDisable() => LaunchBegin -= OnLaunchBegin;

    private void OnLaunchBegin()
    {
        if (_confettiRoutine is { IsRunning: true })
            StopRoutine(_confettiRoutine);
        _confettiRoutine = StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        foreach (var batch in Batches)
        {
            if (batch.Delay > NoDelay)
                yield return new WaitForSeconds(batch.Delay);
            foreach (var confetti in batch.Confettis)
            {
                confetti.Stop(withChildren: true);
                confetti.Clear(withChildren: true);
                confetti.Play(withChildren: true);
            }
        }

        if (DelayAfterSequence > NoDelay)
            yield return new WaitForSeconds(DelayAfterSequence);
        Signals.Current.LaunchEnd?.Invoke();
    }

    private sealed class Signals
    {
        public Action? LaunchEnd;
        public Action? LaunchBegin;

        public static Signals Current => WorldSignals.Of<Signals>();
    }
}
