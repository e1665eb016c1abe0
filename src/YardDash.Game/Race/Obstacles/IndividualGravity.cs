using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace YardDash.Game.Race.Obstacles;

/// <summary>
/// Gives the rigid body on its object a gravity of its own in place of the world's: it accelerates by
/// <see cref="GravityValue"/> times its mass (exactly <see cref="GravityValue"/> at the default mass of 1), as a
/// force of <see cref="GravityValue"/> times the mass squared would. The pull is the body's own gravity, so a leaf
/// at rest sleeps like one under the world's gravity. The mass is read when the gravity is set: on enable and
/// when a property here changes. While this is disabled the body has no gravity at all.
/// </summary>
public sealed class IndividualGravity : Behaviour
{
    private Rigidbody? _rigidbody;
    private bool _useGravity = true;
    private Vector3 _gravityValue;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Apply();
        }
    }

    public Vector3 GravityValue
    {
        get => _gravityValue;
        set
        {
            _gravityValue = value;
            Apply();
        }
    }

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"IndividualGravity on '{Name}' needs a Rigidbody on the same object.");
    }

    protected override void OnEnable() => Apply();

    protected override void OnDisable()
    {
        if (_rigidbody.IsLive())
            _rigidbody!.OwnGravity = Vector3.Zero;
    }

    private void Apply()
    {
        if (_rigidbody is not { } body || !IsActiveAndEnabled)
            return;
        body.UseGravity = false;
        body.OwnGravity = _useGravity ? _gravityValue * body.Mass : Vector3.Zero;
    }
}
