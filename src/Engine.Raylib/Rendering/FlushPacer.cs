using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Flushes the GL every <see cref="TrianglesPerFlush"/> drawn triangles (0: only when the frame ends). A software
/// GL transforms and sets up every triangle on the drawing thread and rasterizes only what was flushed; flushing
/// along the way lets its raster threads work while the drawing thread sets up the rest.
/// </summary>
internal sealed class FlushPacer
{
    public const int DefaultTrianglesPerFlush = 30_000;

    private long _sinceFlush;

    public int TrianglesPerFlush { get; set; } = DefaultTrianglesPerFlush;

    public void BeginFrame() => _sinceFlush = 0;

    /// <summary>Counts a draw's triangles; flushes once enough are waiting.</summary>
    public void Drawn(int triangles)
    {
        _sinceFlush += triangles;
        if (TrianglesPerFlush <= 0 || _sinceFlush < TrianglesPerFlush)
            return;
        _sinceFlush = 0;
        Rlgl.DrawRenderBatchActive();
        GlFlush.Run();
    }
}
