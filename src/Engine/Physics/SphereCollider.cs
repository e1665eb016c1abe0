using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere volume; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetDimension(ref _radius, value);
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => new ColliderSphereShape(this, MathF.Max(_radius * MaxComponent(scale), 1e-4f));
}
