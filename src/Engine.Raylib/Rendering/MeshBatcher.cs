using System.Numerics;
using Raylib_cs;
using EMesh = Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Gathers the frame's small opaque meshes into one batch per <see cref="BatchKey"/> and draws each batch in one
/// call (more only past 65,536 vertices), so hundreds of leaves and blades cost a few draws instead of one each.
/// Only opaque meshes batch: they need no order among themselves, while see-through ones are drawn back to front.
/// </summary>
internal sealed class MeshBatcher : IDisposable
{
    /// <summary>Meshes up to this many vertices are batched; larger ones cost more to move on the CPU than a draw.</summary>
    public const int DefaultVertexLimit = 1024;

    // A surface that stops showing (a material whose emission was animated through many values) gives its batch back.
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<BatchKey, MeshBatch> _byKey = [];
    private readonly List<MeshBatch> _batches = [];
    private long _frame;

    public int VertexLimit { get; set; } = DefaultVertexLimit;

    public bool Accepts(EMesh mesh) => mesh.VertexCount <= VertexLimit;

    /// <summary>Adds a mesh to its batch; a batch that would overflow is drawn first.</summary>
    public void Add(EMesh mesh, in Matrix4x4 world, Engine.Rendering.Material material, Raylib_cs.Color color, LitShader shader, RenderStats stats)
    {
        if (mesh.TriangleSpan.Length == 0)
            return;
        var key = BatchKey.Of(material);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new MeshBatch(key);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }

        if (!batch.Fits(mesh.VertexCount))
            Draw(batch, shader, stats);
        batch.LastUsedFrame = _frame;
        batch.Add(mesh, world, color);
        stats.MeshesDrawn++;
        stats.Batched++;
        stats.Triangles += mesh.TriangleSpan.Length / 3;
    }

    /// <summary>Draws every batch that holds anything, in the order the batches were first made; ends the frame.</summary>
    public void DrawAll(LitShader shader, RenderStats stats)
    {
        foreach (var batch in _batches)
        {
            if (!batch.IsEmpty)
                Draw(batch, shader, stats);
        }

        _frame++;
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (_frame - batch.LastUsedFrame <= UnusedFramesBeforeRelease)
                continue;
            batch.Dispose();
            _byKey.Remove(batch.Key);
            _batches.RemoveAt(i);
        }
    }

    private static unsafe void Draw(MeshBatch batch, LitShader shader, RenderStats stats)
    {
        var key = batch.Key;
        shader.SetSurface(key.Emission, key.Unlit);
        // The renderers' colours are in the vertex colours already.
        shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        if (key.DoubleSided)
            Rlgl.DisableBackfaceCulling();
        // Vertices are in Raylib's world space already: no model matrix, no mirror.
        RL.DrawMesh(batch.Take(), shader.Material, Matrix4x4.Identity);
        if (key.DoubleSided)
            Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
        stats.BatchDraws++;
    }

    public void Dispose()
    {
        foreach (var batch in _batches)
            batch.Dispose();
        _batches.Clear();
        _byKey.Clear();
    }
}
