using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Physics;
using Engine.Routines;
using YardDash.Game.Race.Level;
using YardDash.Game.Race.Obstacles;
using Zel.Foundation.Routines;

namespace YardDash.Game.Race.Tools;

/// <summary>
/// A channelled tool that works its obstacle by a ray from its nozzle once per physics step, from the step after
/// <see cref="Cast"/> until <see cref="CompleteChanneling"/>: the stream effect plays, the impact effect follows
/// the ray's hit on the "Ground" layer, and the hit goes to the obstacle of the segment the ray landed in.
/// The routine runs on the keyed routine service under <see cref="ChannelRoutineKey"/>.
/// </summary>
public abstract class RayChannelTool : Tool, IChannel
{
    public const float RayLength = 200f;
    public const string GroundLayer = "Ground";
    public const string ChannelRoutineKeyFormat = "channelRoutineKey{0}";

    private string? _channelRoutineKey;

    /// <summary>The obstacle the tool works; found from the first hit and kept once it is of the tool's own kind.</summary>
    protected ObstacleBehaviour? _targetObstacle;

    /// <summary>The nozzle the ray starts at.</summary>
    public GameObject? RaycastStartPoint { get; set; }

    public virtual bool IsChanneling { get; set; }

    public ObstacleBehaviour? TargetObstacle => _targetObstacle;

    public string ChannelRoutineKey =>
        _channelRoutineKey ??= string.Format(CultureInfo.InvariantCulture, ChannelRoutineKeyFormat, GameObject.InstanceId);

    public override Model.CastType CastType => Model.CastType.Channel;

    public override int ToolID => (int)ToolType;

    /// <summary>The air stream or the water jet.</summary>
    protected abstract ParticleEffect? StreamParticle { get; }

    /// <summary>The effect at the ray's hit point.</summary>
    protected abstract ParticleEffect? ImpactParticle { get; }

    /// <summary>The aim of the ray.</summary>
    protected abstract Vector3 RayDirection { get; }

    /// <summary>Added to the hit point lifted off the surface when the impact effect is placed.</summary>
    protected abstract Vector3 ImpactOffset { get; }

    public override void Cast(Action? onCastComplete)
    {
        base.Cast(null);
        StreamParticle?.Play(withChildren: true);
        CoroutineController.StartCoroutine(ChannelRoutine(), ChannelRoutineKey, overrideIfExists: false);
    }

    public virtual IEnumerator? ChannelRoutine() => Channel();

    public virtual void CompleteChanneling(bool withInterrupt)
    {
        if (CoroutineController.IsCoroutineRunning(ChannelRoutineKey))
            CoroutineController.StopCoroutine(ChannelRoutineKey);
        StreamParticle?.Stop(withChildren: true);
        ImpactParticle?.Stop(withChildren: true);
        IsChanneling = false;
    }

    /// <summary>The routine runs on the persistent routine worker, so a tool torn down with its level stops it itself.</summary>
    protected override void OnDestroy()
    {
        if (CoroutineController.IsCoroutineRunning(ChannelRoutineKey))
            CoroutineController.StopCoroutine(ChannelRoutineKey);
    }

    /// <summary>Hands one step's hit to the obstacle, finding the target first when the tool holds none of its kind.</summary>
    protected abstract void HitObstacle(RaycastHit hit);

    /// <summary>
    /// Takes the target from the nearest obstacle segment above the hit collider; a collider without a parent, or
    /// outside every obstacle segment, leaves the target as it was.
    /// </summary>
    protected void FindTargetObstacle(Transform hitTransform)
    {
        ArgumentNullException.ThrowIfNull(hitTransform);
        for (var t = hitTransform; t.Parent is not null; t = t.Parent)
        {
            if (t.GetComponentInParent<ObstacleSegmentBehaviour>() is { } segment)
            {
                _targetObstacle = segment.TargetObstacle;
                return;
            }
        }
    }

    private IEnumerator Channel()
    {
        IsChanneling = true;
        var rayLength = RayLength;
        while (true)
        {
            var origin = (RaycastStartPoint ?? GameObject).Transform.Position;
            var impact = ImpactParticle;
            if (Physics.Raycast(origin, RayDirection, out var hit, rayLength, LayerMask.GetMask(GroundLayer)))
            {
                if (impact is not null)
                {
                    impact.Transform.Position = hit.Point + hit.Normal * 0.05f + ImpactOffset;
                    impact.Transform.Forward = hit.Normal;
                    if (!impact.IsPlaying)
                        impact.Play(withChildren: true);
                }

                HitObstacle(hit);
            }
            else if (impact is not null && impact.IsPlaying)
            {
                impact.Stop(withChildren: true);
            }

            yield return WaitForFixedUpdate.Instance;
        }
    }
}
