using System.Numerics;
using Engine.Particles;
using Engine.Physics;
using YardDash.Game.Model;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Race.Tools;

/// <summary>The leaf blower: channels an air stream along its own forward and blows away the leaves where it lands.</summary>
public sealed class LeafBlowerTool : RayChannelTool
{
    /// <summary>The impact dust sits a little back towards the blower from where the stream lands.</summary>
    private static readonly Vector3 HitParticleOffset = new(0f, 0f, -0.68f);

    /// <summary>The air stream.</summary>
    public ParticleEffect? BlowerParticle { get; set; }

    /// <summary>The effect where the stream lands.</summary>
    public ParticleEffect? BlowerHitParticle { get; set; }

    public override ToolTypes ToolType => ToolTypes.LeafBlower;

    protected override ParticleEffect? StreamParticle => BlowerParticle;

    protected override ParticleEffect? ImpactParticle => BlowerHitParticle;

    protected override Vector3 RayDirection => Transform.Forward;

    protected override Vector3 ImpactOffset => HitParticleOffset;

    protected override void HitObstacle(RaycastHit hit)
    {
        if (_targetObstacle is not LeafyObstacle)
            FindTargetObstacle(hit.Transform);
        _targetObstacle?.OnHit(hit.Point);
    }
}
