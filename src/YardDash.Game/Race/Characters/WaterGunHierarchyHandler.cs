using System.Numerics;
using Engine.Core;

namespace YardDash.Game.Race.Characters;

/// <summary>
/// Moves the water gun between its two holds on the water-tank body: into the staggered hold while the body is
/// staggered, back into the walking hold (with its walking pose restored) when it recovers.
/// </summary>
public sealed class WaterGunHierarchyHandler : Behaviour
{
    private Quaternion _walkingRotation = Quaternion.Identity;
    private Vector3 _walkingPos;
    private CharacterBodyBehaviour? _subscribed;

    /// <summary>The water gun.</summary>
    public Transform? TargetObject { get; set; }

    public Transform? WalkingParent { get; set; }

    public Transform? InjuredParent { get; set; }

    public CharacterBodyBehaviour? Body { get; set; }

    protected override void Start()
    {
        if (TargetObject is { } gun)
        {
            _walkingRotation = gun.LocalRotation;
            _walkingPos = gun.LocalPosition;
        }

        if (Body is { } body)
        {
            _subscribed = body;
            body.StaggerStatusChanged += OnStaggerStatusChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
            _subscribed.StaggerStatusChanged -= OnStaggerStatusChanged;
        _subscribed = null;
    }

    private void OnStaggerStatusChanged(bool staggered)
    {
        if (TargetObject is not { } gun)
            return;
        if (staggered)
        {
            gun.SetParent(InjuredParent, worldPositionStays: true);
            return;
        }

        gun.SetParent(WalkingParent, worldPositionStays: true);
        gun.LocalRotation = _walkingRotation;
        gun.LocalPosition = _walkingPos;
    }
}
