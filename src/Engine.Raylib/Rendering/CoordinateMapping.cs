using System.Numerics;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The engine's space is left-handed (+X right, +Y up, +Z forward); Raylib's is right-handed (+Z toward the
/// viewer). Every position and direction crosses over by negating Z. Meshes upload in engine space unchanged:
/// the model matrix carries the mirror, and triangle winding is reversed on upload because a mirror turns it.
/// </summary>
internal static class CoordinateMapping
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// The model matrix Raylib expects for an engine local-to-world matrix: System.Numerics matrices act on row
    /// vectors, Raylib's on column vectors (its fields arrive transposed), so the mirrored matrix is transposed.
    /// </summary>
    public static Matrix4x4 ToRaylibModel(in Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * Mirror);
}
