using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

internal static class CapsuleShapes
{
    /// <summary>The radius scales with the larger horizontal axis, the height with Y; the caps always fit.</summary>
    public static void Dimensions(float radius, float height, Vector3 scale, out float scaledRadius, out float cylinderLength)
    {
        scaledRadius = MathF.Max(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-4f);
        cylinderLength = MathF.Max(0f, height * MathF.Abs(scale.Y) - 2f * scaledRadius);
    }

    public static RigidBodyShape Create(Collider owner, float radius, float height, Vector3 scale)
    {
        Dimensions(radius, height, scale, out var r, out var length);
        return new ColliderCapsuleShape(owner, r, length);
    }
}
