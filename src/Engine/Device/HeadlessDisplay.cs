namespace Engine.Device;

/// <summary>The display of a world without a window: a fixed size that records what was asked of it.</summary>
public sealed class HeadlessDisplay(int width = 1280, int height = 720, float dpi = 96f) : IDisplayHost
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public float Dpi { get; set; } = dpi;

    public float RenderScale { get; private set; } = 1f;

    public int TargetFrameRate { get; private set; } = -1;

    public int VSyncCount { get; private set; } = 1;

    public void SetRenderScale(float renderScale) => RenderScale = renderScale;

    public void SetFrameSettings(int targetFrameRate, int vSyncCount) => (TargetFrameRate, VSyncCount) = (targetFrameRate, vSyncCount);
}
