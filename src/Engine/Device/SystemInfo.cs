using Engine.Core;

namespace Engine.Device;

/// <summary>The device's facts, for the current world (see <see cref="AppService"/>).</summary>
public static class SystemInfo
{
    private static AppService App => AppService.For(World.Current ?? throw new InvalidOperationException("Device facts need a running world."));

    public static string DeviceModel => App.DeviceModel;

    public static string OperatingSystem => App.OperatingSystem;

    public static string DeviceUniqueIdentifier => App.DeviceUniqueIdentifier;
}
