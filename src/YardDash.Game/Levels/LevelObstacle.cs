using YardDash.Game.Model;

namespace YardDash.Game.Levels;

/// <summary>The obstacle that blocks an obstacle segment.</summary>
public sealed record LevelObstacle(ObstacleKind Kind, ObstacleSize Size)
{
    /// <summary>The tool that clears this obstacle.</summary>
    public ToolTypes CounterTool => CounterToolOf(Kind);

    /// <summary>The tool that clears an obstacle of the kind: the blower the leaves, the water the mud, the scythe the grass.</summary>
    public static ToolTypes CounterToolOf(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Leaves => ToolTypes.LeafBlower,
        ObstacleKind.Mud => ToolTypes.WaterTank,
        ObstacleKind.Grass => ToolTypes.Scythe,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an obstacle kind."),
    };
}
