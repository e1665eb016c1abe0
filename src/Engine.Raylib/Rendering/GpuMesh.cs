using System.Runtime.InteropServices;
using EMesh = Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The GPU copy of one engine mesh. It follows <see cref="EMesh.Version"/>: a change of vertex data with the
/// same topology rewrites the vertex buffers in place; a change of counts or triangles uploads a new mesh.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RMesh _mesh;
    private int[] _triangles = [];
    private bool _uploaded;
    private bool _dynamic;

    public GpuMesh(EMesh source)
    {
        Source = source;
        Version = -1;
    }

    public EMesh Source { get; }

    public int Version { get; private set; }

    /// <summary>The frame this mesh was last drawn in; unused meshes are released.</summary>
    public long LastUsedFrame { get; set; }

    public bool IsDrawable => _uploaded && _mesh.TriangleCount > 0;

    public ref RMesh Native => ref _mesh;

    /// <summary>Brings the GPU copy up to the source's version; false when the mesh cannot be drawn.</summary>
    public bool Sync()
    {
        if (Version == Source.Version)
            return IsDrawable;
        var vertices = Source.VertexSpan;
        var triangles = Source.TriangleSpan;
        if (vertices.Length > ushort.MaxValue + 1)
            throw new InvalidOperationException($"Mesh '{Source.Name}' has {vertices.Length} vertices; at most 65536 can be drawn as one mesh.");

        var sameTopology = _uploaded && _mesh.VertexCount == vertices.Length && triangles.SequenceEqual(_triangles);
        if (sameTopology)
        {
            // A second change marks the mesh as dynamic; its next full upload asks for a streaming buffer.
            _dynamic = true;
            WriteVertexData();
            RL.UpdateMeshBuffer(_mesh, 0, new ReadOnlySpan<float>(_mesh.Vertices, vertices.Length * 3), 0);
            RL.UpdateMeshBuffer(_mesh, 2, new ReadOnlySpan<float>(_mesh.Normals, vertices.Length * 3), 0);
            if (_mesh.Colors != null)
                RL.UpdateMeshBuffer(_mesh, 3, new ReadOnlySpan<byte>(_mesh.Colors, vertices.Length * 4), 0);
        }
        else
        {
            Release();
            if (vertices.Length > 0 && triangles.Length > 0)
                Upload();
        }

        Version = Source.Version;
        return IsDrawable;
    }

    private void Upload()
    {
        var vertices = Source.VertexSpan;
        var triangles = Source.TriangleSpan;
        _mesh = new RMesh(vertices.Length, triangles.Length / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        if (Source.ColorSpan.Length > 0)
            _mesh.AllocColors();
        _mesh.AllocIndices();
        WriteVertexData();
        var uv = Source.UvSpan;
        var texCoords = _mesh.TexCoordsAs<System.Numerics.Vector2>();
        for (var i = 0; i < vertices.Length; i++)
            texCoords[i] = i < uv.Length ? new System.Numerics.Vector2(uv[i].X, 1f - uv[i].Y) : default;

        // The mirror into Raylib's space turns every triangle over; swapping two corners turns it back.
        var indices = _mesh.IndicesAs<ushort>();
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            indices[i] = (ushort)triangles[i];
            indices[i + 1] = (ushort)triangles[i + 2];
            indices[i + 2] = (ushort)triangles[i + 1];
        }

        _triangles = triangles.ToArray();
        RL.UploadMesh(ref _mesh, _dynamic);
        _uploaded = true;
    }

    private void WriteVertexData()
    {
        MemoryMarshal.Cast<System.Numerics.Vector3, float>(Source.VertexSpan).CopyTo(new Span<float>(_mesh.Vertices, _mesh.VertexCount * 3));
        var normals = Source.NormalSpan;
        var target = _mesh.NormalsAs<System.Numerics.Vector3>();
        for (var i = 0; i < _mesh.VertexCount; i++)
            target[i] = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
        if (_mesh.Colors == null)
            return;
        var colors = Source.ColorSpan;
        var bytes = new Span<byte>(_mesh.Colors, _mesh.VertexCount * 4);
        for (var i = 0; i < _mesh.VertexCount; i++)
        {
            var c = i < colors.Length ? colors[i] : Engine.Mathematics.Color.White;
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private void Release()
    {
        if (!_uploaded)
            return;
        RL.UnloadMesh(_mesh);
        _mesh = default;
        _uploaded = false;
    }

    public void Dispose() => Release();
}
