using Engine.Core;
using Engine.Hosting;

namespace Engine.Particles;

/// <summary>
/// Simulates the enabled particle effects of one world in the animation phase (after tweens and animation
/// controllers), on game time. The renderer asks it for the effects that have particles to draw.
/// </summary>
public sealed class ParticleSimulation : IWorldSystem
{
    public const int SystemOrder = 20;

    private ParticleSimulation(World world) => world.AddSystem(FramePhase.Animation, this, SystemOrder);

    /// <summary>Enabled effects on active objects.</summary>
    public int EffectCount => Effects.Count;

    internal WalkList<ParticleEffect, Behaviour.SystemSlot<ParticleEffect>> Effects { get; } = new();

    public static ParticleSimulation Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetOrAddService(static world => new ParticleSimulation(world));
    }

    /// <summary>Adds every enabled effect that has live particles to <paramref name="into"/> (which is not cleared).</summary>
    public void CollectVisible(List<ParticleEffect> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var effect in Effects.Walk())
        {
            if (effect.AliveCount > 0)
                into.Add(effect);
        }
    }

    void IWorldSystem.Run(World world, FramePhase phase) => Effects.StepAll(world.Time.DeltaTime, world.Log, "Particle effect");
}
