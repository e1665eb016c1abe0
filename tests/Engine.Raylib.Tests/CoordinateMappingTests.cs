/*
 * Checks that the matrix from ToRaylibModel takes an engine-space vertex straight to the point
 * that ToRaylib gives for its world position. The vertices go in unconverted, so the change of
 * coordinates has to be inside the matrix.
 */
using System.Numerics;
using Engine.Raylib.Rendering;
using Raylib_cs;

namespace Engine.Raylib.Tests;

public sealed class CoordinateMappingTests
{
    /// <summary>
    /// No transform, then translation only, then rotation with uneven scale, where a wrong
    /// multiplication order shows.
    /// </summary>
    public static TheoryData<Vector3, Quaternion, Vector3> Poses => new()
    {
        { Vector3.Zero, Quaternion.Identity, Vector3.One },
        { new Vector3(1f, 2f, 3f), Quaternion.Identity, Vector3.One },
        { new Vector3(-4f, 0.5f, 9f), Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f), new Vector3(2f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ModelMatrix_PlacesVerticesWhereTheEnginePutsThem_WithZMirrored(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, rotate,
        // move. In the second pose UnitX lands at (2, 2, 3).
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var model = CoordinateMapping.ToRaylibModel(world);
        foreach (var vertex in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -0.7f, 1.1f) })
        {
            // Raymath applies matrices the way Raylib's shaders do (column vectors).
            var drawn = Raymath.Vector3Transform(vertex, model);
            var expected = CoordinateMapping.ToRaylib(Vector3.Transform(vertex, world));
            // Compared by distance, as float rounding can differ between the two routes.
            Assert.True(Vector3.Distance(drawn, expected) < 1e-4f, $"{vertex}: drawn at {drawn}, expected {expected}");
        }
    }
}
