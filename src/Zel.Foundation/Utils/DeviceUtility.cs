using Engine.Device;

namespace Zel.Foundation.Utils;

/// <summary>The device's operating system, model and a stable identifier.</summary>
public static class DeviceUtility
{
    public static string GetDeviceOs() => SystemInfo.OperatingSystem;

    public static string GetDeviceModel() => SystemInfo.DeviceModel;

    /// <summary>On the desktop: the machine id, hashed with the app identifier (see the engine's device facts).</summary>
    public static string GetDeviceUniqueId() => SystemInfo.DeviceUniqueIdentifier;
}
