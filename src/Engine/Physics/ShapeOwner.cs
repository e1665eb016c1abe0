using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// The collider behind a broad-phase proxy, told by the exact type of our sealed shapes: a compare each, where a
/// cast to the library's shape base or to <see cref="IColliderShape"/> walks a list. The pair filter, the trigger
/// passes and the mover sweeps ask it for every proxy they meet.
/// </summary>
internal static class ShapeOwner
{
    /// <summary>The collider and the shape as the library's type; null (and no shape) for a proxy not of ours.</summary>
    public static Collider? Of(IDynamicTreeProxy proxy, out RigidBodyShape shape)
    {
        (shape, var collider) = proxy switch
        {
            ColliderSphereShape sphere => (sphere, sphere.Collider),
            ColliderBoxShape box => (box, box.Collider),
            ColliderTriangleShape triangle => (triangle, triangle.Collider),
            ColliderOffsetShape offset => (offset, offset.Collider),
            ColliderCapsuleShape capsule => (capsule, capsule.Collider),
            ColliderTriggerShape trigger => (trigger, trigger.Collider),
            _ => ((RigidBodyShape Shape, Collider? Collider))(null!, null),
        };
        return collider;
    }
}
