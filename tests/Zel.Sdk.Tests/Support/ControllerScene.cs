using Engine.Core;
using Engine.Device;
using Zel.Sdk.Controller;
using Zel.Sdk.Core;

namespace Zel.Sdk.Tests.Support;

/// <summary>Puts the SDK controller into a test world, set up before it wakes as a scene's component would be.</summary>
internal static class ControllerScene
{
    public static ZelGmController AddController(this SdkWorld world, string? trackerUrl, int gameId = Tracker.GameId, string secretKey = Tracker.SecretKey)
    {
        ZelGmController? controller = null;
        world.Host.World.Instantiate(new Template("ZelGm", root =>
        {
            controller = root.AddComponent<ZelGmController>();
            controller.Settings = new ZelGmSettings { GameId = gameId, SecretKey = secretKey, TrackerUrl = trackerUrl ?? ZelGmSettings.LocalTrackerUrl };
            controller.Services = world.Services;
        }));
        return controller!;
    }

    /// <summary>A screen of the given size that records the render scale and frame settings asked of it.</summary>
    public static HeadlessDisplay UseDisplay(this SdkWorld world, int width, int height)
    {
        var display = new HeadlessDisplay(width, height);
        world.Host.World.SetService(new DisplayService(display));
        return display;
    }
}
