using YardDash.Game.Model;

namespace YardDash.Game.Levels.Reading;

/// <summary>The words of the level files for obstacle kinds, obstacle sizes and tools.</summary>
internal static class LevelNames
{
    public static readonly NameTable<ObstacleKind> Obstacles = new(
        ("leaves", ObstacleKind.Leaves),
        ("mud", ObstacleKind.Mud),
        ("grass", ObstacleKind.Grass));

    public static readonly NameTable<ObstacleSize> Sizes = new(
        ("small", ObstacleSize.Small),
        ("medium", ObstacleSize.Medium),
        ("large", ObstacleSize.Large));

    // Tools go by the names of their kinds, so a file reads like the code that uses it.
    public static readonly NameTable<ToolTypes> Tools = new(
        (nameof(ToolTypes.LeafBlower), ToolTypes.LeafBlower),
        (nameof(ToolTypes.Scythe), ToolTypes.Scythe),
        (nameof(ToolTypes.WaterTank), ToolTypes.WaterTank));
}
