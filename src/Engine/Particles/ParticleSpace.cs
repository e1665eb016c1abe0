namespace Engine.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>In the effect's own space: they move along when the effect moves (a jet from a nozzle).</summary>
    Local,

    /// <summary>In the world: once emitted they stay where they fly (leaves blown away, confetti).</summary>
    World,
}
