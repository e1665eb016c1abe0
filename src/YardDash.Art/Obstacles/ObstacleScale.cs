namespace YardDash.Art.Obstacles;

/// <summary>An obstacle's size as the art builds it; the values match the level files' sizes.</summary>
public enum ObstacleScale
{
    Small = 0,
    Medium = 1,
    Large = 2,
}
