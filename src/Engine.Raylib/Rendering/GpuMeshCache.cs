using Engine.Rendering;
using EMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of the meshes being drawn, uploaded on first use. A mesh no enabled renderer holds any more, and
/// that was not drawn for a while, gives its GPU memory back; meshes merely out of view stay uploaded.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;
    private readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _stale = [];
    private readonly HashSet<EMesh> _held = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int Count => _meshes.Count;

    /// <summary>The up-to-date GPU mesh, or null when the mesh is empty.</summary>
    public GpuMesh? Get(EMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh);
            _meshes.Add(mesh, gpu);
        }

        gpu.LastUsedFrame = _frame;
        return gpu.Sync() ? gpu : null;
    }

    /// <summary>Ends a frame; now and then releases meshes that are neither held by a renderer nor drawn lately.</summary>
    public void EndFrame(RenderRegistry registry)
    {
        _frame++;
        if (_frame % 120 != 0)
            return;
        _held.Clear();
        foreach (var renderer in registry.Renderers)
        {
            if (renderer.Mesh is { } held)
                _held.Add(held);
        }

        foreach (var (mesh, gpu) in _meshes)
        {
            if (_frame - gpu.LastUsedFrame > UnusedFramesBeforeRelease && !_held.Contains(mesh))
                _stale.Add(mesh);
        }

        foreach (var mesh in _stale)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }

        _stale.Clear();
        _held.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
            gpu.Dispose();
        _meshes.Clear();
    }
}
