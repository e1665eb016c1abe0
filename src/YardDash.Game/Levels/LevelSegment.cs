namespace YardDash.Game.Levels;

/// <summary>One segment of a lane: a stretch of the given length in metres, plain or blocked by an obstacle.</summary>
public sealed record LevelSegment(float Length, LevelObstacle? Obstacle = null)
{
    public bool IsObstacle => Obstacle is not null;
}
