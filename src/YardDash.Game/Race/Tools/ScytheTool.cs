using System.Collections;
using Engine.Physics;
using YardDash.Game.Model;
using YardDash.Game.Race.Obstacles;

namespace YardDash.Game.Race.Tools;

/// <summary>
/// The scythe: an instant tool. Casting only writes its cast line; every grass chunk that enters the blade's
/// trigger volume is cut, whether or not the character is casting.
/// </summary>
public sealed class ScytheTool : Tool, IChannel
{
    public override ToolTypes ToolType => ToolTypes.Scythe;

    public override CastType CastType => CastType.Instant;

    public override int ToolID => (int)ToolType;

    /// <summary>Always false: the scythe never channels.</summary>
    public bool IsChanneling { get; set; }

    public override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        other.GetComponent<GrassChunk>()?.Cut();
    }

    public IEnumerator? ChannelRoutine() => null;

    public void CompleteChanneling(bool withInterrupt)
    {
    }
}
