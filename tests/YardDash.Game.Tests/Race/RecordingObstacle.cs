using System.Numerics;
using YardDash.Game.Model;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Tests.Race;

/// <summary>An obstacle that records the positions it was hit at and can be removed on demand.</summary>
public sealed class RecordingObstacle : ObstacleBehaviour
{
    public ToolTypes Counter { get; set; } = ToolTypes.LeafBlower;

    public List<Vector3> Hits { get; } = [];

    public override ToolTypes CounterSpellType => Counter;

    public override int? CounterSpellID => (int)Counter;

    public override void OnHit(Vector3 hitPosition) => Hits.Add(hitPosition);

    public void Remove() => OnRemoved();
}
