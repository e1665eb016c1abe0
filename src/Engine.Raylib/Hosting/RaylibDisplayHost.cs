using Engine.Device;
using Engine.Rendering;

namespace Engine.Raylib.Hosting;

/// <summary>
/// The window behind the engine's display service: size and dpi come from the window, and the resolution and
/// frame settings the game asks for land in <see cref="AppWindow"/>, which the window host applies each frame.
/// </summary>
internal sealed class RaylibDisplayHost(AppWindow window) : IDisplayHost
{
    public int Width => window.Width;

    public int Height => window.Height;

    public float Dpi => window.Dpi;

    public void SetRenderScale(float renderScale) => window.RenderScale = renderScale;

    public void SetFrameSettings(int targetFrameRate, int vSyncCount)
    {
        window.TargetFrameRate = targetFrameRate;
        window.VSyncCount = vSyncCount;
    }
}
