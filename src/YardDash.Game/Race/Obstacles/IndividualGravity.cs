using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace YardDash.Game.Race.Obstacles;

/// <summary>
/// Gives the rigid body on its object a gravity of its own in place of the world's, applied every physics step as a
/// force of <see cref="GravityValue"/> times the mass squared, so the body accelerates by <see cref="GravityValue"/>
/// times its mass (exactly <see cref="GravityValue"/> at the default mass of 1).
/// </summary>
public sealed class IndividualGravity : Behaviour
{
    private Rigidbody? _rigidbody;

    public bool UseGravity { get; set; } = true;

    public Vector3 GravityValue { get; set; }

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"IndividualGravity on '{Name}' needs a Rigidbody on the same object.");
    }

    protected override void FixedUpdate()
    {
        if (_rigidbody is not { } body)
            return;
        body.UseGravity = false;
        if (UseGravity)
            body.AddForce(GravityValue * (body.Mass * body.Mass), ForceMode.Force);
    }
}
