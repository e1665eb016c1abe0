namespace YardDash.Game.Levels;

/// <summary>
/// How big an obstacle is, written in level files as small, medium or large: a bigger pile is wider and deeper,
/// so clearing it takes longer. Each size needs a segment of at least <see cref="LevelLimits.MinimumSegmentLength"/>.
/// </summary>
public enum ObstacleSize
{
    Small,
    Medium,
    Large,
}
