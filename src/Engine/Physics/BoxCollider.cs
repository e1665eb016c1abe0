/*
 * Holds a box's unscaled size, calls ShapeChanged after each accepted assignment, and applies
 * scale only when CreatePrimitive builds the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box volume of the given size (local units, scaled by the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (value.X < 0 || value.Y < 0 || value.Z < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size cannot be negative.");
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale)
    {
        // Zero is a legal size, so each axis is raised to at least 1e-4: (2, 0, 1) at scale 1
        // gives (2, 0.0001, 1).
        var size = Vector3.Max(_size * scale, new Vector3(1e-4f));
        return new ColliderBoxShape(this, size.ToJ());
    }
}
