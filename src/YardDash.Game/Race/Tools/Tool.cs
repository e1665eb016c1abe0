using Engine.Core;
using Engine.Logging;
using Engine.Particles;
using Engine.Physics;
using YardDash.Game.Model;

namespace YardDash.Game.Race.Tools;

/// <summary>
/// Base of the tools a character's bodies hold: the leaf blower, the water tank and the scythe. A tool describes
/// itself by its kind, its cast kind and its id; the tool registries and the tool bar look tools up by id. Its body
/// casts it when the character starts casting at an obstacle; an instant tool then acts through its trigger volume.
/// </summary>
public abstract class Tool : Behaviour, ITriggerHandler, ICollisionHandler
{
    public const string CastMessage = "{0} has been cast!";
    public const string HitMessage = "Hit";

    /// <summary>Instant tools act on colliders whose object name contains this.</summary>
    public const string ObstacleNamePart = "Obstacle";

    /// <summary>The completion callback handed to the last <see cref="Cast"/>.</summary>
    protected Action? castCompleted;

    /// <summary>The effect spawned where an instant tool hits; its template removes itself when done.</summary>
    public Template? HitParticlePrefab { get; set; }

    public abstract ToolTypes ToolType { get; }

    public abstract CastType CastType { get; }

    /// <summary>The id the tool bar and the obstacles' counter ids use; every tool of this game reports its kind's value.</summary>
    public abstract int ToolID { get; }

    /// <summary>A collider entered the tool's trigger volume: an instant tool spawns its hit effect on an obstacle's part.</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (CastType != CastType.Instant || !other.Name.Contains(ObstacleNamePart, StringComparison.Ordinal) || HitParticlePrefab is null)
            return;
        EngineLog.Current.Info(HitMessage);
        SpawnHitParticle();
    }

    /// <summary>The tool ran into a solid collider: the hit effect plays where it was and the tool is gone.</summary>
    public virtual void OnCollisionEnter(Collision collision)
    {
        EngineLog.Current.Info(HitMessage);
        SpawnHitParticle();
        Destroy(GameObject);
    }

    /// <summary>Particle contacts mean nothing to a tool.</summary>
    public virtual void OnParticleTrigger()
    {
    }

    /// <summary>Casts the tool; the base keeps the completion callback and writes the cast line.</summary>
    public virtual void Cast(Action? onCastComplete)
    {
        castCompleted = onCastComplete;
        EngineLog.Current.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, CastMessage, ToolType));
    }

    /// <summary>For derived tools that finish by themselves: invokes the completion callback of the last cast.</summary>
    protected void OnCastComplete() => castCompleted?.Invoke();

    private void SpawnHitParticle()
    {
        if (HitParticlePrefab is not { } prefab)
            return;
        var hit = World.Instantiate(prefab, parent: null, Transform.Position, System.Numerics.Quaternion.Identity);
        hit.GetComponent<ParticleEffect>()?.Play(withChildren: true);
    }
}
