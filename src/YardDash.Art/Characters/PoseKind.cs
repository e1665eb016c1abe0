namespace YardDash.Art.Characters;

/// <summary>The motions a body shows; each animation state maps to one.</summary>
public enum PoseKind
{
    Idle,
    Run,
    Staggered,
    Cast,
    Dance,
    Sad,
}
