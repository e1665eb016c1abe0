namespace YardDash.Game.Model;

/// <summary>The tool kinds. The values are stored in tool ids, saved data and level files, so they never change.</summary>
public enum ToolTypes
{
    LeafBlower = 0,
    Scythe = 1,
    WaterTank = 2,
}
