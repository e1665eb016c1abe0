using YardDash.Game.Model;

namespace YardDash.Game.Race.Obstacles;

/// <summary>A patch of grass cleared by the scythe; its chunks react to the blade themselves (<see cref="GrassChunk"/>).</summary>
public sealed class GrassObstacle : ObstacleBehaviour
{
    public override ToolTypes CounterSpellType => ToolTypes.Scythe;

    public override int? CounterSpellID => (int)ToolTypes.Scythe;
}
