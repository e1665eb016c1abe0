using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Physics;
using YardDash.Game.Model;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Race.Tools;

/// <summary>
/// The water tank: channels a water jet along its gun's forward and presses the mud flat where it lands; the first
/// impact on a new target also presses half a unit and a unit further along +z.
/// </summary>
public sealed class WaterTankTool : RayChannelTool
{
    private static readonly Vector3 FirstAhead = new(0f, 0f, 0.5f);
    private static readonly Vector3 SecondAhead = new(0f, 0f, 1f);

    /// <summary>The water jet.</summary>
    public ParticleEffect? WaterParticle { get; set; }

    /// <summary>The splash where the jet lands.</summary>
    public ParticleEffect? WaterHitParticle { get; set; }

    /// <summary>The water gun; its forward is the aim.</summary>
    public Transform? WaterGun { get; set; }

    public override ToolTypes ToolType => ToolTypes.WaterTank;

    protected override ParticleEffect? StreamParticle => WaterParticle;

    protected override ParticleEffect? ImpactParticle => WaterHitParticle;

    protected override Vector3 RayDirection => (WaterGun ?? Transform).Forward;

    protected override Vector3 ImpactOffset => Vector3.Zero;

    protected override void HitObstacle(RaycastHit hit)
    {
        if (_targetObstacle is not DirtObstacle)
        {
            FindTargetObstacle(hit.Transform);
            _targetObstacle?.OnHit(hit.Point + FirstAhead);
            _targetObstacle?.OnHit(hit.Point + SecondAhead);
        }

        _targetObstacle?.OnHit(hit.Point);
    }
}
