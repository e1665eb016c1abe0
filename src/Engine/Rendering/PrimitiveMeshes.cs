using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Generates the basic shapes as <see cref="Mesh"/> data, centred on the origin with Y up. Each call returns a
/// new mesh; share one between renderers when the shape is the same.
/// </summary>
public static class PrimitiveMeshes
{
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var half = size * 0.5f;
        foreach (var (n, t1, t2) in Faces)
        {
            var center = n * half;
            var e1 = t1 * half;
            var e2 = t2 * half;
            var i0 = b.AddVertex(center - e1 - e2, n, new Vector2(0, 0));
            var i1 = b.AddVertex(center + e1 - e2, n, new Vector2(1, 0));
            var i2 = b.AddVertex(center + e1 + e2, n, new Vector2(1, 1));
            var i3 = b.AddVertex(center - e1 + e2, n, new Vector2(0, 1));
            b.AddQuad(i0, i1, i2, i3);
        }

        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box whose edges and corners are rounded with the given radius (clamped to half the smallest side).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(segments);
        var half = size * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (r <= 1e-5f)
            return Box(size);
        var inner = half - new Vector3(r);
        var b = new MeshBuilder();
        foreach (var (n, t1, t2) in Faces)
        {
            var s1 = RoundedSamples(Vector3.Dot(Vector3.Abs(t1), inner), r, segments);
            var s2 = RoundedSamples(Vector3.Dot(Vector3.Abs(t2), inner), r, segments);
            var depth = Vector3.Dot(Vector3.Abs(n), inner) + r;
            var start = b.VertexCount;
            for (var j = 0; j < s2.Length; j++)
            {
                for (var i = 0; i < s1.Length; i++)
                {
                    var q = n * depth + t1 * s1[i] + t2 * s2[j];
                    var clamped = Vector3.Clamp(q, -inner, inner);
                    var dir = Vector3.Normalize(q - clamped);
                    b.AddVertex(clamped + dir * r, dir, new Vector2((float)i / (s1.Length - 1), (float)j / (s2.Length - 1)));
                }
            }

            AddQuads(b, start, s1.Length, s2.Length);
        }

        return b.Build("RoundedBox");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var profile = new (float R, float Y, float NR, float NY)[rings + 1];
        for (var k = 0; k <= rings; k++)
        {
            var theta = -MathF.PI / 2f + MathF.PI * k / rings;
            var (sin, cos) = MathF.SinCos(theta);
            profile[k] = (radius * cos, radius * sin, cos, sin);
        }

        var b = new MeshBuilder();
        AddLathe(b, profile, segments);
        return b.Build("Sphere");
    }

    /// <summary>An upright cylinder of the given radius and full height, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        var h = height * 0.5f;
        var b = new MeshBuilder();
        AddLathe(b, [(radius, -h, 1f, 0f), (radius, h, 1f, 0f)], segments);
        AddDisc(b, radius, h, Vector3.UnitY, segments);
        AddDisc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    /// <summary>A cone standing on its base (radius at the bottom, the tip at the top).</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        var h = height * 0.5f;
        var slope = Vector2.Normalize(new Vector2(height, radius));
        var b = new MeshBuilder();
        AddLathe(b, [(radius, -h, slope.X, slope.Y), (0f, h, slope.X, slope.Y)], segments);
        AddDisc(b, radius, -h, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    /// <summary>An upright capsule: full height from tip to tip (at least the diameter), hemispherical ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        var straight = MathF.Max(0f, height - 2f * radius) * 0.5f;
        var profile = new List<(float R, float Y, float NR, float NY)>();
        for (var k = 0; k <= capRings; k++)
        {
            var (sin, cos) = MathF.SinCos(-MathF.PI / 2f + MathF.PI / 2f * k / capRings);
            profile.Add((radius * cos, -straight + radius * sin, cos, sin));
        }

        for (var k = 0; k <= capRings; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI / 2f * k / capRings);
            profile.Add((radius * cos, straight + radius * sin, cos, sin));
        }

        var b = new MeshBuilder();
        AddLathe(b, [.. profile], segments);
        return b.Build("Capsule");
    }

    /// <summary>A flat rectangle on the XZ plane facing up, split into a grid (for meshes that bend at run time).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int columns = 1, int rows = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(columns);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rows);
        var b = new MeshBuilder();
        b.AddGrid(columns, rows, (u, v) => (new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY));
        return b.Build("Plane");
    }

    /// <summary>A flat disc on the XZ plane facing up.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        var b = new MeshBuilder();
        AddDisc(b, radius, 0f, Vector3.UnitY, segments);
        return b.Build("Disc");
    }

    private static readonly (Vector3 Normal, Vector3 T1, Vector3 T2)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>
    /// Coordinates across one face of a rounded box: the rounded band on each side is sampled at equal angles
    /// (offset r·tan θ, θ up to 45°, where the neighbouring face takes over), the flat middle by its two edges.
    /// </summary>
    private static float[] RoundedSamples(float inner, float r, int segments)
    {
        var samples = new float[2 * segments + 2];
        for (var j = 0; j < segments; j++)
        {
            var offset = inner + r * MathF.Tan(MathF.PI / 4f * (segments - j) / segments);
            samples[j] = -offset;
            samples[^(j + 1)] = offset;
        }

        samples[segments] = -inner;
        samples[segments + 1] = inner;
        return samples;
    }

    private static void AddQuads(MeshBuilder b, int start, int columns, int rows)
    {
        for (var j = 0; j + 1 < rows; j++)
        {
            for (var i = 0; i + 1 < columns; i++)
            {
                var a = start + j * columns + i;
                b.AddQuad(a, a + 1, a + 1 + columns, a + columns);
            }
        }
    }

    /// <summary>Sweeps a profile of (radius, height, normal radial part, normal up part) around the Y axis.</summary>
    private static void AddLathe(MeshBuilder b, (float R, float Y, float NR, float NY)[] profile, int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var start = b.VertexCount;
        for (var k = 0; k < profile.Length; k++)
        {
            var (r, y, nr, ny) = profile[k];
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / segments);
                b.AddVertex(new Vector3(r * cos, y, r * sin), new Vector3(nr * cos, ny, nr * sin), new Vector2((float)i / segments, (float)k / (profile.Length - 1)));
            }
        }

        AddQuads(b, start, segments + 1, profile.Length);
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        var center = b.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / segments);
            b.AddVertex(new Vector3(radius * cos, y, radius * sin), normal, new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin));
        }

        for (var i = 0; i < segments; i++)
            b.AddTriangle(center, first + i, first + i + 1);
    }
}
