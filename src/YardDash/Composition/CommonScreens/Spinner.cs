using System.Numerics;
using Engine.Core;

namespace YardDash.Composition.CommonScreens;

/// <summary>Turns its object clockwise in the screen's plane on real time, so it keeps turning while the game is paused.</summary>
internal sealed class Spinner : Behaviour
{
    /// <summary>Radians per second.</summary>
    public float Speed { get; set; } = 5f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Speed * World.Time.UnscaledDeltaTime) * Transform.LocalRotation;
}
