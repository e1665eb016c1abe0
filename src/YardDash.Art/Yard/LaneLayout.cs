namespace YardDash.Art.Yard;

/// <summary>
/// Where the two lanes lie: side by side along +Z from the start line at z = 0, the player's on the left, the
/// bot's on the right, a low divider between them, the sand's top at height 0 (the ground the obstacles stand on).
/// </summary>
public static class LaneLayout
{
    public const float LaneWidth = 2.2f;

    /// <summary>Distance of each lane's centre from the divider.</summary>
    public const float LaneOffset = 1.4f;

    public const float DividerWidth = 0.3f;

    public const float DividerHeight = 0.16f;

    /// <summary>The lawn lies a little below the sand, so the paths read as raised.</summary>
    public const float LawnHeight = -0.03f;

    /// <summary>Sand before the start line and after the finish line.</summary>
    public const float RunUp = 6f;

    public const float RunOut = 14f;

    /// <summary>Scenery keeps this far from the divider, so the camera above the lanes never meets it.</summary>
    public const float ClearHalfWidth = 4.6f;

    /// <summary>The x of a lane's centre: 0 is the player's (left), 1 the bot's (right).</summary>
    public static float LaneX(int lane) => lane == 0 ? -LaneOffset : LaneOffset;

    public static float OuterEdge => LaneOffset + LaneWidth * 0.5f;
}
