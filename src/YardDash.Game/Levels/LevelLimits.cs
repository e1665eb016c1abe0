namespace YardDash.Game.Levels;

/// <summary>The bounds a level file is checked against; lengths are in metres (world units).</summary>
public static class LevelLimits
{
    /// <summary>The longest segment: longer runs are split into several, and a typo such as 500 is caught.</summary>
    public const float MaximumSegmentLength = 50f;

    /// <summary>How far the two lanes' total lengths may differ: both end at one finish line.</summary>
    public const float LaneLengthTolerance = 0.05f;

    /// <summary>The shortest obstacle segment for a size: the obstacle's depth along the lane plus room to run into it.</summary>
    public static float MinimumSegmentLength(ObstacleSize size) => size switch
    {
        ObstacleSize.Small => 3f,
        ObstacleSize.Medium => 4f,
        ObstacleSize.Large => 5f,
        _ => throw new ArgumentOutOfRangeException(nameof(size), size, "Not an obstacle size."),
    };
}
