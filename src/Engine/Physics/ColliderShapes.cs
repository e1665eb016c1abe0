using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A physics shape that knows the collider it was built for, so queries and contacts map back cheaply.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>
    /// Lets go of the collider once the shape has left the physics world: the library may keep a removed shape in
    /// a spare slot of its buffers, and through the collider's transform it would keep the whole destroyed tree.
    /// </summary>
    void Release();
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    /// <summary>Half the size, kept for the sphere contacts (the library's size is computed on every read).</summary>
    public JVector HalfSize { get; } = size * 0.5f;

    public void Release() => Collider = null!;
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    public void Release() => Collider = null!;
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    public void Release() => Collider = null!;
}

/// <summary>A primitive placed off the body's origin (a centre offset, or a collider on a child of the body).</summary>
internal sealed class ColliderOffsetShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    /// <summary>The rotation on the body as a quaternion, for the sphere contacts to combine with the body's.</summary>
    public JQuaternion Rotation { get; } = JQuaternion.CreateFromMatrix(rotation);

    public void Release()
    {
        Collider = null!;
        (OriginalShape as IColliderShape)?.Release();
    }
}

/// <summary>
/// Every trigger's shape, so the pair filter tells triggers apart by type alone; <see cref="Unrotated"/> marks one
/// that sits unrotated on its body.
/// </summary>
internal sealed class ColliderTriggerShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation, bool unrotated)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    public void Release()
    {
        Collider = null!;
        (OriginalShape as IColliderShape)?.Release();
    }

    public bool Unrotated { get; } = unrotated;
}
