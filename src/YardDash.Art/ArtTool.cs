namespace YardDash.Art;

/// <summary>The three tools as the art draws them; the values match the game's tool kinds, so one casts to the other.</summary>
public enum ArtTool
{
    LeafBlower = 0,
    Scythe = 1,
    WaterTank = 2,
}
