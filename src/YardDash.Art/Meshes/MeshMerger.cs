using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace YardDash.Art.Meshes;

/// <summary>
/// Bakes many placed, coloured copies of meshes into one vertex-coloured mesh, so static scenery that would be
/// hundreds of renderers (fence posts, flowers, tree canopies) draws in one call with a white material.
/// </summary>
public sealed class MeshMerger
{
    /// <summary>16-bit indices on the GPU: a merged mesh stays below this many vertices.</summary>
    public const int MaxVertices = 65536;

    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _positions.Count;

    public bool IsEmpty => _positions.Count == 0;

    /// <summary>Whether a mesh of this many vertices still fits.</summary>
    public bool Fits(int vertices) => _positions.Count + vertices <= MaxVertices;

    /// <summary>Adds a copy of <paramref name="mesh"/> placed by <paramref name="transform"/> in one colour (times its own vertex colours).</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        if (!Fits(mesh.VertexCount))
            throw new InvalidOperationException($"Merging '{mesh.Name}' would pass {MaxVertices} vertices; start another merged mesh.");
        var start = _positions.Count;
        var vertices = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mirrored = transform.GetDeterminant() < 0f;
        for (var i = 0; i < vertices.Length; i++)
        {
            _positions.Add(Vector3.Transform(vertices[i], transform));
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            _colors.Add(i < colors.Length ? colors[i] * color : color);
        }

        var triangles = mesh.TriangleSpan;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            _triangles.Add(start + triangles[i]);
            // A mirroring transform turns triangles over; swapping two corners keeps them facing out.
            _triangles.Add(start + triangles[mirrored ? i + 2 : i + 1]);
            _triangles.Add(start + triangles[mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>Adds a copy at a position, rotation and scale.</summary>
    public void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. _positions],
            Normals = [.. _normals],
            Uv = [.. _uv],
            Colors = [.. _colors],
            Triangles = [.. _triangles],
        };
        return mesh;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _triangles.Clear();
    }
}
