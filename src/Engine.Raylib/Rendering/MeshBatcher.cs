using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EMesh = Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Gathers the frame's small opaque meshes into batches per <see cref="BatchKey"/> and draws each batch in one
/// call (more only past 65,536 vertices), so hundreds of leaves and blades cost a few draws instead of one each.
/// Renderers that have not changed for a few frames (decoration, resting leaves) are kept on the GPU in batches
/// of their own and drawn again without being rebuilt; the ones that change are streamed every frame
/// (<see cref="BatchGroup"/>, <see cref="StillnessTracker"/>). Only opaque meshes batch: they need no order
/// among themselves, while see-through ones are drawn back to front.
/// </summary>
internal sealed class MeshBatcher : IDisposable
{
    /// <summary>Meshes up to this many vertices are batched; larger ones cost more to move on the CPU than a draw.</summary>
    public const int DefaultVertexLimit = 1024;

    // A surface that stops showing (a material whose emission was animated through many values) gives its batches back.
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<BatchKey, BatchGroup> _byKey = [];
    private readonly List<BatchGroup> _groups = [];
    private readonly StillnessTracker _tracker = new();
    private long _frame;

    public int VertexLimit { get; set; } = DefaultVertexLimit;

    /// <summary>Off streams every batched renderer every frame, as if none ever stood still.</summary>
    public bool KeepStill { get; set; } = true;

    public bool Accepts(EMesh mesh) => mesh.VertexCount <= VertexLimit;

    /// <summary>Adds a renderer's mesh to its batch; a streamed batch that would overflow is drawn first.</summary>
    public void Add(MeshRenderer renderer, EMesh mesh, in Matrix4x4 world, Raylib_cs.Color color, LitShader shader, RenderStats stats, FlushPacer flushes)
    {
        if (mesh.TriangleSpan.Length == 0)
            return;
        var key = BatchKey.Of(renderer.Material);
        if (!_byKey.TryGetValue(key, out var group))
        {
            group = new BatchGroup(key);
            _byKey.Add(key, group);
            _groups.Add(group);
        }

        group.LastUsedFrame = _frame;
        stats.MeshesDrawn++;
        stats.Batched++;
        stats.Triangles += mesh.TriangleSpan.Length / 3;
        if (KeepStill && _tracker.IsStill(renderer, mesh, world, color, _frame))
        {
            group.AddStill(renderer, mesh, world, color);
            return;
        }

        var batch = group.Moving;
        if (!batch.Fits(mesh.VertexCount))
            DrawStreamed(batch, shader, stats, flushes);
        stats.StreamedVertices += mesh.VertexCount;
        batch.Add(mesh, world, color);
    }

    /// <summary>Draws every batch that holds anything, in the order the batches were first made; ends the frame.</summary>
    public void DrawAll(LitShader shader, RenderStats stats, FlushPacer flushes)
    {
        foreach (var group in _groups)
        {
            foreach (var kept in group.TakeKept(stats))
            {
                if (kept.HasKept)
                    Draw(kept, ref kept.Kept, shader, stats, flushes);
            }

            if (!group.Moving.IsEmpty)
                DrawStreamed(group.Moving, shader, stats, flushes);
        }

        _frame++;
        _tracker.EndFrame(_frame);
        for (var i = _groups.Count - 1; i >= 0; i--)
        {
            var group = _groups[i];
            if (_frame - group.LastUsedFrame <= UnusedFramesBeforeRelease)
                continue;
            group.Dispose();
            _byKey.Remove(group.Key);
            _groups.RemoveAt(i);
        }
    }

    private static void DrawStreamed(MeshBatch batch, LitShader shader, RenderStats stats, FlushPacer flushes) =>
        Draw(batch, ref batch.Take(), shader, stats, flushes);

    private static unsafe void Draw(MeshBatch batch, ref Raylib_cs.Mesh mesh, LitShader shader, RenderStats stats, FlushPacer flushes)
    {
        var key = batch.Key;
        shader.SetSurface(key.Emission, key.Unlit);
        // The renderers' colours are in the vertex colours already.
        shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        if (key.DoubleSided)
            Rlgl.DisableBackfaceCulling();
        // Vertices are in Raylib's world space already: no model matrix, no mirror.
        RL.DrawMesh(mesh, shader.Material, Matrix4x4.Identity);
        if (key.DoubleSided)
            Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
        stats.BatchDraws++;
        flushes.Drawn(mesh.TriangleCount);
    }

    public void Dispose()
    {
        foreach (var group in _groups)
            group.Dispose();
        _groups.Clear();
        _byKey.Clear();
    }
}
