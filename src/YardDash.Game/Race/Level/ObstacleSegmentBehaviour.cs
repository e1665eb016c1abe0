using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Race.Level;

/// <summary>
/// A segment blocked by an obstacle. It completes when its obstacle reports its removal, which none of this game's
/// obstacles does; characters leave it by walking out of its volume once they have cleared a path.
/// </summary>
public sealed class ObstacleSegmentBehaviour : LevelSegmentBehaviour
{
    private ObstacleBehaviour? _subscribed;

    /// <summary>The obstacle that blocks this segment; set when the level's template is built.</summary>
    public ObstacleBehaviour? TargetObstacle { get; set; }

    /// <summary>The sign board beside the segment.</summary>
    public SignBoard? SignBoard { get; set; }

    protected override void Awake()
    {
        if (TargetObstacle is not { } obstacle)
            return;
        _subscribed = obstacle;
        obstacle.Removed += OnObstacleRemoved;
    }

    private void OnObstacleRemoved()
    {
        if (_subscribed is not null)
            _subscribed.Removed -= OnObstacleRemoved;
        _subscribed = null;
        Complete();
    }
}
