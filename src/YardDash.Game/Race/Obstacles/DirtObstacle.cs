using System.Numerics;
using YardDash.Game.Model;

namespace YardDash.Game.Race.Obstacles;

/// <summary>
/// A heap of mud cleared by the water tank: wherever the water lands, the mud pieces' vertices within a small
/// horizontal radius are pressed down below the ground, and their colliders follow the new shape.
/// </summary>
public sealed class DirtObstacle : ObstacleBehaviour
{
    private readonly List<MudDeformation> _mudDeformations = [];

    /// <summary>Horizontal radius of the pressed area around a hit.</summary>
    public float Radius { get; set; } = 0.35f;

    /// <summary>The world height pressed vertices are set to.</summary>
    public float TargetY { get; set; } = -0.05f;

    /// <summary>The mud pieces, pressed in this order on every hit.</summary>
    public List<MudDeformation> MudDeformations => _mudDeformations;

    public override ToolTypes CounterSpellType => ToolTypes.WaterTank;

    public override int? CounterSpellID => (int)ToolTypes.WaterTank;

    public override void OnHit(Vector3 hitPosition)
    {
        for (var i = 0; i < _mudDeformations.Count; i++)
            _mudDeformations[i].DeformTheMud(hitPosition, Radius, TargetY);
    }

    protected override void Start()
    {
        for (var i = 0; i < _mudDeformations.Count; i++)
            _mudDeformations[i].Initialize();
    }
}
