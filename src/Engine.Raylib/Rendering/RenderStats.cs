namespace Engine.Raylib.Rendering;

/// <summary>What the last frame drew; the headless summary, the benchmark and the tests read it.</summary>
public sealed class RenderStats
{
    public int MeshesDrawn { get; internal set; }

    public int Culled { get; internal set; }

    public long Triangles { get; internal set; }

    public int Shadows { get; internal set; }

    public int Particles { get; internal set; }

    internal void BeginFrame()
    {
        MeshesDrawn = 0;
        Culled = 0;
        Triangles = 0;
        Shadows = 0;
        Particles = 0;
    }
}
