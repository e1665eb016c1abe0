namespace Engine.Raylib.Rendering;

/// <summary>What the last frame drew; the headless summary, the benchmark and the tests read it.</summary>
public sealed class RenderStats
{
    /// <summary>Mesh renderers drawn, one by one or in batches.</summary>
    public int MeshesDrawn { get; internal set; }

    /// <summary>Of <see cref="MeshesDrawn"/>, those drawn as part of a batch.</summary>
    public int Batched { get; internal set; }

    /// <summary>Draw calls the scene issued: single meshes, mesh batches, and the sky, shadow and particle batches.</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Of <see cref="DrawCalls"/>, those that drew batched meshes.</summary>
    public int BatchDraws { get; internal set; }

    /// <summary>Vertices the mesh batches sent to the GPU: renderers that stood still and are kept cost none.</summary>
    public int StreamedVertices { get; internal set; }

    public int Culled { get; internal set; }

    public long Triangles { get; internal set; }

    public int Shadows { get; internal set; }

    public int Particles { get; internal set; }

    internal void BeginFrame()
    {
        MeshesDrawn = 0;
        Batched = 0;
        DrawCalls = 0;
        BatchDraws = 0;
        StreamedVertices = 0;
        Culled = 0;
        Triangles = 0;
        Shadows = 0;
        Particles = 0;
    }
}
