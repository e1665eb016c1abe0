using System.Numerics;
using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>
/// One live particle. <see cref="Position"/>, <see cref="Size"/> and <see cref="Color"/> are what the renderer
/// draws (a camera-facing quad of that size and colour, centred on the world position).
/// </summary>
public struct Particle
{
    /// <summary>World position, whatever the effect's simulation space.</summary>
    public Vector3 Position;

    /// <summary>Edge length in world units, after size over life.</summary>
    public float Size;

    /// <summary>Start colour times colour over life.</summary>
    public Color Color;

    /// <summary>Seconds since emission.</summary>
    public float Age;

    /// <summary>Seconds it lives in total.</summary>
    public float Lifetime;

    /// <summary>Velocity in the simulation space, units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Position in the simulation space (the effect's local space or the world).</summary>
    internal Vector3 SimulatedPosition;

    internal float StartSize;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
