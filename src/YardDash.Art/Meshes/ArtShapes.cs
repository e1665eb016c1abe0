using System.Numerics;
using Engine.Rendering;

namespace YardDash.Art.Meshes;

/// <summary>Generators for the shapes the basic primitives do not cover: leaves, blades, stars, rings, light cones.</summary>
public static class ArtShapes
{
    /// <summary>A leaf lying in the XZ plane, pointed at both ends along Z, its sides curled up.</summary>
    public static Mesh Leaf(float length, float width)
    {
        var b = new MeshBuilder();
        var half = width * 0.5f;
        // Three corners across keep the curl and five along the point: leaves are small and many.
        b.AddGrid(2, 4, (u, v) =>
        {
            var across = (u - 0.5f) * 2f;
            // Clamped: sin(π) rounds to a hair below zero, and a fractional power of that is NaN.
            var w = half * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * v)), 0.75f);
            var curl = across * across * w * 0.7f;
            var arch = MathF.Sin(MathF.PI * v) * length * 0.08f;
            return (new Vector3(across * w, curl + arch, (v - 0.5f) * length), Vector3.UnitY);
        });
        var mesh = b.Build("Leaf");
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A grass blade standing on the origin: wide at the base, pointed at the top, bent a little toward +Z.</summary>
    public static Mesh Blade(float height, float width)
    {
        var b = new MeshBuilder();
        b.AddGrid(2, 5, (u, v) =>
        {
            var w = width * (1f - v) * (1f - v * 0.2f);
            var bend = v * v * height * 0.18f;
            return (new Vector3((u - 0.5f) * w, v * height, bend + MathF.Abs(u - 0.5f) * w * 0.5f), -Vector3.UnitZ);
        });
        var mesh = b.Build("Blade");
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A puffy star in the XY plane, facing -Z (toward a camera behind it), with a back face too.</summary>
    public static Mesh Star(float outer, float inner, float puff)
    {
        var b = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            var centre = b.AddVertex(new Vector3(0f, 0f, side * puff), new Vector3(0f, 0f, side), new Vector2(0.5f));
            var first = b.VertexCount;
            for (var i = 0; i < 10; i++)
            {
                var angle = MathF.PI / 2f + i * MathF.PI / 5f;
                var r = i % 2 == 0 ? outer : inner;
                var (sin, cos) = MathF.SinCos(angle);
                b.AddVertex(new Vector3(cos * r, sin * r, 0f), new Vector3(cos * 0.4f, sin * 0.4f, side), new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
            }

            for (var i = 0; i < 10; i++)
                b.AddTriangle(centre, first + i, first + (i + 1) % 10);
        }

        return b.Build("Star");
    }

    /// <summary>A ring (torus) around the Y axis.</summary>
    public static Mesh Ring(float radius, float thickness, int segments, int sides)
    {
        var b = new MeshBuilder();
        b.AddGrid(segments, sides, (u, v) =>
        {
            var (su, cu) = MathF.SinCos(u * MathF.Tau);
            var (sv, cv) = MathF.SinCos(v * MathF.Tau);
            var normal = new Vector3(cv * cu, sv, cv * su);
            return (new Vector3((radius + thickness * cv) * cu, thickness * sv, (radius + thickness * cv) * su), normal);
        });
        return b.Build("Ring");
    }

    /// <summary>An open cone of light from its tip at the origin along +Z; meant for an unlit, see-through, double-sided material.</summary>
    public static Mesh LightCone(float radius, float length, int segments)
    {
        var b = new MeshBuilder();
        b.AddGrid(segments, 2, (u, v) =>
        {
            var (s, c) = MathF.SinCos(u * MathF.Tau);
            return (new Vector3(c * radius * v, s * radius * v, v * length), new Vector3(c, s, -radius / length));
        });
        return b.Build("LightCone");
    }
}
