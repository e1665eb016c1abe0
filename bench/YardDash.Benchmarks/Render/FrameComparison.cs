using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;

namespace YardDash.Benchmarks.Render;

/// <summary>
/// One frozen scene drawn in alternating rounds: by the engine with batching and without, by bare Raylib calls
/// batched the same way and one mesh per call, and by the batching engine at render scale 0.5; then the draw
/// calls of both engine ways and the managed bytes a frame allocates. The batching engine with every batch
/// streamed anew each frame (none kept for standing still) shows what kept batches save, and the one flushed only
/// at the end of the frame what flushing the GL along the way saves.
/// </summary>
internal sealed class FrameComparison(World world, WindowHost host) : IDisposable
{
    private readonly List<double> _batched = [];
    private readonly List<double> _single = [];
    private readonly List<double> _bareBatched = [];
    private readonly List<double> _bareSingle = [];
    private readonly List<double> _half = [];
    private readonly List<double> _streamed = [];
    private readonly List<double> _unflushed = [];
    private int _rounds;
    private BareFrame? _bareBatchedFrame;
    private BareFrame? _bareSingleFrame;

    /// <summary>Takes the bare replays of the frame now on screen (the scene must stand still from here on).</summary>
    public void Snapshot()
    {
        _bareBatchedFrame?.Dispose();
        _bareSingleFrame?.Dispose();
        _bareBatchedFrame = new BareFrame(world, batched: true);
        _bareSingleFrame = new BareFrame(world, batched: false);
    }

    /// <summary>
    /// One round of every variant. The order turns by one each round, so no variant always follows the same one,
    /// and each variant draws two frames untimed first (a changed render scale or batch setting settles in them).
    /// </summary>
    public void MeasureRound(int frames)
    {
        var window = AppWindow.For(world);
        var scene = host.Scene;
        var flushEvery = scene.TrianglesPerFlush;
        (List<double> Samples, Action Frame, float Scale, bool Batching, bool KeepStill, int FlushEvery)[] variants =
        [
            (_batched, host.RunFrame, 1f, true, true, flushEvery),
            (_single, host.RunFrame, 1f, false, true, flushEvery),
            (_streamed, host.RunFrame, 1f, true, false, flushEvery),
            (_unflushed, host.RunFrame, 1f, true, true, 0),
            (_bareBatched, _bareBatchedFrame!.Draw, 1f, true, true, flushEvery),
            (_bareSingle, _bareSingleFrame!.Draw, 1f, true, true, flushEvery),
            (_half, host.RunFrame, 0.5f, true, true, flushEvery),
        ];
        for (var k = 0; k < variants.Length; k++)
        {
            var v = variants[(k + _rounds) % variants.Length];
            window.RenderScale = v.Scale;
            scene.Batching = v.Batching;
            scene.KeepStill = v.KeepStill;
            scene.TrianglesPerFlush = v.FlushEvery;
            v.Frame();
            v.Frame();
            FrameTimer.Measure(v.Samples, frames, v.Frame);
        }

        window.RenderScale = 1f;
        scene.Batching = true;
        scene.KeepStill = true;
        scene.TrianglesPerFlush = flushEvery;
        _rounds++;
    }

    public void Report(TextWriter output, int allocationFrames = 100)
    {
        host.Scene.Batching = false;
        host.RunFrame();
        var single = host.Stats;
        var (singleDraws, singleMeshes) = (single.DrawCalls, single.MeshesDrawn);
        host.Scene.Batching = true;
        host.RunFrame();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < allocationFrames; i++)
            host.RunFrame();
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)allocationFrames;
        var stats = host.Stats;
        output.WriteLine($"Scene: {RenderRegistry.For(world).Renderers.Length} mesh renderers ({stats.MeshesDrawn} drawn, {stats.Batched} of them batched, {stats.Culled} outside the view), {stats.Triangles} triangles, {stats.Particles} particles, {stats.Shadows} blob shadows, {host.UiGraphicsDrawn} UI graphics.");
        output.WriteLine($"Draw calls of the 3D scene per frame: batched {stats.DrawCalls} ({stats.BatchDraws} mesh batches), one by one {singleDraws} ({singleMeshes} meshes).");
        output.WriteLine($"Bare Raylib: {_bareSingleFrame!.MeshCount} visible meshes in {_bareSingleFrame.MeshDraws} calls one by one, in {_bareBatchedFrame!.MeshDraws} calls batched; {_bareSingleFrame.ParticleCount} particles as billboards, {_bareSingleFrame.ShadowCount} shadow quads, {_bareSingleFrame.UiCount} UI textures and text runs.");
        Line(output, "bare Raylib, batched (baseline)", _bareBatched, _bareBatched);
        Line(output, "engine, batched", _batched, _bareBatched);
        Line(output, "bare Raylib, one mesh per call", _bareSingle, _bareSingle);
        Line(output, "engine, one mesh per call", _single, _bareSingle);
        Line(output, "engine, batched / one by one", _batched, _single);
        Line(output, "engine, batched, render scale 0.5", _half, _batched);
        Line(output, "engine, batched, nothing kept", _streamed, _batched);
        Line(output, "engine, batched, flushed only at the end", _unflushed, _batched);
        output.WriteLine("Triangles by mesh: " + string.Join(", ", TrianglesByMesh().Take(10).Select(m => $"{m.Name} {m.Triangles} ({m.Renderers})")));
        output.WriteLine($"Managed allocation of a frozen batched engine frame: {bytesPerFrame:0} bytes/frame over {allocationFrames} frames.");
    }

    /// <summary>The enabled renderers' triangles summed per mesh name, most first; in brackets the renderers.</summary>
    private IEnumerable<(string Name, long Triangles, int Renderers)> TrianglesByMesh() =>
        RenderRegistry.For(world).Renderers.ToArray()
            .Where(static r => r.Mesh is not null)
            .GroupBy(static r => r.Mesh!.Name)
            .Select(static g => (g.Key, g.Sum(static r => (long)r.Mesh!.TriangleSpan.Length / 3), g.Count()))
            .OrderByDescending(static m => m.Item2);

    /// <summary>A line with a variant's median frame time and its ratio to another's median.</summary>
    public static void Line(TextWriter output, string name, List<double> samples, List<double> baseline)
    {
        var median = Median(samples);
        output.WriteLine($"{name,-40} median {median,7:0.000} ms/frame   ratio {median / Median(baseline):0.00}x");
    }

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    public void Dispose()
    {
        _bareBatchedFrame?.Dispose();
        _bareSingleFrame?.Dispose();
    }
}
