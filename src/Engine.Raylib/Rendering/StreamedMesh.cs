using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.Rendering;

/// <summary>
/// A GPU mesh whose vertex and index buffers are rewritten every frame from CPU data (a batch of small meshes).
/// Its buffers only grow, so a frame that fits the largest batch seen so far allocates nothing.
/// </summary>
internal sealed unsafe class StreamedMesh : IDisposable
{
    // Raylib's buffer slots: positions, normals, colours, and the index buffer after the vertex attributes.
    private const int PositionBuffer = 0;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;
    private const int IndexBuffer = 6;

    private RMesh _mesh;
    private bool _uploaded;
    private int _vertexCapacity;
    private int _indexCapacity;

    public ref RMesh Native => ref _mesh;

    /// <summary>Sends the data to the GPU and leaves the mesh set to draw exactly that many triangles.</summary>
    public ref RMesh Update(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<byte> colors, ReadOnlySpan<ushort> indices)
    {
        var vertices = positions.Length / 3;
        if (vertices > _vertexCapacity || indices.Length > _indexCapacity)
            Grow(vertices, indices.Length);
        RL.UpdateMeshBuffer(_mesh, PositionBuffer, positions, 0);
        RL.UpdateMeshBuffer(_mesh, NormalBuffer, normals, 0);
        RL.UpdateMeshBuffer(_mesh, ColorBuffer, colors, 0);
        RL.UpdateMeshBuffer(_mesh, IndexBuffer, indices, 0);
        _mesh.TriangleCount = indices.Length / 3;
        return ref _mesh;
    }

    private void Grow(int vertices, int indices)
    {
        Release();
        _vertexCapacity = Math.Max(vertices, Math.Min(MeshBatch.MaxVertices, _vertexCapacity * 2));
        _indexCapacity = Math.Max(indices, _indexCapacity * 2);
        _indexCapacity += (3 - _indexCapacity % 3) % 3;
        _mesh = new RMesh(_vertexCapacity, _indexCapacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        RL.UploadMesh(ref _mesh, true);
        _uploaded = true;
    }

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
