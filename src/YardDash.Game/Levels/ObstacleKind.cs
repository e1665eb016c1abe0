namespace YardDash.Game.Levels;

/// <summary>What blocks an obstacle segment; written in level files as leaves, mud or grass.</summary>
public enum ObstacleKind
{
    Leaves,
    Mud,
    Grass,
}
