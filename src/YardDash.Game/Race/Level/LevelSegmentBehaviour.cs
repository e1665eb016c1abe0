using Engine.Core;

namespace YardDash.Game.Race.Level;

/// <summary>
/// One segment of a lane. Its scene object carries a trigger volume tagged "LevelSegment"; a character moves on to
/// its next segment when it walks out of that volume or when the segment completes. A segment completes at most once.
/// </summary>
public class LevelSegmentBehaviour : Behaviour
{
    public const string SegmentTag = "LevelSegment";

    /// <summary>Raised once, when the segment completes; the character on it subscribes.</summary>
    public event Action? Completed;

    public bool HasCompleted { get; private set; }

    /// <summary>Completes the segment: sets <see cref="HasCompleted"/> and raises <see cref="Completed"/>, once.</summary>
    public virtual void Complete()
    {
        if (HasCompleted)
            return;
        HasCompleted = true;
        Completed?.Invoke();
    }
}
