/*
 * Feeds primitive meshes to MeshMerger and checks the combined geometry. Add transforms and tints
 * one copy at a time, and Build returns them as a single mesh. The tests cover placement, index
 * offsets, outward facing under awkward scales, and the vertex limit.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using YardDash.Art.Meshes;

namespace YardDash.Art.Tests.Yard;

public sealed class MeshMergerTests
{
    [Fact]
    public void MergedCopies_ArePlacedAndColoured_WithTheirTrianglesOffsetPerCopy()
    {
        var box = PrimitiveMeshes.Box(1f);
        var merger = new MeshMerger();
        merger.Add(box, new Vector3(10f, 0f, 0f), Quaternion.Identity, Vector3.One, ArtPalette.ToyRed);
        merger.Add(box, new Vector3(-10f, 0f, 0f), Quaternion.Identity, new Vector3(2f), ArtPalette.ToyBlue);
        var mesh = merger.Build("Two");

        Assert.Equal(box.VertexCount * 2, mesh.VertexCount);
        // The unit box reaches 0.5 each way. The blue copy is doubled, so it spans -11 to -9 in X
        // and sets the minimum; the red one ends at 10.5.
        Assert.Equal(new Vector3(-11f, -1f, -1f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 1f, 1f), mesh.Bounds.Max);
        var triangles = mesh.TriangleSpan;
        // Indices of the second copy must be shifted past the first copy's vertices, or it would
        // draw the first box again.
        Assert.All(triangles[box.TriangleSpan.Length..].ToArray(), i => Assert.True(i >= box.VertexCount));
        Assert.Equal(ArtPalette.ToyBlue, mesh.Colors[^1]);
        Assert.Equal(ArtPalette.ToyRed, mesh.Colors[0]);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(3f, 0.2f, 1f)]
    public void MergedTriangles_StillFaceOutward_UnderMirrorsAndSquashes(float sx, float sy, float sz)
    {
        var sphere = PrimitiveMeshes.Sphere(0.5f, 12, 8);
        var merger = new MeshMerger();
        // A negative scale on one axis reverses the winding, so the merger has to turn those
        // triangles round to keep them visible.
        merger.Add(sphere, Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), new Vector3(sx, sy, sz), Color.White);
        var mesh = merger.Build("Squashed");
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var t = mesh.TriangleSpan;

        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Triangles collapsed to a line or point, as can occur at a sphere's poles, have no
            // direction to test.
            if (face.LengthSquared() < 1e-10f)
                continue;
            // The sphere is centred on the origin, so the vector to a triangle's centre points
            // outward and a positive dot product means facing out.
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0f, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(n[t[i]], centre) > 0f, $"the normal at triangle {i / 3} points inward");
        }
    }

    [Fact]
    public void AMeshThatWouldPassTheIndexLimit_IsRefusedWithAMessage()
    {
        var big = PrimitiveMeshes.Plane(1f, 1f, 200, 200);
        var merger = new MeshMerger();
        // One grid of 200 by 200 cells has about 40,000 vertices and must be accepted; a second
        // would bring the total to about 80,000, and Add itself must refuse it, before Build.
        merger.Add(big, Matrix4x4.Identity, Color.White);

        var error = Assert.Throws<InvalidOperationException>(() => merger.Add(big, Matrix4x4.Identity, Color.White));
        Assert.Contains("65536", error.Message);
    }
}
