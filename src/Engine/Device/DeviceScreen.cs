/*
 * Forwards each read and write to the DisplayService of whichever world is current at that moment,
 * looked up anew on every call, so no state is kept here and using it without a current world
 * throws.
 */
using Engine.Core;

namespace Engine.Device;

/// <summary>The screen of the current world (see <see cref="DisplayService"/>).</summary>
public static class DeviceScreen
{
    private static DisplayService Display => DisplayService.For(World.Current ?? throw new InvalidOperationException("The screen needs a running world."));

    public static int Width => Display.Width;

    public static int Height => Display.Height;

    public static float Dpi => Display.Dpi;

    public static int VSyncCount
    {
        get => Display.VSyncCount;
        set => Display.VSyncCount = value;
    }

    public static void SetResolution(int width, int height, bool fullScreen) => Display.SetResolution(width, height, fullScreen);
}
