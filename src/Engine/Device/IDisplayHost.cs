namespace Engine.Device;

/// <summary>
/// What the window host (the renderer) offers the engine: the window's size and dpi, and the hooks that put
/// the resolution and frame settings into effect. The 3D scene renders at <c>renderScale</c> × the window size.
/// </summary>
public interface IDisplayHost
{
    int Width { get; }

    int Height { get; }

    float Dpi { get; }

    void SetRenderScale(float renderScale);

    void SetFrameSettings(int targetFrameRate, int vSyncCount);
}
