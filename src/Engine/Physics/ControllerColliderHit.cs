using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A collider a character mover touched during a move: the contact point and surface normal, and the move.</summary>
public readonly record struct ControllerColliderHit(
    CharacterMover Controller,
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    Vector3 MoveDirection,
    float MoveLength)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
