/*
 * Copies vectors, quaternions and box corners component by component between the two libraries,
 * with no scaling, axis swap or normalising on the way.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics types and the physics library's own.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The library builds the matrix from its own quaternion, so no row or column order has to be
    /// matched here.
    /// </summary>
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static Mathematics.Bounds ToBounds(this JBoundingBox box) => Mathematics.Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
}
