using Engine.Animation;
using Engine.Core;
using Engine.Particles;

namespace YardDash.Art.Characters;

/// <summary>
/// One tool body as built: its object (which carries the animation controller and the pose), the pivots the pose
/// moves, and the tool's named points. Points a tool does not have are null.
/// </summary>
public sealed record CharacterBody
{
    public required ArtTool Tool { get; init; }

    public required Transform Root { get; init; }

    public required AnimationController Controller { get; init; }

    public required CharacterPose Pose { get; init; }

    public required Transform Hips { get; init; }

    public required Transform Head { get; init; }

    public required Transform ToolMount { get; init; }

    /// <summary>The point the blower's air or the water gun's jet leaves from, facing along it.</summary>
    public Transform? Nozzle { get; init; }

    public Transform? WaterGun { get; init; }

    public Transform? GunHoldWalking { get; init; }

    public Transform? GunHoldInjured { get; init; }

    public Transform? Blade { get; init; }

    /// <summary>The puff played when the body is switched in.</summary>
    public required ParticleEffect SwitchPuff { get; init; }

    /// <summary>The channelled tool's stream on its nozzle (air or water); null for the scythe.</summary>
    public ParticleEffect? Stream { get; init; }

    /// <summary>Where the stream lands (leaves flicked up, a splash), for the tool to move to its ray's hit point.</summary>
    public ParticleEffect? Impact { get; init; }
}
