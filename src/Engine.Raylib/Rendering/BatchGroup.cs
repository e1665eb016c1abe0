using System.Numerics;
using Engine.Rendering;
using EMesh = Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The batches of one <see cref="BatchKey"/>: renderers that have stood still are kept on the GPU and redrawn
/// as they are while the same renderers are still in view and still; the rest are streamed anew every frame.
/// </summary>
internal sealed class BatchGroup(BatchKey key) : IDisposable
{
    private readonly List<(MeshRenderer Renderer, EMesh Mesh, Matrix4x4 World, RColor Color)> _still = [];
    private readonly List<MeshRenderer> _kept = [];
    private readonly List<MeshBatch> _keptBatches = [];
    private int _keptBatchesInUse;

    public BatchKey Key { get; } = key;

    /// <summary>Renderers that change, streamed every frame.</summary>
    public MeshBatch Moving { get; } = new(key);

    /// <summary>The batcher's frame in which something was last added.</summary>
    public long LastUsedFrame { get; set; }

    public void AddStill(MeshRenderer renderer, EMesh mesh, in Matrix4x4 world, RColor color) => _still.Add((renderer, mesh, world, color));

    /// <summary>
    /// The kept batches for this frame's still renderers: rebuilt when they are not exactly the renderers kept
    /// before (one joined, left to move, went out of view or was disabled), else drawn again without a vertex sent.
    /// </summary>
    public ReadOnlySpan<MeshBatch> TakeKept(RenderStats stats)
    {
        if (!SameAsKept())
            Rebuild(stats);
        _still.Clear();
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keptBatches)[.._keptBatchesInUse];
    }

    private bool SameAsKept()
    {
        if (_still.Count != _kept.Count)
            return false;
        for (var i = 0; i < _still.Count; i++)
        {
            if (!ReferenceEquals(_still[i].Renderer, _kept[i]))
                return false;
        }

        return true;
    }

    private void Rebuild(RenderStats stats)
    {
        _kept.Clear();
        _keptBatchesInUse = 0;
        MeshBatch? batch = null;
        foreach (var (renderer, mesh, world, color) in _still)
        {
            if (batch is null || !batch.Fits(mesh.VertexCount))
            {
                Keep(batch, stats);
                batch = NextKeptBatch();
            }

            batch.Add(mesh, world, color);
            _kept.Add(renderer);
        }

        Keep(batch, stats);
    }

    private MeshBatch NextKeptBatch()
    {
        if (_keptBatchesInUse == _keptBatches.Count)
            _keptBatches.Add(new MeshBatch(Key));
        return _keptBatches[_keptBatchesInUse++];
    }

    private static void Keep(MeshBatch? batch, RenderStats stats)
    {
        if (batch is null)
            return;
        stats.StreamedVertices += batch.VertexCount;
        batch.Keep();
    }

    public void Dispose()
    {
        Moving.Dispose();
        foreach (var batch in _keptBatches)
            batch.Dispose();
        _keptBatches.Clear();
    }
}
