using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// The screen's world-to-screen mapping through whichever camera is the main one at the time of the call, so UI
/// placed over world objects follows camera switches. Cameras install it on the screen when they enable.
/// </summary>
public sealed class MainCameraProjection(World world) : IScreenProjection
{
    public Vector3 WorldToScreenPoint(Vector3 point, int screenWidth, int screenHeight)
    {
        var camera = RenderRegistry.For(world).MainCamera
            ?? throw new InvalidOperationException("No camera is enabled; world points have no place on the screen.");
        return camera.WorldToScreenPoint(point, screenWidth, screenHeight);
    }
}
