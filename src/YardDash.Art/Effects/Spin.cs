using System.Numerics;
using Engine.Core;

namespace YardDash.Art.Effects;

/// <summary>Turns its object about its local up axis at a steady rate (the dizzy stars' orbit), on game time.</summary>
public sealed class Spin : Behaviour
{
    /// <summary>Radians per second.</summary>
    public float Speed { get; set; } = 4f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * World.Time.DeltaTime) * Transform.LocalRotation;
}
