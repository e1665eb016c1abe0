/*
 * Answers the SDK's questions about the device and the app by handing each one to the engine's
 * AppService at the moment it is asked, so no answer is cached here; only the platform is
 * translated, into the SDK's own enum.
 */
using Engine.Device;

namespace Zel.Sdk.Platform;

/// <summary>The engine's app and device facts, as the SDK reads them.</summary>
public sealed class EngineDeviceFacts(AppService app) : IDeviceFacts
{
    private readonly AppService _app = app ?? throw new ArgumentNullException(nameof(app));

    public string DeviceUniqueId => _app.DeviceUniqueIdentifier;

    public string DeviceModel => _app.DeviceModel;

    public string DeviceOs => _app.OperatingSystem;

    public string SystemLanguage => _app.SystemLanguage.ToString();

    public string AppVersion => _app.Version;

    public string AppIdentifier => _app.Identifier;

    /// <summary>
    /// A platform other than these two becomes Other, so one added to DevicePlatform stays
    /// indistinguishable until it gets its own arm here.
    /// </summary>
    public DevicePlatform Platform => _app.Platform switch
    {
        RuntimePlatform.IPhonePlayer => DevicePlatform.IPhone,
        RuntimePlatform.Android => DevicePlatform.Android,
        _ => DevicePlatform.Other,
    };

    public void RequestAdvertisingId(Action<string, bool, string> onReceived)
    {
        ArgumentNullException.ThrowIfNull(onReceived);
        _app.RequestAdvertisingIdentifierAsync((id, trackingEnabled, error) => onReceived(id, trackingEnabled, error));
    }

    public void OpenUrl(string url) => _app.OpenUrl(url);
}
