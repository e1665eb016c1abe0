using System.Numerics;
using Engine.Raylib.Hosting;
using Engine.Rendering;

namespace Engine.Raylib.Tests.Support;

/// <summary>Screenshots of the next frame, and where a world point lands in them.</summary>
internal static class SceneShots
{
    public static PixelImage Shoot(WindowHost host, AppWindow window, string path)
    {
        window.RequestScreenshot(path);
        host.RunFrame();
        return PixelImage.Load(path);
    }

    /// <summary>Pixels from the top left of the window.</summary>
    public static Vector2 ToPixels(Camera camera, AppWindow window, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, window.Height - screen.Y);
    }
}
