namespace YardDash.Game.Levels;

/// <summary>One lane of a level: its segments in running order, first segment first.</summary>
public sealed record LevelLane(IReadOnlyList<LevelSegment> Segments)
{
    public float TotalLength
    {
        get
        {
            var total = 0f;
            foreach (var segment in Segments)
                total += segment.Length;
            return total;
        }
    }

    /// <summary>The lane's obstacles in running order.</summary>
    public IEnumerable<LevelObstacle> Obstacles
    {
        get
        {
            foreach (var segment in Segments)
            {
                if (segment.Obstacle is not null)
                    yield return segment.Obstacle;
            }
        }
    }

    public int ObstacleCount => Obstacles.Count();
}
