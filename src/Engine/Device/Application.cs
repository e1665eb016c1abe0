using Engine.Core;
using Engine.Net;

namespace Engine.Device;

/// <summary>The running app, for the current world: its facts, the network, frame settings, and quitting.</summary>
public static class Application
{
    private static World World => World.Current ?? throw new InvalidOperationException("The application needs a running world.");

    public static string Version => AppService.For(World).Version;

    public static string Identifier => AppService.For(World).Identifier;

    public static string ProductName => AppService.For(World).ProductName;

    public static RuntimePlatform Platform => AppService.For(World).Platform;

    public static SystemLanguage SystemLanguage => AppService.For(World).SystemLanguage;

    public static NetworkReachability InternetReachability => Reachability.For(World).Current;

    public static int TargetFrameRate
    {
        get => DisplayService.For(World).TargetFrameRate;
        set => DisplayService.For(World).TargetFrameRate = value;
    }

    public static bool OpenUrl(string url) => AppService.For(World).OpenUrl(url);

    public static bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback) =>
        AppService.For(World).RequestAdvertisingIdentifierAsync(callback);

    /// <summary>Quits after this frame; the stores save on the way out.</summary>
    public static void Quit() => World.Quit();
}
