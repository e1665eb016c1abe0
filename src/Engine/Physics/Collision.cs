using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A contact that began in the last physics step, seen from the receiving object: the other collider, the contact
/// point, the normal pointing towards the receiver and the velocity of the other relative to the receiver.
/// </summary>
public readonly record struct Collision(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
