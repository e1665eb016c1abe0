/*
 * Checks the meshes that PrimitiveMeshes generates for size, centring, winding and normals, and
 * how MeshBuilder fills vertex colours. The Shapes table feeds the three theories, which each call
 * the row's delegate to build a mesh of their own, so recalculating normals in one cannot disturb
 * another. The facts after them pin single results that the table cannot express, such as the
 * farthest vertex of a rounded corner.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// A row holds a name for failure messages, a builder, and the bounds size expected from it. A
    /// capsule of radius 0.5 and height 0.4 is expected to be 1 high, because its two half spheres
    /// alone take 2 × 0.5. A radius of 5 on a box 0.4 thin must leave the box at its requested
    /// size.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Shapes => new()
    {
        { "box", () => PrimitiveMeshes.Box(new Vector3(2f, 1f, 3f)), new Vector3(2f, 1f, 3f) },
        { "rounded box", () => PrimitiveMeshes.RoundedBox(new Vector3(2f, 1f, 3f), 0.3f), new Vector3(2f, 1f, 3f) },
        { "rounded box, radius past half the thin side", () => PrimitiveMeshes.RoundedBox(new Vector3(2f, 0.4f, 1f), 5f), new Vector3(2f, 0.4f, 1f) },
        { "sphere", () => PrimitiveMeshes.Sphere(0.5f), new Vector3(1f) },
        { "cylinder", () => PrimitiveMeshes.Cylinder(0.5f, 2f), new Vector3(1f, 2f, 1f) },
        { "cone", () => PrimitiveMeshes.Cone(0.5f, 1.5f), new Vector3(1f, 1.5f, 1f) },
        { "capsule", () => PrimitiveMeshes.Capsule(0.5f, 2f), new Vector3(1f, 2f, 1f) },
        { "capsule shorter than its diameter", () => PrimitiveMeshes.Capsule(0.5f, 0.4f), new Vector3(1f, 1f, 1f) },
        { "plane", () => PrimitiveMeshes.Plane(4f, 6f, 3, 2), new Vector3(4f, 0f, 6f) },
        { "disc", () => PrimitiveMeshes.Disc(1f), new Vector3(2f, 0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_IsCentredWithTheRequestedSize(string name, Func<Mesh> build, Vector3 size)
    {
        var mesh = build();
        Assert.True(Vector3.Distance(mesh.Bounds.Center, Vector3.Zero) < 1e-3f, $"{name} is centred at {mesh.Bounds.Center}");
        Assert.True(Vector3.Distance(mesh.Bounds.Size, size) < 2e-3f, $"{name} has size {mesh.Bounds.Size}, expected {size}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangle_FacesTheWayItsNormalsPoint(string name, Func<Mesh> build, Vector3 size)
    {
        // The shared table passes three values, so the parameter has to exist even though this
        // test does not use it.
        _ = size;
        var mesh = build();
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var t = mesh.TriangleSpan;
        Assert.Equal(v.Length, n.Length);
        Assert.True(t.Length >= 3, $"{name} has no triangles");
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges from the first corner points to the side set by the
            // winding order, and its length is twice the triangle's area.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Slivers with an area under 5e-7 are skipped, since rounding decides which way their
            // cross product points.
            if (face.LengthSquared() < 1e-12f)
                continue;
            // The sum is left unnormalised because the check below needs just the sign of the dot
            // product.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {i / 3} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_AreUnitLength_AndRecalculatingThemKeepsTheirDirection(string name, Func<Mesh> build, Vector3 size)
    {
        _ = size;
        var mesh = build();
        // Read before the recalculation, because the comparison needs the generated normals.
        var given = mesh.Normals;
        Assert.All(given, normal => Assert.InRange(normal.Length(), 0.999f, 1.001f));

        // Smooth normals from the triangles agree with the generated ones wherever the surface is smooth,
        // so the winding matches what Mesh.RecalculateNormals assumes.
        mesh.RecalculateNormals();
        var agreeing = mesh.NormalSpan.ToArray().Zip(given).Count(p => Vector3.Dot(p.First, p.Second) > 0f);
        // Of 100 normals at least 91 must agree, which leaves room for vertices on sharp edges or
        // tips.
        Assert.True(agreeing > given.Length * 0.9, $"{name}: only {agreeing} of {given.Length} recalculated normals point the same way");
    }

    [Fact]
    public void RoundedBox_WithZeroRadius_IsThePlainBox()
    {
        var rounded = PrimitiveMeshes.RoundedBox(Vector3.One, 0f);
        var box = PrimitiveMeshes.Box(Vector3.One);
        // Sameness is judged by vertex and index counts; positions are not compared.
        Assert.Equal(box.VertexCount, rounded.VertexCount);
        Assert.Equal(box.TriangleSpan.Length, rounded.TriangleSpan.Length);
    }

    [Fact]
    public void Sphere_PutsEveryVertexOnItsRadius()
    {
        var sphere = PrimitiveMeshes.Sphere(1.5f, 16, 10);
        Assert.All(sphere.Vertices, p => Assert.InRange(p.Length(), 1.499f, 1.501f));
    }

    [Fact]
    public void RoundedBox_CornersAreRounded()
    {
        // No vertex reaches the sharp corner; the farthest sit on the corner sphere.
        var mesh = PrimitiveMeshes.RoundedBox(new Vector3(2f), 0.5f);
        var corner = new Vector3(1f);
        var inner = new Vector3(0.5f);
        var farthest = mesh.Vertices.Max(p => p.Length());
        // The corner sphere's centre lies at 1 - 0.5 = 0.5 on each axis, so the farthest vertex is
        // 0.866 + 0.5 = 1.366 from the origin, against 1.732 for a sharp corner.
        Assert.InRange(farthest, (inner.Length() + 0.5f) - 1e-3f, (inner.Length() + 0.5f) + 1e-3f);
        Assert.True(farthest < corner.Length() - 0.1f);
    }

    [Fact]
    public void MeshBuilder_WithVertexColour_FillsColoursForEveryVertex()
    {
        var builder = new MeshBuilder();
        // Added before a colour is set, so Build has to supply white for this vertex to keep the
        // colours matched to the vertices.
        builder.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
        builder.VertexColor = Engine.Mathematics.Color.Red;
        var a = builder.AddVertex(Vector3.UnitX, Vector3.UnitY, Vector2.Zero);
        var b = builder.AddVertex(Vector3.UnitZ, Vector3.UnitY, Vector2.Zero);
        builder.AddTriangle(0, a, b);
        var mesh = builder.Build("coloured");
        Assert.Equal([Engine.Mathematics.Color.White, Engine.Mathematics.Color.Red, Engine.Mathematics.Color.Red], mesh.Colors);
    }
}
