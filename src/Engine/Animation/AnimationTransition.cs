namespace Engine.Animation;

/// <summary>
/// A move from one state (or, with <see cref="From"/> null, from any state) to another, taken when all its
/// conditions hold and, when it has an exit time, once the state's normalised time has reached it.
/// </summary>
public sealed record AnimationTransition(string? From, string To, IReadOnlyList<AnimationCondition> Conditions, float? ExitTime = null)
{
    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }

    /// <summary>Seconds over which the visuals blend from the state left to the state entered (0: a cut).</summary>
    public float BlendDuration { get; init; }
}
