using System.Numerics;
using EMesh = Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Small meshes of one <see cref="BatchKey"/> gathered for one draw: each is transformed into Raylib's world space
/// on the CPU with its renderer's colour folded into the vertex colours, so meshes that move, change colour or
/// change vertices every frame batch as well as still ones. Triangles keep the order they were added in.
/// </summary>
internal sealed class MeshBatch(BatchKey key) : IDisposable
{
    /// <summary>16-bit indices: a batch holds at most this many vertices before it is drawn and started over.</summary>
    public const int MaxVertices = 65536;

    private readonly StreamedMesh _gpu = new();
    private float[] _positions = new float[3 * 1024];
    private float[] _normals = new float[3 * 1024];
    private byte[] _colors = new byte[4 * 1024];
    private ushort[] _indices = new ushort[3 * 1024];
    private int _vertexCount;
    private int _indexCount;

    public BatchKey Key { get; } = key;

    public bool IsEmpty => _indexCount == 0;

    /// <summary>Vertices gathered since the last upload.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Whether the last <see cref="Keep"/> left something on the GPU to draw again.</summary>
    public bool HasKept { get; private set; }

    /// <summary>What the last <see cref="Keep"/> or <see cref="Take"/> sent, to draw again at the identity.</summary>
    public ref Raylib_cs.Mesh Kept => ref _gpu.Native;

    /// <summary>The batcher's frame in which something was last added.</summary>
    public long LastUsedFrame { get; set; }

    public bool Fits(int vertices) => _vertexCount + vertices <= MaxVertices;

    /// <summary>Adds a mesh placed by an engine local-to-world matrix, drawn in <paramref name="color"/> times its vertex colours.</summary>
    public void Add(EMesh mesh, in Matrix4x4 world, RColor color)
    {
        // A matrix without an inverse squashes the mesh flat: nothing of it can be seen.
        if (!Matrix4x4.Invert(world, out var inverse))
            return;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        Reserve(vertices.Length, triangles.Length);
        var start = _vertexCount;
        WritePositions(vertices, world, _positions.AsSpan(start * 3, vertices.Length * 3));
        WriteNormals(mesh.NormalSpan, vertices.Length, normalMatrix, _normals.AsSpan(start * 3, vertices.Length * 3));
        WriteColors(mesh.ColorSpan, color, _colors.AsSpan(start * 4, vertices.Length * 4));

        // The mirror into Raylib's space turns every triangle over; swapping two corners turns it back.
        var indices = _indices.AsSpan(_indexCount, triangles.Length);
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            indices[i] = (ushort)(start + triangles[i]);
            indices[i + 1] = (ushort)(start + triangles[i + 2]);
            indices[i + 2] = (ushort)(start + triangles[i + 1]);
        }

        _vertexCount += vertices.Length;
        _indexCount += triangles.Length;
    }

    /// <summary>Sends what was gathered to the GPU and starts over; the returned mesh draws it at the identity.</summary>
    public ref Raylib_cs.Mesh Take()
    {
        ref var mesh = ref _gpu.Update(_positions.AsSpan(0, _vertexCount * 3), _normals.AsSpan(0, _vertexCount * 3),
            _colors.AsSpan(0, _vertexCount * 4), _indices.AsSpan(0, _indexCount));
        _vertexCount = 0;
        _indexCount = 0;
        return ref mesh;
    }

    /// <summary>Sends what was gathered to the GPU to be drawn again in later frames (<see cref="Kept"/>).</summary>
    public void Keep()
    {
        HasKept = !IsEmpty;
        if (HasKept)
            Take();
    }

    /// <summary>Copies of what was gathered, without drawing it (for a benchmark's baseline).</summary>
    internal (float[] Positions, float[] Normals, byte[] Colors, ushort[] Indices) Snapshot() =>
        (_positions[..(_vertexCount * 3)], _normals[..(_vertexCount * 3)], _colors[..(_vertexCount * 4)], _indices[.._indexCount]);

    private static void WritePositions(ReadOnlySpan<Vector3> vertices, in Matrix4x4 world, Span<float> target)
    {
        for (var i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], world);
            target[i * 3] = p.X;
            target[i * 3 + 1] = p.Y;
            target[i * 3 + 2] = -p.Z;
        }
    }

    private static void WriteNormals(ReadOnlySpan<Vector3> normals, int count, in Matrix4x4 normalMatrix, Span<float> target)
    {
        // The shader normalises after interpolation, as it does for a mesh drawn with its own model matrix.
        var missing = Vector3.TransformNormal(Vector3.UnitY, normalMatrix);
        for (var i = 0; i < count; i++)
        {
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : missing;
            target[i * 3] = n.X;
            target[i * 3 + 1] = n.Y;
            target[i * 3 + 2] = -n.Z;
        }
    }

    private static void WriteColors(ReadOnlySpan<Engine.Mathematics.Color> colors, RColor tint, Span<byte> target)
    {
        var count = target.Length / 4;
        if (colors.Length == 0)
        {
            for (var i = 0; i < count; i++)
            {
                target[i * 4] = tint.R;
                target[i * 4 + 1] = tint.G;
                target[i * 4 + 2] = tint.B;
                target[i * 4 + 3] = tint.A;
            }

            return;
        }

        // The same rounding as a mesh's own colours on upload, then the product the shader would form.
        for (var i = 0; i < count; i++)
        {
            var c = i < colors.Length ? colors[i] : Engine.Mathematics.Color.White;
            target[i * 4] = Multiply(GpuMesh.ToByte(c.R), tint.R);
            target[i * 4 + 1] = Multiply(GpuMesh.ToByte(c.G), tint.G);
            target[i * 4 + 2] = Multiply(GpuMesh.ToByte(c.B), tint.B);
            target[i * 4 + 3] = Multiply(GpuMesh.ToByte(c.A), tint.A);
        }
    }

    private static byte Multiply(byte a, byte b) => (byte)((a * b + 127) / 255);

    private void Reserve(int vertices, int indices)
    {
        var neededVertices = _vertexCount + vertices;
        if (neededVertices * 3 > _positions.Length)
        {
            var size = Math.Max(neededVertices, _positions.Length / 3 * 2);
            Array.Resize(ref _positions, size * 3);
            Array.Resize(ref _normals, size * 3);
            Array.Resize(ref _colors, size * 4);
        }

        if (_indexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indexCount + indices, _indices.Length * 2));
    }

    public void Dispose() => _gpu.Dispose();
}
